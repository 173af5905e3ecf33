using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Scenes;
using Covershot.Engine.Ui;

namespace Covershot.Game.Autoplay;

/// <summary>What every screen answer shares: the finger, the reading clock, and the look-ups of what is on screen.</summary>
public sealed class AnswerContext(EngineRuntime runtime, VirtualPointer pointer)
{
    public VirtualPointer Pointer => pointer;

    public ReadingClock Reading { get; } = new(runtime.Time);

    public static bool Visible(GameObject? panel) => panel is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>The first active, enabled, interactable button of that name in scene order: the active scene's, then
    /// the surviving objects'.</summary>
    public Button? FindButton(string name) =>
        FindIn(runtime.Scenes.ActiveScene, name) ?? FindIn(runtime.Scenes.PersistentScene, name);

    /// <summary>The first active, enabled, interactable button of that name on <paramref name="root"/> or below it.</summary>
    /// <remarks>Walks the objects as they are this frame, so a button of an unloaded scene is never found; it keeps
    /// no list and allocates nothing.</remarks>
    public static Button? FindButton(string name, GameObject root)
    {
        if (root.IsDestroyed || !root.ActiveSelf) return null;
        if (root.Name == name)
        {
            IReadOnlyList<Component> components = root.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Button { IsDestroyed: false, enabled: true, interactable: true } button && root.ActiveInHierarchy)
                    return button;
        }
        Transform transform = root.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            if (FindButton(name, transform.GetChild(i).GameObject) is { } found) return found;
        return null;
    }

    private static Button? FindIn(Scene scene, string name)
    {
        IReadOnlyList<GameObject> roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (FindButton(name, roots[i]) is { } found) return found;
        return null;
    }
}
