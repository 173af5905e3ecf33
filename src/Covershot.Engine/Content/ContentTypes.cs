using System.Reflection;

namespace Covershot.Engine.Content;

/// <summary>The public classes designer data may name: components, assets and records, found by class name.</summary>
/// <remarks>
/// Holds the engine's classes and those of the assemblies it is made with (the game's); a library reads its files
/// with one of these. A short name that two of its classes share must be written in full (namespace and name).
/// Fixed once made, so one table serves loads on any thread.
/// </remarks>
public sealed class ContentTypes
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    private readonly List<ISceneExpander> expanders = [];

    /// <summary>The engine's classes and those of <paramref name="assemblies"/>; an assembly named twice counts once.</summary>
    public ContentTypes(params IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var known = new HashSet<Assembly> { typeof(ContentTypes).Assembly };
        foreach (Assembly assembly in assemblies) known.Add(assembly ?? throw new ArgumentException("An assembly is null.", nameof(assemblies)));
        foreach (Assembly assembly in known)
        {
            foreach (Type type in LoadableTypes(assembly))
            {
                // Only public classes are content: helpers nested privately in code never clash with designer names.
                if (!type.IsVisible || type.IsGenericTypeDefinition || type.IsInterface) continue;
                Index(type.Name, type);
                if (type.FullName is { } full) Index(full.Replace('+', '.'), type);
                if (typeof(ISceneExpander).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
                    expanders.Add((ISceneExpander)Activator.CreateInstance(type)!);
            }
        }
    }

    /// <summary>The scene expanders of the assemblies, each made once.</summary>
    public IReadOnlyList<ISceneExpander> Expanders => expanders;

    /// <summary>Finds the class called <paramref name="name"/> among those that <paramref name="fits"/>;
    /// <paramref name="what"/> names the kind in the error, for example "component".</summary>
    /// <returns>The class, or null with <paramref name="error"/> saying why (unknown or ambiguous).</returns>
    public Type? Find(string name, Func<Type, bool> fits, string what, out string? error)
    {
        ArgumentNullException.ThrowIfNull(name);
        var matches = new List<Type>(1);
        if (byName.TryGetValue(name, out List<Type>? types))
            foreach (Type type in types)
                if (fits(type) && !matches.Contains(type)) matches.Add(type);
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

    private void Index(string name, Type type)
    {
        if (!byName.TryGetValue(name, out List<Type>? list)) byName[name] = list = new List<Type>(1);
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
