using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Physics;

/// <summary>A contact as seen by one of its two colliders, handed to the collision callbacks.</summary>
/// <remarks>One instance is reused for every callback: it is valid only during the call. Copy what must be kept.</remarks>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    private readonly ContactPoint[] contacts = new ContactPoint[MaxContacts];

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>The body of the other collider, or null for a static one.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other body's transform, or the other collider's when it has no body.</summary>
    public Transform transform => rigidbody?.Transform ?? collider.Transform;

    public GameObject gameObject => collider.GameObject;

    /// <summary>The other body's velocity minus this one's, taken before the step that made the contact.</summary>
    public Vector3 relativeVelocity { get; private set; }

    public int contactCount { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {contactCount} contact points.");
        return contacts[index];
    }

    internal void Reset(Collider other, Vector3 relative)
    {
        collider = other;
        relativeVelocity = relative;
        contactCount = 0;
    }

    /// <summary>Lets go of the colliders of the last pair delivered, so that a scene unloaded since is not kept alive by them.</summary>
    internal void Release()
    {
        collider = null!;
        contactCount = 0;
        Array.Clear(contacts);
    }

    internal void AddContact(in ContactPoint contact)
    {
        if (contactCount < MaxContacts) contacts[contactCount++] = contact;
    }
}
