namespace Covershot.Engine.Physics;

/// <summary>The records of one kind of component in a physics world, in slots that are used again.</summary>
/// <remarks>
/// A record lives from its component's first use in the world (or from its scene's start, for an inactive object's)
/// until the component is destroyed, through any number
/// of switches off and on, so that it can keep the Jitter2 bodies and shapes of an inactive object for its return.
/// A freed record is cleared and kept for the next component, so the table grows only past the most components the
/// world has held at once.
/// </remarks>
internal sealed class RecordTable<TRecord> where TRecord : PhysicsRecord, new()
{
    private readonly List<TRecord> slots = [];
    private readonly Stack<TRecord> idle = [];

    /// <summary>Records in use.</summary>
    public int Count => slots.Count - idle.Count;

    public TRecord Take(PhysicsWorld world, out PhysicsHandle<TRecord> handle)
    {
        if (!idle.TryPop(out TRecord? record))
        {
            record = new TRecord { Slot = slots.Count };
            slots.Add(record);
        }
        record.InUse = true;
        handle = new PhysicsHandle<TRecord>(world, record.Slot, record.Generation);
        return record;
    }

    /// <summary>The record <paramref name="handle"/> was made for, or null once that record has been freed.</summary>
    public TRecord? Find(in PhysicsHandle<TRecord> handle)
    {
        int slot = handle.Slot;
        if ((uint)slot >= (uint)slots.Count) return null;
        TRecord record = slots[slot];
        return record.Generation == handle.Generation ? record : null;
    }

    public void Free(TRecord record)
    {
        // A second free would hand one record to two components, far from the bug.
        if (!record.InUse) throw new InvalidOperationException($"Physics record {record.Slot} is already free.");
        record.InUse = false;
        record.Generation++;
        record.Clear();
        idle.Push(record);
    }
}
