namespace Covershot.Platform.Haptics;

/// <summary>The phone's vibration motor.</summary>
public interface IHapticsService
{
    /// <summary>Plays one vibration of the given kind; it returns at once.</summary>
    void Feedback(HapticFeedback kind);
}
