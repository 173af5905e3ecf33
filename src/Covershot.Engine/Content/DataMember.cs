using System.Collections.Concurrent;
using System.Reflection;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Content;

/// <summary>A field or property that designer data may set: public fields, [SerializeField] fields and public settable properties.</summary>
internal sealed class DataMember
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, DataMember>> Cache = new();

    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private DataMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private DataMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (field is not null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    /// <summary>The member of <paramref name="type"/> named exactly <paramref name="name"/>, or null.</summary>
    public static DataMember? Find(Type type, string name) => Members(type).GetValueOrDefault(name);

    private static Dictionary<string, DataMember> Members(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var members = new Dictionary<string, DataMember>(StringComparer.Ordinal);
        foreach (FieldInfo f in ObjectCloner.DataFields(t)) members.TryAdd(f.Name, new DataMember(f));
        foreach (PropertyInfo p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // The object's name and tag belong to its placement, not to a component's data.
            if (p.DeclaringType == typeof(Component) || p.DeclaringType == typeof(object)) continue;
            if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
            members.TryAdd(p.Name, new DataMember(p));
        }
        return members;
    });
}
