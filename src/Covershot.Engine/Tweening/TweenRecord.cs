/*
 * Holds the state and arithmetic of one tween, while TweenSystem owns its lifetime. Start takes a
 * record from the pool and the tween's options are then set on it; once Elapsed reaches Delay,
 * Step calls Capture once and Apply on that and each later step. Ending only marks the record, and
 * Compact later calls Clear and returns it to the pool. Capture and Apply both switch on Kind and
 * must agree on which start and end fields a kind uses.
 */
using System.Numerics;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Tweening;

/// <summary>One running tween: its target, its values and its clock. Pooled by <see cref="TweenSystem"/>.</summary>
/// <remarks><see cref="Version"/> rises every time the record ends, so handles to an earlier use see it as gone.</remarks>
internal sealed class TweenRecord(TweenSystem system)
{
    public readonly TweenSystem System = system;
    /// <summary>
    /// Clear leaves this alone, so the number keeps rising across reuse of the same record.
    /// </summary>
    public int Version;
    /// <summary>
    /// An ended record stays in the running list until Compact, so loops over that list test this
    /// first.
    /// </summary>
    public bool Alive;

    /// <summary>
    /// Decides which of the references below must be set: Capture and Apply use them without a null
    /// check.
    /// </summary>
    public TweenKind Kind;
    public Transform? Transform;
    public IZoomable? Zoomable;
    public IFillable? Fillable;
    public IFadable? Fadable;
    public Action<float>? Setter;

    // What KillAll matches, and what ends the tween when it is destroyed or switched off.
    public object? Target;
    public GameObject? Owner;
    public Component? OwnerComponent;

    /// <summary>
    /// With Relative set, Goal and GoalValue are offsets from the start, not end values.
    /// </summary>
    public Vector3 Goal;
    public float GoalValue;
    public bool HasFrom;
    public Vector3 FromVector;
    public float FromValue;
    public bool Relative;

    /// <summary>
    /// A relative turn keeps Euler angles in the vector pair; other turns use the quaternion pair.
    /// </summary>
    public Vector3 StartVector;
    public Vector3 EndVector;
    public Quaternion StartRotation;
    public Quaternion EndRotation;
    public float StartValue;
    public float EndValue;

    /// <summary>
    /// Zero or less finishes on the first step after the delay, writing the final value at once.
    /// </summary>
    public float Duration;
    public float Delay;
    public Ease Ease;
    /// <summary>
    /// Zero or less repeats until something ends the tween, provided Duration is above zero.
    /// </summary>
    public int Loops;
    public LoopType LoopType;
    public bool RealTime;
    public Action? OnComplete;

    public bool Paused;
    public bool Started;
    /// <summary>
    /// Counts the delay and all passes together: with Delay 0.5, Duration 2 and Elapsed 5.5, 5
    /// seconds have played, which is halfway through the third pass.
    /// </summary>
    public double Elapsed;

    /// <summary>The frame the tween was started or restarted in: it takes no time from that frame.</summary>
    public int HeldFrame;

    /// <summary>
    /// Tick tests this before Paused, so a paused tween also ends with its object. With both owners
    /// null it stays false.
    /// </summary>
    public bool TargetGone =>
        (OwnerComponent is not null && OwnerComponent.IsDestroyed) ||
        (Owner is not null && (Owner.IsDestroyed || !Owner.ActiveInHierarchy));

    /// <summary>
    /// Drops the references so an idle record keeps no objects alive, and resets the options that
    /// Start does not set. A new field needs a reset here or in Start, or its value leaks into the
    /// next tween.
    /// </summary>
    public void Clear()
    {
        Transform = null;
        Zoomable = null;
        Fillable = null;
        Fadable = null;
        Setter = null;
        Target = null;
        Owner = null;
        OwnerComponent = null;
        OnComplete = null;
        HasFrom = false;
        Relative = false;
        Started = false;
        Paused = false;
        Elapsed = 0;
    }

    /// <summary>Fixes the start and end values, when the delay is over.</summary>
    public void Capture()
    {
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.MoveLocal:
            case TweenKind.Scale:
                // Read now, not when the tween was created, so movement during the delay counts.
                StartVector = HasFrom ? FromVector : ReadVector(Kind, Transform!);
                EndVector = Relative ? StartVector + Goal : Goal;
                break;
            case TweenKind.Rotate:
            case TweenKind.RotateLocal:
                if (Relative)
                {
                    // Relative turns follow the Euler angles, so that a full turn is not the shortest way to nowhere.
                    StartVector = HasFrom ? FromVector : ReadVector(Kind, Transform!);
                    // From Y 90 with a goal of 360 the end is 450, and halfway is 270; as
                    // quaternions, start and end would be the same orientation.
                    EndVector = StartVector + Goal;
                }
                else
                {
                    StartRotation = HasFrom ? Rotations.FromEuler(FromVector) : Kind == TweenKind.Rotate ? Transform!.Rotation : Transform!.LocalRotation;
                    EndRotation = Rotations.FromEuler(Goal);
                }
                break;
            case TweenKind.LookAt:
                StartRotation = HasFrom ? Rotations.FromEuler(FromVector) : Transform!.Rotation;
                Vector3 direction = Goal - Transform!.Position;
                // Closer than about a millionth of a unit there is no usable direction, so the
                // rotation stays as it started.
                EndRotation = direction.LengthSquared() < 1e-12f ? StartRotation : Rotations.LookRotation(direction, Vector3.UnitY);
                break;
            default:
                // A Value tween has no property to read, so without a from value it starts at 0.
                StartValue = HasFrom ? FromValue : ReadScalar(Kind, Transform, Zoomable, Fillable, Fadable);
                EndValue = Relative ? StartValue + GoalValue : GoalValue;
                break;
        }
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/> (0 start, 1 end; curves may overshoot).</summary>
    public void Apply(float e)
    {
        switch (Kind)
        {
            // Lerp does not clamp, so an eased progress of 1.1 carries the value a tenth past its
            // end.
            case TweenKind.Move: Transform!.Position = Vector3.Lerp(StartVector, EndVector, e); break;
            case TweenKind.MoveLocal: Transform!.LocalPosition = Vector3.Lerp(StartVector, EndVector, e); break;
            case TweenKind.Scale: Transform!.LocalScale = Vector3.Lerp(StartVector, EndVector, e); break;
            // Rereads the position each time and replaces one axis, so tweens on the other axes
            // can run alongside.
            case TweenKind.MoveX: Transform!.Position = WithAxis(Transform.Position, 0, Scalar(e)); break;
            case TweenKind.MoveY: Transform!.Position = WithAxis(Transform.Position, 1, Scalar(e)); break;
            case TweenKind.MoveZ: Transform!.Position = WithAxis(Transform.Position, 2, Scalar(e)); break;
            case TweenKind.MoveLocalX: Transform!.LocalPosition = WithAxis(Transform.LocalPosition, 0, Scalar(e)); break;
            case TweenKind.MoveLocalY: Transform!.LocalPosition = WithAxis(Transform.LocalPosition, 1, Scalar(e)); break;
            case TweenKind.MoveLocalZ: Transform!.LocalPosition = WithAxis(Transform.LocalPosition, 2, Scalar(e)); break;
            case TweenKind.ScaleX: Transform!.LocalScale = WithAxis(Transform.LocalScale, 0, Scalar(e)); break;
            case TweenKind.ScaleY: Transform!.LocalScale = WithAxis(Transform.LocalScale, 1, Scalar(e)); break;
            case TweenKind.ScaleZ: Transform!.LocalScale = WithAxis(Transform.LocalScale, 2, Scalar(e)); break;
            case TweenKind.Rotate:
            case TweenKind.RotateLocal:
                // Relative must still be what Capture saw, since it selects which start and end
                // pair was filled.
                Quaternion rotation = Relative
                    ? Rotations.FromEuler(Vector3.Lerp(StartVector, EndVector, e))
                    : Quaternion.Slerp(StartRotation, EndRotation, e);
                if (Kind == TweenKind.Rotate) Transform!.Rotation = rotation;
                else Transform!.LocalRotation = rotation;
                break;
            case TweenKind.LookAt: Transform!.Rotation = Quaternion.Slerp(StartRotation, EndRotation, e); break;
            case TweenKind.Zoom: Zoomable!.FieldOfView = Scalar(e); break;
            case TweenKind.Fill: Fillable!.FillAmount = Scalar(e); break;
            // CanvasGroup and Graphic clamp Alpha to 0 to 1, so overshoot is cut off there.
            case TweenKind.Fade: Fadable!.Alpha = Scalar(e); break;
            // Runs the caller's code; if it throws, Step ends the tween and reports the exception.
            default: Setter!(Scalar(e)); break;
        }
    }

    /// <summary>
    /// From 2 to 6, progress 0.5 gives 4 and 1.1 gives 6.4.
    /// </summary>
    private float Scalar(float e) => StartValue + ((EndValue - StartValue) * e);

    /// <summary>
    /// Changes its own copy of the vector, so the caller must assign the result back. Any axis
    /// other than 0 or 1 means Z.
    /// </summary>
    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    /// <summary>The present value of a vector property: position, scale or Euler angles.</summary>
    public static Vector3 ReadVector(TweenKind kind, Transform transform) => kind switch
    {
        TweenKind.Move => transform.Position,
        TweenKind.MoveLocal => transform.LocalPosition,
        TweenKind.Scale => transform.LocalScale,
        TweenKind.Rotate or TweenKind.LookAt => transform.EulerAngles,
        TweenKind.RotateLocal => transform.LocalEulerAngles,
        _ => Vector3.Zero,
    };

    /// <summary>The present value of a single-number property.</summary>
    public static float ReadScalar(TweenKind kind, Transform? transform, IZoomable? zoomable, IFillable? fillable, IFadable? fadable) => kind switch
    {
        TweenKind.MoveX => transform!.Position.X,
        TweenKind.MoveY => transform!.Position.Y,
        TweenKind.MoveZ => transform!.Position.Z,
        TweenKind.MoveLocalX => transform!.LocalPosition.X,
        TweenKind.MoveLocalY => transform!.LocalPosition.Y,
        TweenKind.MoveLocalZ => transform!.LocalPosition.Z,
        TweenKind.ScaleX => transform!.LocalScale.X,
        TweenKind.ScaleY => transform!.LocalScale.Y,
        TweenKind.ScaleZ => transform!.LocalScale.Z,
        TweenKind.Zoom => zoomable!.FieldOfView,
        TweenKind.Fill => fillable!.FillAmount,
        TweenKind.Fade => fadable!.Alpha,
        _ => 0f,
    };

    /// <summary>
    /// Target stays set until Clear, so a record that has just ended can still name it.
    /// </summary>
    public override string ToString() => $"{Kind} tween of {Target}";
}
