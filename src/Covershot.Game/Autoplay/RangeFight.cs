using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Rendering;
using Covershot.Game.Player;
using Covershot.Game.Range;

namespace Covershot.Game.Autoplay;

/// <summary>The automatic player on the shooting range: at each firing point it crouches, drags the crosshair onto a
/// standing board, releases once the zoom is in, lets the bursts go until the board falls, sits out the reloads, and presses NEXT once the
/// point is cleared. The run ends with exit code 0 when the last point is cleared.</summary>
/// <remarks>Like <see cref="Fight"/>, it reads what is on screen and acts through the finger only. It tunes the weapon
/// once, with the burst button, at the first point.</remarks>
public sealed class RangeFight(EngineRuntime runtime, AnswerContext context)
{
    /// <summary>How close to the board's centre, in pixels, the crosshair must settle before the release.</summary>
    public const float ReleaseWithin = 8f;

    private readonly WeakReference<RangeTarget?> underFire = new(null);
    private readonly WeakReference<ShootingRange?> tunedOn = new(null);
    private bool ended;

    private VirtualPointer Pointer => context.Pointer;

    public void Step(ShootingRange range)
    {
        if (range.finished)
        {
            Pointer.Release();
            if (ended) return;
            ended = true;
            runtime.Log.Info($"The automatic player cleared the range with {range.score} points: the run is over.");
            runtime.Quit(0);
            return;
        }
        PlayerController? rig = range.rig;
        int point = range.CurrentPoint;
        if (rig is null || point < 0 || !rig.isStopped || rig.isReloading)
        {
            Pointer.Release();
            return;
        }
        if (!tunedOn.TryGetTarget(out ShootingRange? tuned) || tuned != range)
        {
            if (context.FindButton("BurstUp") is { } burst) Pointer.Press(burst.GameObject);
            tunedOn.SetTarget(range);
            return;
        }
        if (range.PointCleared(point))
        {
            Pointer.Release();
            if (point < range.PointCount - 1 && context.FindButton("Next") is { } next) Pointer.Press(next.GameObject);
            return;
        }
        Vector2 centre = new(runtime.Screen.Width * 0.5f, runtime.Screen.Height * 0.5f);
        if (!rig.isCrouched)
        {
            // Standing and firing: the bursts go on until the board under fire falls; then down for the next one.
            if (!underFire.TryGetTarget(out RangeTarget? firing) || firing.isDown) Pointer.Hold(centre);
            return;
        }
        if (!rig.canAim || rig.aimObject is not { } aim || aim.GetComponent<Camera>() is not { } eye) return;
        if (!Pointer.IsDown)
        {
            Pointer.Hold(centre);
            return;
        }
        if (!underFire.TryGetTarget(out RangeTarget? target) || target.isDown || target.firingPoint != point)
        {
            target = Closest(range, point, eye, centre);
            underFire.SetTarget(target);
        }
        if (target is null) return;
        Vector3 screen = eye.WorldToScreenPoint(target.Transform.Position);
        Vector2 offset = new Vector2(screen.X, screen.Y) - centre;
        // Released once the zoom is in: a steady aim, as a person takes it.
        if (aim.TargetAcquired && offset.Length() < ReleaseWithin && !aim.ZoomInAnim.IsActive)
        {
            Pointer.Release();
            return;
        }
        // Pixels on screen to degrees of view, then to the drag that turns that far this frame, half way at a time.
        float degreesPerPixel = eye.FieldOfView / runtime.Screen.Height;
        float dragPerDegree = 1f / MathF.Max(1e-4f, aim.mobileSensitivity * runtime.Time.DeltaTime);
        Vector2 drag = offset * (degreesPerPixel * dragPerDegree * Fight.DragEase);
        float length = drag.Length();
        if (length > Fight.MaxDragStep) drag *= Fight.MaxDragStep / length;
        Pointer.MoveTo(Pointer.Position + drag);
    }

    /// <summary>The standing board of the point nearest the crosshair on screen; kept until it falls, so the aim
    /// never wavers between two boards equally far.</summary>
    private static RangeTarget? Closest(ShootingRange range, int point, Camera eye, Vector2 centre)
    {
        RangeTarget? best = null;
        float bestOffset = float.MaxValue;
        foreach (RangeTarget target in range.targets)
        {
            if (target is null || target.isDown || target.firingPoint != point || !target.GameObject.ActiveInHierarchy) continue;
            Vector3 screen = eye.WorldToScreenPoint(target.Transform.Position);
            if (screen.Z <= 0f) continue;
            float offset = Vector2.Distance(new Vector2(screen.X, screen.Y), centre);
            if (offset >= bestOffset) continue;
            bestOffset = offset;
            best = target;
        }
        return best;
    }
}
