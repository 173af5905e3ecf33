using Covershot.Engine.Hosting;

namespace Covershot.Game.Shared;

/// <summary>A stored amount (a health, a damage, a speed): finite and above 0, since NaN or infinity would make the
/// player immortal or a level endless, and 0 or less would end it at the first hit or never reload.</summary>
public sealed class SavedFloat(string name, float firstValue) : SavedKey(name)
{
    public float FirstValue { get; } = firstValue;

    /// <summary>Reads the key and checks it; an absent key reads as <paramref name="whenAbsent"/>, else the first-launch value.</summary>
    public float Read(EngineRuntime runtime, float? whenAbsent = null)
    {
        if (!runtime.Prefs.HasKey(Name)) return whenAbsent ?? FirstValue;
        float value = runtime.Prefs.GetFloat(Name, FirstValue);
        if (float.IsFinite(value) && value > 0f) return value;
        Report(runtime, Name, Number(value), "not a finite number above 0", Number(FirstValue));
        runtime.Prefs.SetFloat(Name, FirstValue);
        return FirstValue;
    }
}
