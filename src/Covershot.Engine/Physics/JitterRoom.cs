using System.Reflection;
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

    // What lies on a piece of scenery at once: a few ragdolls' bones and the bullets among them.
    public const int StaticContacts = 32;

    public static void Presize(RigidBody body)
    {
        Connections(body).EnsureCapacity(Links);
        Contacts(body).EnsureCapacity(Links);
        Constraints(body).EnsureCapacity(Links);
        Bodies(body.Island).EnsureCapacity(IslandBodies);
    }

    /// <summary>Room in the static body of a collider for what lands on it; a static body links to nothing.</summary>
    public static void PresizeStatic(RigidBody body) => Contacts(body).EnsureCapacity(StaticContacts);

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

    /// <summary>Sizes the lists and sets the world's step fills and empties again, which start empty and grow as play
    /// first needs them: the contacts of <paramref name="contacts"/> touching pairs, the constraints of
    /// <paramref name="constraints"/> joints' worth, and islands of up to <paramref name="bodies"/> bodies.</summary>
    /// <remarks>These are private to Jitter2 2.13.0 and reached by name once, as the scene starts; a growable collection
    /// is sized through its EnsureCapacity, a bag by an empty array of the size.</remarks>
    public static void PresizeStep(World world, int contacts, int constraints, int bodies)
    {
        foreach (string name in (string[])["sortedContacts", "dispatchArbiters", "retiredArbiters"]) Grow(WorldField(name).GetValue(world), contacts);
        foreach (string name in (string[])["sortedConstraints", "sortedSmallConstraints"]) Grow(WorldField(name).GetValue(world), constraints);
        foreach (string name in (string[])["islandRanges", "inactivateIslands"]) Grow(WorldField(name).GetValue(world), bodies);
        // Fast bodies swept between steps (bullets), their shapes, and the pairs the sweeps find.
        foreach (string name in (string[])["ccdBodies", "ccdBodySet", "ccdShapes"]) Grow(WorldField(name).GetValue(world), bodies);
        foreach (string name in (string[])["ccdQueries", "ccdContacts", "ccdPairs"]) Grow(WorldField(name).GetValue(world), contacts);
        foreach (string name in (string[])["deferredArbiters", "brokenArbiters"]) GrowBag(WorldField(name).GetValue(world), contacts);
        foreach (string name in (string[])["deferredContacts", "deferredConstraints", "deferredSmallConstraints"])
            Grow(Property(WorldField(name).FieldType, "Value").GetValue(WorldField(name).GetValue(world)), contacts);
        Grow(Field(typeof(DynamicTree), "freeNodes").GetValue(world.DynamicTree), bodies);
        GrowBag(Field(typeof(DynamicTree), "movedProxies").GetValue(world.DynamicTree), bodies);
        // The search for a proxy's place in the tree queues two nodes for each it visits.
        Grow(Field(typeof(DynamicTree), "priorityQueue").GetValue(world.DynamicTree), 2 * bodies);
        // The islands of the active bodies, looked up as the step sorts its contacts.
        Grow(WorldField("handleToIsland").GetValue(world), bodies);

        // The contacts by pair of shapes, in shards of their own.
        object arbiters = WorldField("arbiters").GetValue(world)!;
        var shards = (Array)Field(arbiters.GetType(), "dictionaries").GetValue(arbiters)!;
        foreach (object? shard in shards) Grow(shard, Math.Max(16, 4 * contacts / Math.Max(1, shards.Length)));

        // The searches that split islands, kept per thread.
        foreach (string name in (string[])["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"])
            Grow(Property(IslandHelper, name).GetValue(null), bodies);
    }

    /// <summary>Jitter2's internal class that keeps islands up to date as bodies are joined and parted.</summary>
    internal static readonly Type IslandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper", throwOnError: true)!;

    private static readonly Dictionary<(Type, string), MemberInfo> members = [];

    private static FieldInfo WorldField(string name) => Field(typeof(World), name);

    private static FieldInfo Field(Type type, string name) => (FieldInfo)Member(type, name, static (t, n) => t.GetField(n, BindingFlags.Instance | BindingFlags.NonPublic));

    private static PropertyInfo Property(Type type, string name) => (PropertyInfo)Member(type, name, static (t, n) => t.GetProperty(n, BindingFlags.Static | BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public));

    private static MemberInfo Member(Type type, string name, Func<Type, string, MemberInfo?> find)
    {
        lock (members)
        {
            if (members.TryGetValue((type, name), out MemberInfo? found)) return found;
            found = find(type, name) ?? throw new MissingMemberException(type.FullName, name);
            members[(type, name)] = found;
            return found;
        }
    }

    private static void Grow(object? collection, int capacity)
    {
        if (collection is null) return;
        MethodInfo ensure = (MethodInfo)Member(collection.GetType(), "EnsureCapacity",
            static (t, _) => t.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public, [typeof(int)]));
        ensure.Invoke(collection, [capacity]);
    }

    // A bag's array is swapped for a larger empty one only while it holds nothing.
    private static void GrowBag(object? bag, int capacity)
    {
        if (bag is null) return;
        FieldInfo array = Field(bag.GetType(), "array");
        var held = (Array)array.GetValue(bag)!;
        if ((int)Field(bag.GetType(), "counter").GetValue(bag)! != 0 || held.Length >= capacity) return;
        array.SetValue(bag, Array.CreateInstance(held.GetType().GetElementType()!, capacity));
    }

    [ThreadStatic] private static bool stepWarm;

    /// <summary>Has Jitter2 make what it keeps per thread or per process and makes as it first meets a case, which would
    /// otherwise come at the first contact, landing, joint or sweep of play: the narrow phase's solver, and what a step,
    /// the sets of contacts and constraints and the tree's queries make first. A scratch world with a few jointed boxes
    /// falling on a floor is stepped until they rest and queried; once per thread.</summary>
    public static void WarmStep()
    {
        if (stepWarm) return;
        stepWarm = true;
        var a = new SphereShape(1f);
        var b = new SphereShape(1f);
        JQuaternion turn = JQuaternion.Identity;
        JVector apart = new(1f, 0f, 0f);
        NarrowPhase.Collision(a, b, turn, turn, JVector.Zero, apart, out _, out _, out _, out _);
        NarrowPhase.Overlap(a, b, turn, turn, JVector.Zero, apart);

        // Stepped as the engine's world is, so that the same paths of the step run.
        var world = new World { SubstepCount = PhysicsWorld.Substeps, SolveMode = SolveMode.Deterministic };
        try
        {
            RigidBody floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(10f, 1f, 10f));
            floor.MotionType = MotionType.Static;
            RigidBody? below = null;
            for (int i = 0; i < 3; i++)
            {
                RigidBody box = world.CreateRigidBody();
                box.AddShape(new BoxShape(1f));
                box.Position = new JVector(i * 0.5f, 1.5f + i, 0f);
                // A joint between two of them: a body's set of constraints takes its first one.
                if (below is not null)
                {
                    world.CreateConstraint<BallSocket>(below, box).Initialize(box.Position);
                    world.CreateConstraint<ConeLimit>(below, box).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 45f));
                }
                below = box;
            }
            for (int i = 0; i < ScratchSteps; i++) world.Step(1f / 60f, multiThread: false);
            JVector above = new(0f, 8f, 0f);
            JVector down = -JVector.UnitY;
            world.DynamicTree.RayCast(above, down, 20f, null, null, out _, out _, out _);
            world.DynamicTree.SweepCastSphere(0.5f, above, down, 20f, null, null, out _, out _, out _, out _, out _);
            world.DynamicTree.SweepCastCapsule(0.5f, 0.5f, turn, above, down, 20f, null, null, out _, out _, out _, out _, out _);
            // A collider switched off leaves its body: a body's list of shapes is searched.
            below!.RemoveShape(below.Shapes[0], MassInertiaUpdateMode.Preserve);
            floor.RemoveShape(floor.Shapes[0]);
        }
        finally
        {
            world.Dispose();
        }
    }

    // Four seconds: long enough for the boxes to land, settle and fall asleep.
    private const int ScratchSteps = 240;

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
