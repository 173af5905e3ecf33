using System.Numerics;
using Covershot.Engine.Mathematics;

namespace Covershot.Engine.Objects;

/// <summary>Placement of an object: local position, rotation and scale under an optional parent.</summary>
/// <remarks>
/// World space is +Y up, +Z forward and +X right as seen on screen (left-handed). Euler angles are degrees,
/// applied Z first, then X, then Y, and reported in 0..360. World values are cached and recomputed on demand
/// after the object or one of its parents moved.
/// </remarks>
public sealed class Transform : Component
{
    private readonly List<Transform> children = [];
    private int expectedChildren;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    internal Transform() { }

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    internal List<Transform> ChildList => children;

    /// <summary>Makes room for <paramref name="count"/> children more than it has and than were expected before, so
    /// that parenting them here later allocates nothing; each child parented here meets one expected.</summary>
    public void ExpectChildren(int count)
    {
        expectedChildren += count;
        children.EnsureCapacity(children.Count + expectedChildren);
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0;

    /// <summary>The child named <paramref name="path"/>; a path of names joined by '/' goes deeper.</summary>
    /// <remarks>Reads the path in place, so a lookup made every frame makes no garbage.</remarks>
    public Transform? Find(string path)
    {
        Transform current = this;
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (Transform child in current.children)
                if (part.SequenceEqual(child.GameObject.Name)) { next = child; break; }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return localToWorld.Translation; }
        set
        {
            if (Parent is null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out Matrix4x4 toParent);
                LocalPosition = Vector3.Transform(value, toParent);
            }
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The scale in world space, ignoring any skew from rotated, unevenly scaled parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get { UpdateWorld(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>; a zero-length look keeps the rotation.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 direction = target - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void Translate(Vector3 offset, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(offset) : offset;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion delta = Rotations.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Moves the object under <paramref name="parent"/> (null: to the top of its scene), keeping its world
    /// placement when <paramref name="worldPositionStays"/> is set and its local values otherwise.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"{GameObject.Path} cannot be parented under its own child {parent.GameObject.Path}.");
        GameObject go = GameObject;
        if (go.IsDestroyed) throw new InvalidOperationException($"{go.Path} is destroyed.");
        if (parent is not null && parent.GameObject.Scene is null && go.Scene is not null)
            throw new InvalidOperationException($"{go.Path} lives in a scene and cannot move under the template {parent.GameObject.Path}.");

        Vector3 worldPosition = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = go.ActiveInHierarchy;
        Scenes.Scene? oldScene = go.Scene;

        if (Parent is not null) Parent.children.Remove(this);
        else oldScene?.RemoveRoot(go);
        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            if (parent.expectedChildren > 0) parent.expectedChildren--;
        }

        Scenes.Scene? newScene = parent is null ? oldScene : parent.GameObject.Scene;
        if (parent is null) newScene?.AddRootEntry(go);

        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRot;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }
        MarkDirty();

        if (newScene != oldScene)
        {
            // A template brought into a scene comes to life here.
            SetSceneRecursive(go, newScene);
            if (newScene is not null && go.ActiveInHierarchy) GameObject.ActivateTree(go);
            return;
        }
        if (newScene is null) return;
        bool isActive = go.ActiveInHierarchy;
        if (wasActive && !isActive) GameObject.DeactivateTree(go);
        else if (!wasActive && isActive) GameObject.ActivateTree(go);
    }

    internal static void SetSceneRecursive(GameObject go, Scenes.Scene? scene)
    {
        go.Scene = scene;
        foreach (Transform child in go.Transform.children) SetSceneRecursive(child.GameObject, scene);
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    private static float SafeDivide(float value, float by) => MathF.Abs(by) < 1e-9f ? value : value / by;

    private void MarkDirty()
    {
        if (worldDirty) return;   // its children are dirty already
        worldDirty = true;
        foreach (Transform child in children) child.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * Parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }
        worldDirty = false;
    }

    protected internal override void CopyFrom(Component source, ObjectCloner cloner)
    {
        var other = (Transform)source;
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }
}
