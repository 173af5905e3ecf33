using System.Numerics;
using Covershot.Engine.Objects;
using Jitter2.Collision.Shapes;

namespace Covershot.Engine.Physics;

/// <summary>A shape that takes part in physics: the body of the nearest <see cref="Rigidbody"/> on its object or a
/// parent, or a static collider when there is none.</summary>
/// <remarks>
/// A trigger makes no contacts; it reports what overlaps it through the trigger callbacks. Sizes are in the object's
/// local units and scaled by its world scale. Field changes take effect at the next step; the world scale is read
/// when the collider enters the simulation or its size changes, and the body it belongs to is found again when it or
/// a body is switched on or off (not when its object is moved under another parent).
/// </remarks>
public abstract class Collider : Component
{
    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 center;

    public bool isTrigger;

    [SerializeField] private bool isEnabled = true;

    // Everything the simulation keeps for the collider lives in its world's record; this finds it.
    internal PhysicsHandle<ColliderRecord> Handle;

    private bool reportedBadSize;
    private bool reportedBadCenter;

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            if (value) EngineActivate();
            else Handle.World?.Remove(this);
        }
    }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (Handle.World?.Find(Handle) is { Shape: not null } r) return r.Owner?.Component;
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb is not null) return rb;
            }
            return null;
        }
    }

    /// <summary>The world-space box around the collider as its object is placed now.</summary>
    public Bounds bounds
    {
        get
        {
            Transform t = Transform;
            Vector3 scale = Abs(t.LossyScale);
            Vector3 centre = t.TransformPoint(Center);
            Matrix4x4 r = Matrix4x4.CreateFromQuaternion(t.Rotation * AxisRotation);
            Vector3 h = LocalHalfExtents(scale, report: false);
            var e = new Vector3(
                (MathF.Abs(r.M11) * h.X) + (MathF.Abs(r.M21) * h.Y) + (MathF.Abs(r.M31) * h.Z),
                (MathF.Abs(r.M12) * h.X) + (MathF.Abs(r.M22) * h.Y) + (MathF.Abs(r.M32) * h.Z),
                (MathF.Abs(r.M13) * h.X) + (MathF.Abs(r.M23) * h.Y) + (MathF.Abs(r.M33) * h.Z));
            return new Bounds(centre, e * 2f);
        }
    }

    /// <summary>The shape's size fields, to notice a change: (x, y, z) per shape kind.</summary>
    internal abstract Vector3 SizeFields { get; }

    /// <summary>Turns the shape's own axis (Jitter's capsules lie along Y) into the collider's.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Half the size of the shape along its own axes, scaled.</summary>
    internal abstract Vector3 LocalHalfExtents(Vector3 scale, bool report);

    /// <summary>A size that bad scene data made negative is used as its absolute value, and reported once.</summary>
    internal float Positive(float value, string field, bool report)
    {
        if (value >= 0f && float.IsFinite(value)) return value;
        bool finite = float.IsFinite(value);
        if (report && !reportedBadSize && GameObject.Scene is not null)
        {
            reportedBadSize = true;
            Runtime.Log.Warning(finite
                ? $"{GameObject.Path}: {GetType().Name}.{field} is negative ({value}); using its absolute size."
                : $"{GameObject.Path}: {GetType().Name}.{field} is not a finite number ({value}); using the smallest size.");
        }
        return finite ? -value : 0f;
    }

    /// <summary>The centre, or the object's origin when scene data gave a centre that is not a finite number.</summary>
    internal Vector3 Center
    {
        get
        {
            if (float.IsFinite(center.X) && float.IsFinite(center.Y) && float.IsFinite(center.Z)) return center;
            if (!reportedBadCenter && GameObject.Scene is not null)
            {
                reportedBadCenter = true;
                Runtime.Log.Warning($"{GameObject.Path}: {GetType().Name}.center is not a finite vector ({center}); using the object's origin.");
            }
            return Vector3.Zero;
        }
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal override void EngineActivate()
    {
        GameObject go = GameObject;
        if (IsDestroyed || !isEnabled || go.Scene is null || !go.ActiveInHierarchy) return;
        go.Scene.Runtime.Physics.Add(this);
    }

    internal override void EngineDeactivate() => Handle.World?.Remove(this);

    internal override void EngineDestroy() => Handle.World?.Forget(this);
}
