namespace Covershot.Engine.Physics;

/// <summary>A component's reference to its record in a physics world: the world, the record's slot in the table, and
/// the slot's generation when the record was made.</summary>
/// <remarks>
/// Once the record is freed (its component destroyed) the slot's generation moves on, so the old handle finds nothing,
/// even after the slot serves another component. The default handle belongs to no world.
/// </remarks>
internal readonly struct PhysicsHandle<TRecord>(PhysicsWorld world, int slot, int generation)
    where TRecord : PhysicsRecord
{
    public PhysicsWorld? World { get; } = world;

    public int Slot { get; } = slot;

    public int Generation { get; } = generation;
}
