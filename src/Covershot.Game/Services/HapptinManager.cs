using Covershot.Engine.Objects;
using Covershot.Game.Shared;
using Covershot.Platform.Haptics;

namespace Covershot.Game.Services;

/// <summary>Turns the game's five vibration strengths into the phone's feedback kinds.</summary>
/// <remarks>It does not look at the player's vibration setting: callers check <see cref="AudioHandler.hapticOption"/>.</remarks>
public sealed class HapptinManager : Behaviour
{
    /// <summary>The first manager created; a later one stays alive but leaves this in place.</summary>
    public static HapptinManager? instance;

    private bool warnedMissing;

    protected override void Awake() => SingleInstance.Claim(ref instance, this, SecondInstance.LivesOn);

    // A manager destroyed with its scene leaves the slot free, so the next scene's manager takes over.
    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public void LowVibrate() => Vibrate(HapticFeedback.LightImpact);

    public void MediumVibrate() => Vibrate(HapticFeedback.MediumImpact);

    public void HighVibrate() => Vibrate(HapticFeedback.HeavyImpact);

    public void SuccesVibrate() => Vibrate(HapticFeedback.Success);

    public void FailVibrate() => Vibrate(HapticFeedback.Failure);

    private void Vibrate(HapticFeedback kind)
    {
        IHapticsService? haptics = Runtime.Services.Get<IHapticsService>();
        if (haptics is not null)
        {
            haptics.Feedback(kind);
            return;
        }
        if (warnedMissing) return;
        warnedMissing = true;
        Log.Warning("No haptics service is set up: vibrations are dropped.");
    }
}
