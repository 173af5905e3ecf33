using System.Globalization;
using Covershot.Engine.Hosting;

namespace Covershot.Game.Shared;

/// <summary>One key of the preference store as the game reads it: its name (or the prefix of composed keys such as
/// "EnvironmentLevel" + n), its first-launch value and the range a stored value must lie in.</summary>
/// <remarks>
/// The subclasses are the one checked way to read a stored value. An absent key is never an error: it reads as the
/// caller's default, or the first-launch value. A stored value outside its range (a negative balance, a health of
/// NaN, an index past the shipped items) is reported by key at error level, replaced in the store by the first-launch
/// value, and read as that, so that the run plays on.
/// </remarks>
public abstract class SavedKey(string name)
{
    /// <summary>The key, or the prefix of the keys composed with a number or a name.</summary>
    public string Name { get; } = name;

    /// <summary>The key composed with <paramref name="n"/>: "EnvironmentLevel" and 0 give "EnvironmentLevel0".</summary>
    public string Key(int n) => keys.Of(n);

    // Composed keys are read on events in play (a hit, a win, an aim): each is built once.
    private readonly NumberedTexts keys = new(n => name + n.ToString(CultureInfo.InvariantCulture));

    /// <summary>The key composed with a name: "Daily " and "kills" give "Daily kills".</summary>
    public string Key(string suffix) => Name + suffix;

    protected static void Report(EngineRuntime runtime, string key, string held, string problem, string readAs) =>
        runtime.Log.Error($"Preference \"{key}\" holds {held}, {problem}; it is read as {readAs}.");

    protected static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
