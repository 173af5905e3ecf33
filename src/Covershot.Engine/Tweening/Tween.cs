using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Tweening;

/// <summary>Starts tweens: each changes one property of one object from its present value to a target over a duration.</summary>
/// <remarks>
/// A tween runs in the tween system of its target's engine (<see cref="EngineRuntime.Tweens"/>), in scaled game time
/// with <see cref="Easing.Default"/> unless told otherwise through the returned handle. A duration of 0 or less
/// completes at the tween stage of the frame it is started in.
/// </remarks>
public static class Tween
{
    public static TweenHandle Move(Transform target, Vector3 position, float duration) => StartVector(TweenKind.Move, target, position, duration);

    public static TweenHandle MoveX(Transform target, float x, float duration) => StartScalar(TweenKind.MoveX, target, x, duration);

    /// <summary>Changes the world height only.</summary>
    public static TweenHandle MoveY(Transform target, float y, float duration) => StartScalar(TweenKind.MoveY, target, y, duration);

    public static TweenHandle MoveZ(Transform target, float z, float duration) => StartScalar(TweenKind.MoveZ, target, z, duration);

    public static TweenHandle MoveLocal(Transform target, Vector3 localPosition, float duration) => StartVector(TweenKind.MoveLocal, target, localPosition, duration);

    public static TweenHandle MoveLocalX(Transform target, float x, float duration) => StartScalar(TweenKind.MoveLocalX, target, x, duration);

    public static TweenHandle MoveLocalY(Transform target, float y, float duration) => StartScalar(TweenKind.MoveLocalY, target, y, duration);

    public static TweenHandle MoveLocalZ(Transform target, float z, float duration) => StartScalar(TweenKind.MoveLocalZ, target, z, duration);

    /// <summary>Turns the world rotation to Euler angles in degrees, the shortest way.</summary>
    public static TweenHandle Rotate(Transform target, Vector3 eulerDegrees, float duration) => StartVector(TweenKind.Rotate, target, eulerDegrees, duration);

    /// <summary>Turns the local rotation to Euler angles in degrees, the shortest way.</summary>
    public static TweenHandle RotateLocal(Transform target, Vector3 eulerDegrees, float duration) => StartVector(TweenKind.RotateLocal, target, eulerDegrees, duration);

    /// <summary>Turns the object (world up kept up) until its forward axis points at <paramref name="point"/>;
    /// a point at the object's own position keeps the rotation it has.</summary>
    public static TweenHandle LookAt(Transform target, Vector3 point, float duration) => StartVector(TweenKind.LookAt, target, point, duration);

    public static TweenHandle Scale(Transform target, float uniform, float duration) => StartVector(TweenKind.Scale, target, new Vector3(uniform), duration);

    public static TweenHandle Scale(Transform target, Vector3 scale, float duration) => StartVector(TweenKind.Scale, target, scale, duration);

    public static TweenHandle ScaleX(Transform target, float x, float duration) => StartScalar(TweenKind.ScaleX, target, x, duration);

    public static TweenHandle ScaleY(Transform target, float y, float duration) => StartScalar(TweenKind.ScaleY, target, y, duration);

    public static TweenHandle ScaleZ(Transform target, float z, float duration) => StartScalar(TweenKind.ScaleZ, target, z, duration);

    /// <summary>Changes a camera's field of view, in degrees.</summary>
    public static TweenHandle Zoom(IZoomable target, float fieldOfView, float duration) => StartOn(TweenKind.Zoom, target, fieldOfView, duration);

    public static TweenHandle Fill(IFillable target, float amount, float duration) => StartOn(TweenKind.Fill, target, amount, duration);

    public static TweenHandle Fade(IFadable target, float alpha, float duration) => StartOn(TweenKind.Fade, target, alpha, duration);

    /// <summary>Hands a number going from <paramref name="from"/> to <paramref name="to"/> to <paramref name="setter"/>
    /// every frame; the tween lives as long as <paramref name="owner"/>'s object is active.</summary>
    public static TweenHandle Float(Component owner, float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(setter);
        TweenRecord r = owner.Runtime.Tweens.Start(TweenKind.Value, owner, owner.GameObject, owner, duration);
        r.Setter = setter;
        r.HasFrom = true;
        r.FromValue = from;
        r.GoalValue = to;
        return new TweenHandle(r);
    }

    /// <summary>Kills, without completion, every tween of <paramref name="target"/> (a transform, a fadable, a value
    /// tween's owner; a game object: the tweens of all its parts).</summary>
    /// <returns>How many were killed.</returns>
    public static int KillAll(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        EngineRuntime? runtime = target switch
        {
            Component c => c.GameObject.Scene?.Runtime,
            GameObject go => go.Scene?.Runtime,
            _ => null,
        };
        return runtime?.Tweens.KillAll(target) ?? 0;
    }

    private static TweenHandle StartVector(TweenKind kind, Transform target, Vector3 goal, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenRecord r = target.Runtime.Tweens.Start(kind, target, target.GameObject, target, duration);
        r.Transform = target;
        r.Goal = goal;
        return new TweenHandle(r);
    }

    private static TweenHandle StartScalar(TweenKind kind, Transform target, float goal, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenRecord r = target.Runtime.Tweens.Start(kind, target, target.GameObject, target, duration);
        r.Transform = target;
        r.GoalValue = goal;
        return new TweenHandle(r);
    }

    private static TweenHandle StartOn(TweenKind kind, object target, float goal, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Zoomable, fillable and fadable things are components: the tween runs in their engine.
        var component = target as Component
            ?? throw new ArgumentException($"{target} is not a component, so it has no engine to tween it in.", nameof(target));
        TweenRecord r = component.Runtime.Tweens.Start(kind, target, component.GameObject, component, duration);
        r.Zoomable = target as IZoomable;
        r.Fillable = target as IFillable;
        r.Fadable = target as IFadable;
        r.GoalValue = goal;
        return new TweenHandle(r);
    }
}
