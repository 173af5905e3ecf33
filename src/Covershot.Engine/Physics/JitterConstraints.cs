using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.Unmanaged;

namespace Covershot.Engine.Physics;

/// <summary>Makes Jitter2 constraints on objects taken from a stack of spare ones, removed before or made ahead, so that
/// joining bodies in play allocates nothing.</summary>
/// <remarks>A constraint object only points at its data, which the world allocates and frees: a removed one is made
/// again by the steps <see cref="World.CreateConstraint{T}"/> takes after its <c>new T()</c>, in the same order (the
/// id, the cleared data, the islands joined, the activation), so the world is as the public call would leave it.</remarks>
internal static class JitterConstraints
{
    /// <summary>A constraint of <paramref name="body1"/> and <paramref name="body2"/>, both valid bodies of
    /// <paramref name="world"/>, on a spare object if there is one.</summary>
    public static T Create<T>(World world, Stack<T> spare, RigidBody body1, RigidBody body2) where T : Constraint, new()
    {
        if (!spare.TryPop(out T? constraint)) return world.CreateConstraint<T>(body1, body2);
        ulong id = World.RequestId();
        if (constraint.IsSmallConstraint)
        {
            JHandle<SmallConstraintData> handle = SmallConstraints(world).Allocate(active: false, clear: true);
            Make(constraint, handle, body1, body2);
            handle.Data.ConstraintId = id;
        }
        else
        {
            JHandle<ConstraintData> handle = Constraints(world).Allocate(active: false, clear: true);
            Make(constraint, handle, body1, body2);
            handle.Data.ConstraintId = id;
        }
        ConstraintCreated(Islands(world), JitterRoom.IslandPool(world), constraint);
        AddToActiveList(world, body1.Island);
        AddToActiveList(world, body2.Island);
        UpdateConstraintActivation(world, constraint);
        return constraint;
    }

    /// <summary>Removes <paramref name="constraint"/> from <paramref name="world"/> if it is still there (a removed body
    /// takes its constraints with it) and keeps the object as a spare.</summary>
    public static void Remove<T>(World world, Stack<T> spare, T constraint) where T : Constraint
    {
        if (constraint.IsValid) world.Remove(constraint);
        if (constraint.Handle.IsZero) spare.Push(constraint);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memConstraints")]
    private static extern ref PartitionedBuffer<ConstraintData> Constraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memSmallConstraints")]
    private static extern ref PartitionedBuffer<SmallConstraintData> SmallConstraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    private static extern ref PartitionedSet<Island> Islands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Create")]
    private static extern void Make(Constraint constraint, JHandle<ConstraintData> handle, RigidBody body1, RigidBody body2);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Create")]
    private static extern void Make(Constraint constraint, JHandle<SmallConstraintData> handle, RigidBody body1, RigidBody body2);

    // Jitter2's island bookkeeping lives in an internal class: found once by reflection. (An accessor naming the class
    // by its name would have the runtime parse that name whenever the calling code is compiled again, on its own thread.)
    private static readonly Action<PartitionedSet<Island>, Stack<Island>, Constraint> ConstraintCreated =
        JitterRoom.IslandHelper
            .GetMethod("ConstraintCreated", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, [typeof(PartitionedSet<Island>), typeof(Stack<Island>), typeof(Constraint)])!
            .CreateDelegate<Action<PartitionedSet<Island>, Stack<Island>, Constraint>>();

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddToActiveList")]
    private static extern void AddToActiveList(World world, Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateConstraintActivation")]
    private static extern void UpdateConstraintActivation(World world, Constraint constraint);
}
