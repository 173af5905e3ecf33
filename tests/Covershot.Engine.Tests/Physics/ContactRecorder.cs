/*
 * Records physics callbacks as text so that tests can compare their order, partners and step
 * numbers. Each callback goes through Add, which appends to Events, and the collision callbacks
 * also keep contact details for later checks.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;

namespace Covershot.Engine.Tests.Physics;

/// <summary>Writes "object:Callback:other@frame" for every physics callback it gets.</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<string> Events = [];
    /// <summary>
    /// Supplies the step number after the @. While it is null that part stays empty, and recording
    /// still works.
    /// </summary>
    public PhysicsScene? Scene;
    public ContactPoint FirstContact;
    public ContactPoint LastStayContact;
    public int StaysWithoutPoints;
    public Vector3 EnterVelocity;

    private void Add(string what, Collider other) => Events.Add($"{GameObject.Name}:{what}:{other.GameObject.Name}@{Scene?.StepNumber}");

    protected override void OnCollisionEnter(Collision collision)
    {
        Add("CollisionEnter", collision.collider);
        // GetContact(0) needs at least one point, so the count is tested first and FirstContact
        // otherwise keeps its previous value.
        if (collision.contactCount > 0) FirstContact = collision.GetContact(0);
        EnterVelocity = collision.relativeVelocity;
    }

    protected override void OnCollisionStay(Collision collision)
    {
        Add("CollisionStay", collision.collider);
        if (collision.contactCount > 0) LastStayContact = collision.GetContact(0);
        else StaysWithoutPoints++;
    }

    protected override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision.collider);
    protected override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
    protected override void OnTriggerStay(Collider other) => Add("TriggerStay", other);
    protected override void OnTriggerExit(Collider other) => Add("TriggerExit", other);
}
