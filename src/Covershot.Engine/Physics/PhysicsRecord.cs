namespace Covershot.Engine.Physics;

/// <summary>What a physics world keeps for one component, in a slot of a <see cref="RecordTable{TRecord}"/>.</summary>
internal abstract class PhysicsRecord
{
    public int Slot { get; init; }

    /// <summary>Moves on each time the record is freed; starts at 1, so that no record matches a default handle.</summary>
    public int Generation { get; set; } = 1;

    /// <summary>Taken by a component and not freed since.</summary>
    public bool InUse { get; set; }

    /// <summary>Back to the state of a new record, for the next component that takes the slot.</summary>
    public abstract void Clear();
}
