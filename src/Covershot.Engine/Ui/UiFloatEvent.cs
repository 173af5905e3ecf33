/*
 * Hands one float to the scene-data calls, then to a snapshot of the code listeners, reporting a
 * listener's exception so the later ones still run.
 */
using Covershot.Engine.Content;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Ui;

/// <summary>What a slider does when its value changes: scene-data calls (given the value unless they name an argument), then code listeners.</summary>
[Serializable]
public sealed class UiFloatEvent : IBindingCheck
{
    public List<UiCall> calls = [];

    private readonly List<Action<float>> listeners = [];
    private readonly List<Action<float>> running = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<float> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<float> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(float value, Component? owner = null, string eventName = "onValueChanged")
    {
        object source = (object?)owner ?? this;
        // Null entries are skipped; with no argument set, an int operation gets 2.6 as 3.
        for (int i = 0; i < calls.Count; i++) calls[i]?.Invoke(source, eventName, value);
        // Listeners may add or remove listeners while running, so the loop walks this copy.
        running.Clear();
        running.AddRange(listeners);
        for (int i = 0; i < running.Count; i++)
        {
            try
            {
                running[i](value);
            }
            catch (Exception e)
            {
                // Rethrows when the source leads to no runtime, ending the loop.
                UiCall.Report(source, eventName, e);
            }
        }
        running.Clear();
    }

    /// <summary>
    /// Must match Invoke passing a value, or the first call cannot take the prepared binding.
    /// </summary>
    void IBindingCheck.CheckBindings(ContentReport report, string file, string path) => UiCall.CheckAll(calls, hasValue: true, report, file, path);
}
