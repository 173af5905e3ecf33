using Covershot.Engine.Objects;

namespace Covershot.Engine.Content;

/// <summary>How a binding problem reads, the same for every check: "Type has no public method 'Name'".</summary>
internal static class ContentBindings
{
    public static string NoMethod(string type, string method) => $"{type} has no public method '{method}'";

    /// <summary>The class to name when a binding names none: the object's first component of the game's own,
    /// else its first engine component after the transform, else the object itself.</summary>
    /// <remarks>A designer binds to the behaviour they wrote far more often than to an image or a sound source.</remarks>
    public static string Candidate(GameObject target)
    {
        Component? first = null;
        foreach (Component component in target.Components)
        {
            if (component is Transform) continue;
            if (component.GetType().Assembly != typeof(Component).Assembly) return component.GetType().Name;
            first ??= component;
        }
        return first?.GetType().Name ?? nameof(GameObject);
    }
}
