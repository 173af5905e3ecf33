using Covershot.Engine.Content;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Ui;

/// <summary>What a button does when clicked: the calls set in scene data, then the listeners code added.</summary>
/// <remarks>Listeners added in code are not copied when the object is instantiated; the scene data's calls are.</remarks>
[Serializable]
public sealed class UiEvent : IBindingCheck
{
    public List<UiCall> calls = [];

    private readonly List<Action> listeners = [];
    private readonly List<Action> running = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
        // The copy a click runs from has room for them all, made as they are added, not at the first click.
        running.EnsureCapacity(listeners.Count);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Makes every call; one that throws is reported and the rest still run.</summary>
    /// <remarks><paramref name="owner"/> (the button) names the source in the log.</remarks>
    public void Invoke(Component? owner = null, string eventName = "onClick")
    {
        object source = (object?)owner ?? this;
        for (int i = 0; i < calls.Count; i++) calls[i]?.Invoke(source, eventName, null);
        // A listener may add or remove listeners; this call runs the ones there were when it began.
        running.Clear();
        running.AddRange(listeners);
        for (int i = 0; i < running.Count; i++)
        {
            try
            {
                running[i]();
            }
            catch (Exception e)
            {
                UiCall.Report(source, eventName, e);
            }
        }
        running.Clear();
    }

    void IBindingCheck.CheckBindings(ContentReport report, string file, string path) => UiCall.CheckAll(calls, hasValue: false, report, file, path);
}
