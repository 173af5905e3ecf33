using System.Globalization;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Tests.Content.Fixtures;

/// <summary>Operations for buttons, sliders and animation events to call; each call is written down.</summary>
public sealed class FixtureReceiver : Behaviour
{
    public List<string> Calls { get; } = [];

    public void Ping() => Calls.Add("Ping()");

    public void Add(int amount) => Calls.Add($"Add({amount})");

    public void Scale(float factor) => Calls.Add(string.Create(CultureInfo.InvariantCulture, $"Scale({factor})"));

    public void Say(string text) => Calls.Add($"Say({text})");

    /// <summary>Takes a bool, which an animation event cannot pass.</summary>
    public void Toggle(bool on) => Calls.Add($"Toggle({on})");

    protected override void OnDisable() => Calls.Add("OnDisable");
}
