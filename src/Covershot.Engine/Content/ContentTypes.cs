using System.Reflection;

namespace Covershot.Engine.Content;

/// <summary>The public classes designer data may name: components, assets and records, found by class name.</summary>
/// <remarks>
/// The engine registers itself; the game registers its assemblies before content is read. A short name that two
/// registered classes share must be written in full (namespace and name). Safe to use from any thread.
/// </remarks>
public static class ContentTypes
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<Assembly> Assemblies = [];
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);

    static ContentTypes() => Register(typeof(ContentTypes).Assembly);

    /// <summary>Makes the classes of <paramref name="assembly"/> nameable by designer data; registering twice does nothing.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Assemblies.Add(assembly)) return;
            foreach (Type type in LoadableTypes(assembly))
            {
                // Only public classes are content: helpers nested privately in code never clash with designer names.
                if (!type.IsVisible || type.IsGenericTypeDefinition || type.IsInterface) continue;
                Index(type.Name, type);
                if (type.FullName is { } full) Index(full.Replace('+', '.'), type);
            }
        }
    }

    /// <summary>Finds the class called <paramref name="name"/> among those that <paramref name="fits"/>;
    /// <paramref name="what"/> names the kind in the error, for example "component".</summary>
    /// <returns>The class, or null with <paramref name="error"/> saying why (unknown or ambiguous).</returns>
    public static Type? Find(string name, Func<Type, bool> fits, string what, out string? error)
    {
        ArgumentNullException.ThrowIfNull(name);
        var matches = new List<Type>(1);
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out List<Type>? types))
                foreach (Type type in types)
                    if (fits(type) && !matches.Contains(type)) matches.Add(type);
        }
        if (matches.Count == 1)
        {
            error = null;
            return matches[0];
        }
        error = matches.Count == 0
            ? $"unknown {what} '{name}'"
            : $"{what} '{name}' is ambiguous: write one of {string.Join(", ", matches.Select(t => "'" + t.FullName!.Replace('+', '.') + "'").Order(StringComparer.Ordinal))}";
        return null;
    }

    private static void Index(string name, Type type)
    {
        if (!ByName.TryGetValue(name, out List<Type>? list)) ByName[name] = list = new List<Type>(1);
        list.Add(type);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
