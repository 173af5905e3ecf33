using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Covershot.Engine.Objects;

/// <summary>Deep-copies an object tree: objects, components and their data.</summary>
/// <remarks>
/// Data is a component's public fields and those marked <see cref="SerializeFieldAttribute"/>. References to
/// objects and components inside the copied tree point into the copy; references outside it are kept. Lists,
/// arrays and <see cref="SerializableAttribute"/> records are copied; any other object (meshes, clips, materials)
/// is shared. Delegates are not data and stay as the new component made them.
/// </remarks>
public sealed class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, Action<object, object, ObjectCloner>> CopierCache = new();
    private static readonly MethodInfo CopyValueMethod = typeof(ObjectCloner).GetMethod(nameof(CopyValue))!;
    private static readonly MethodInfo GetValueMethod = typeof(FieldInfo).GetMethod(nameof(FieldInfo.GetValue), [typeof(object)])!;
    private static readonly MethodInfo SetValueMethod = typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), [typeof(object), typeof(object)])!;

    // Play instantiates often (shots, effects, numbers): each thread keeps one cloner and its tables between clones.
    [ThreadStatic] private static ObjectCloner? spare;

    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> pairs = [];

    private ObjectCloner() { }

    /// <summary>A detached copy of <paramref name="template"/> and everything under it.</summary>
    public static GameObject Clone(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        // A clone made while another copies its fields gets a cloner of its own.
        ObjectCloner cloner = spare ?? new ObjectCloner();
        spare = null;
        try
        {
            GameObject copy = cloner.CopyTree(template, cloner.pairs);
            foreach (var (source, target) in cloner.pairs) target.CopyFrom(source, cloner);
            return copy;
        }
        finally
        {
            cloner.map.Clear();
            cloner.pairs.Clear();
            spare = cloner;
        }
    }

    /// <summary>Compiles the copiers a clone of <paramref name="template"/> uses: those of its components' types and of
    /// the records their fields declare.</summary>
    /// <remarks>Called when a template is built, so that its first copy, often made in the middle of play, compiles nothing.</remarks>
    public static void Prepare(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        IReadOnlyList<Component> components = template.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is not Transform) PrepareType(components[i].GetType());
        List<Transform> children = template.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Prepare(children[i].GameObject);
    }

    private static void PrepareType(Type type)
    {
        if (CopierCache.ContainsKey(type)) return;
        CopierCache.GetOrAdd(type, Copier);
        foreach (FieldInfo field in DataFields(type))
        {
            Type declared = field.FieldType;
            if (declared.IsArray) declared = declared.GetElementType()!;
            else if (declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>)) declared = declared.GetGenericArguments()[0];
            if (declared.IsClass && !typeof(Delegate).IsAssignableFrom(declared) && declared.IsDefined(typeof(SerializableAttribute), inherit: false))
                PrepareType(declared);
        }
    }

    /// <summary>The copy of <paramref name="original"/> made by this clone, or the original when it lies outside the tree.</summary>
    public T Remap<T>(T original) where T : class => map.TryGetValue(original, out object? copy) ? (T)copy : original;

    /// <summary>Copies every data field of <paramref name="source"/> to <paramref name="target"/>.</summary>
    public void CopyFields(object source, object target) => CopierCache.GetOrAdd(source.GetType(), Copier)(source, target, this);

    // One compiled copy of a type's data fields: reading and setting them by reflection boxes every number and vector.
    // A value is copied as CopyValue copies it; fields that cannot be assigned in code (read-only, pointers) and
    // records that are structures go through reflection as before.
    private static Action<object, object, ObjectCloner> Copier(Type type)
    {
        FieldInfo[] fields = DataFields(type);
        ParameterExpression source = Expression.Parameter(typeof(object), "source");
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression cloner = Expression.Parameter(typeof(ObjectCloner), "cloner");
        ParameterExpression from = Expression.Variable(type, "from");
        ParameterExpression to = Expression.Variable(type, "to");
        var body = new List<Expression> { Expression.Assign(from, Expression.Convert(source, type)), Expression.Assign(to, Expression.Convert(target, type)) };
        foreach (FieldInfo field in fields)
        {
            if (type.IsValueType || field.IsInitOnly || field.FieldType.IsPointer || field.FieldType.IsByRefLike)
            {
                Expression copied = Expression.Call(cloner, CopyValueMethod, Expression.Call(Expression.Constant(field), GetValueMethod, source));
                body.Add(Expression.Call(Expression.Constant(field), SetValueMethod, target, copied));
                continue;
            }
            Expression read = Expression.Field(from, field);
            if (field.FieldType.IsValueType)
            {
                body.Add(Expression.Assign(Expression.Field(to, field), read));
            }
            else
            {
                Expression copied = Expression.Call(cloner, CopyValueMethod, read);
                body.Add(Expression.Assign(Expression.Field(to, field), Expression.Convert(copied, field.FieldType)));
            }
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object, ObjectCloner>>(Expression.Block([from, to], body), source, target, cloner).Compile();
    }

    public object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
            case string:
            case ValueType:
                return value;
            case GameObject or Component:
                return Remap(value);
            case Array array:
            {
                Type element = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(element, array.Length);
                // Numbers, vectors and strings are copied as they are: one by one they would each be boxed.
                if (element.IsValueType || element == typeof(string)) Array.Copy(array, copy, array.Length);
                else for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i)), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list) copy.Add(CopyValue(item));
                return copy;
            }
            default:
                Type type = value.GetType();
                if (!type.IsDefined(typeof(SerializableAttribute), inherit: false) || value is Delegate) return value;
                if (map.TryGetValue(value, out object? done)) return done;
                object record = Activator.CreateInstance(type, nonPublic: true)!;
                map[value] = record;
                CopyFields(value, record);
                return record;
        }
    }

    /// <summary>Public instance fields and <see cref="SerializeFieldAttribute"/> fields, base classes included.</summary>
    public static FieldInfo[] DataFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? current = t; current is not null && current != typeof(Component) && current != typeof(Behaviour) && current != typeof(object); current = current.BaseType)
        {
            foreach (FieldInfo field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(field.FieldType)) continue;
                if (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), inherit: false)) fields.Add(field);
            }
        }
        return [.. fields];
    });

    private GameObject CopyTree(GameObject source, List<(Component, Component)> pairs)
    {
        // Sized as the source, so that the copy's lists are made once instead of grown item by item.
        var copy = new GameObject(source.Name, Math.Max(4, source.Components.Count)) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActive(source.ActiveSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        pairs.Add((source.Transform, copy.Transform));
        IReadOnlyList<Component> components = source.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (component is Transform || component.IsDestroyed) continue;
            Component twin = copy.AddComponent(component.GetType());
            map[component] = twin;
            pairs.Add((component, twin));
        }
        List<Transform> children = source.Transform.ChildList;
        copy.Transform.ChildList.EnsureCapacity(children.Count);
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (child.GameObject.IsDestroyed) continue;
            GameObject childCopy = CopyTree(child.GameObject, pairs);
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }
        return copy;
    }
}
