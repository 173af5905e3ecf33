using System.Collections;
using System.Collections.Concurrent;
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

    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    private ObjectCloner() { }

    /// <summary>A detached copy of <paramref name="template"/> and everything under it.</summary>
    public static GameObject Clone(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var cloner = new ObjectCloner();
        var pairs = new List<(Component Source, Component Copy)>();
        GameObject copy = cloner.CopyTree(template, pairs);
        foreach (var (source, target) in pairs) target.CopyFrom(source, cloner);
        return copy;
    }

    /// <summary>The copy of <paramref name="original"/> made by this clone, or the original when it lies outside the tree.</summary>
    public T Remap<T>(T original) where T : class => map.TryGetValue(original, out object? copy) ? (T)copy : original;

    /// <summary>Copies every data field of <paramref name="source"/> to <paramref name="target"/>.</summary>
    public void CopyFields(object source, object target)
    {
        foreach (FieldInfo field in DataFields(source.GetType()))
            field.SetValue(target, CopyValue(field.GetValue(source)));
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
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i)), i);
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
        var copy = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActive(source.ActiveSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        pairs.Add((source.Transform, copy.Transform));
        foreach (Component component in source.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            Component twin = copy.AddComponent(component.GetType());
            map[component] = twin;
            pairs.Add((component, twin));
        }
        foreach (Transform child in source.Transform.Children)
        {
            if (child.GameObject.IsDestroyed) continue;
            GameObject childCopy = CopyTree(child.GameObject, pairs);
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }
        return copy;
    }
}
