using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Covershot.Engine.Physics;

/// <summary>Sizes the sets a Jitter2 body and its island keep of what they touch and are joined to, which start empty
/// and grow as the body first meets others in play, and fills the world's pools of contacts and islands.</summary>
internal static class JitterRoom
{
    // A ragdoll's bone: its joints, and the floor and neighbours it lands on.
    public const int Links = 8;

    // The bodies of one island: a ragdoll and what it lies on.
    private const int IslandBodies = 16;

    public static void Presize(RigidBody body)
    {
        Connections(body).EnsureCapacity(Links);
        Contacts(body).EnsureCapacity(Links);
        Constraints(body).EnsureCapacity(Links);
        Bodies(body.Island).EnsureCapacity(IslandBodies);
    }

    /// <summary>Room in <paramref name="body"/> for the <paramref name="constraints"/> its joints hold: in its set of
    /// constraints, and in its list of bodies it is linked to, where each is a link of its own beside what it touches.</summary>
    public static void Join(RigidBody body, int constraints)
    {
        Constraints(body).EnsureCapacity(constraints);
        Connections(body).EnsureCapacity(Links + constraints);
    }

    /// <summary>Room in the static <paramref name="body"/>'s set of constraints for <paramref name="constraints"/>
    /// held to it at once.</summary>
    public static void Anchor(RigidBody body, int constraints) => Constraints(body).EnsureCapacity(constraints);

    /// <summary>Tops the world's pools up to <paramref name="contacts"/> contacts and <paramref name="islands"/>
    /// islands, so that new contacts and islands split off in play take pooled ones.</summary>
    public static void Fill(World world, int contacts, int islands)
    {
        Stack<Arbiter> arbiters = ArbiterPool(world);
        while (arbiters.Count < contacts) arbiters.Push(new Arbiter());
        Stack<Island> pool = IslandPool(world);
        while (pool.Count < islands)
        {
            var island = new Island();
            Bodies(island).EnsureCapacity(IslandBodies);
            pool.Push(island);
        }
    }

    [ThreadStatic] private static bool narrowPhaseWarm;

    /// <summary>Has the narrow phase make the solver it keeps per thread, which it otherwise makes at the first contact
    /// search of play; once per thread, as the solver is kept.</summary>
    public static void WarmNarrowPhase()
    {
        if (narrowPhaseWarm) return;
        narrowPhaseWarm = true;
        var a = new SphereShape(1f);
        var b = new SphereShape(1f);
        JQuaternion turn = JQuaternion.Identity;
        JVector apart = new(1f, 0f, 0f);
        NarrowPhase.Collision(a, b, turn, turn, JVector.Zero, apart, out _, out _, out _, out _);
        NarrowPhase.Overlap(a, b, turn, turn, JVector.Zero, apart);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    internal static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> Bodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Constraint> Constraints(RigidBody body);
}
