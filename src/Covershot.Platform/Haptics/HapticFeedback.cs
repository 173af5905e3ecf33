namespace Covershot.Platform.Haptics;

/// <summary>The vibrations the game asks of the phone.</summary>
public enum HapticFeedback
{
    LightImpact,
    MediumImpact,
    HeavyImpact,
    Success,
    Failure,
}
