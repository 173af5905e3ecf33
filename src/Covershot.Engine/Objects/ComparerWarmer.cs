namespace Covershot.Engine.Objects;

/// <summary>Makes the default equality comparer of each component class, and of its bases, as its first component is added.</summary>
/// <remarks>A list's <c>Remove</c>, <c>Contains</c> and <c>IndexOf</c> compare through the default comparer of the list's
/// item type, which the runtime makes, by reflection, the first time that type is compared: a kind of component first
/// taken off a list (a death's first <c>OnDisable</c>) made it in play. Components are added with scenes and pools, so
/// the comparers are made then, once per process.</remarks>
internal static class ComparerWarmer
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<Type> Warmed = [];

    static ComparerWarmer()
    {
        Warm(typeof(GameObject));
        Warm(typeof(Transform));
        // The keys of the engine's tables, whose comparers a table made without one takes as it is first searched.
        foreach (Type key in (Type[])[typeof(int), typeof(uint), typeof(long), typeof(ulong)]) Make(key);
        // The physics world's records, kept in lists that a removal searches.
        Make(typeof(Physics.BodyRecord));
        Make(typeof(Physics.ColliderRecord));
    }

    private static void Make(Type type) =>
        typeof(EqualityComparer<>).MakeGenericType(type).GetProperty(nameof(EqualityComparer<object>.Default))!.GetValue(null);

    public static void Warm(Type type)
    {
        lock (Gate)
        {
            for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                if (!Warmed.Add(t)) return;
                Make(t);
            }
        }
    }
}
