/*
 * Checks which parts of a template a copy shares and which it owns. A test builds a template with
 * plain constructors, outside any scene, copies it through host.Runtime.Instantiate or directly
 * through ObjectCloner.Clone, and compares both trees by reference and by value. The nested
 * behaviours and records supply the kinds of field at stake: references, lists, arrays, records,
 * and private, inherited or read-only values. References into the template must land on their
 * counterparts in the copy, outside references stay as they are, and plain data is duplicated.
 */
using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Tests.Objects;

public sealed class ObjectClonerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Serializable]
    public sealed class Level
    {
        public int enemies;
        public List<int> rewards = [];
    }

    public sealed class Gun : Behaviour
    {
        public Transform? muzzle;          // inside the tree: remapped
        public GameObject? target;         // outside: kept
        public Gun? partner;               // a component inside the tree
        public List<Transform> points = [];
        public Level level = new();
        public float damage = 1f;
        [SerializeField] private int rounds = 30;
        private int shotsFired;            // not data: starts fresh
        public Action? onFire;              // not data

        public int Rounds => rounds;
        public int ShotsFired => shotsFired;
        public void Set(int r, int shots) => (rounds, shotsFired) = (r, shots);
    }

    [Serializable]
    public sealed class Waypoint
    {
        public int stop;
        public Waypoint? next;            // a record that holds its own kind
        public Waypoint[] branches = [];
    }

    public sealed class Route : Behaviour
    {
        public Waypoint? first;
    }

    // Templates are prepared as they are built; a record type that refers to itself must not send that in circles.
    [Fact]
    public void A_prepared_template_with_self_referring_records_copies_them_whole()
    {
        var template = new GameObject("route");
        // The three stops differ, so the final check can tell the root record, its next and its
        // branch apart and would notice one copied into another's place.
        template.AddComponent<Route>().first = new Waypoint { stop = 1, next = new Waypoint { stop = 2 }, branches = [new Waypoint { stop = 3 }] };

        ObjectCloner.Prepare(template);
        Waypoint copied = host.Runtime.Instantiate(template).GetComponent<Route>()!.first!;

        Assert.NotSame(template.GetComponent<Route>()!.first, copied);
        Assert.Equal((1, 2, 3), (copied.stop, copied.next!.stop, copied.branches[0].stop));
    }

    /// <summary>
    /// Holds one array for each kind of element: a primitive, a struct, a string, and a reference
    /// that has to be remapped to the copy's own tree.
    /// </summary>
    public sealed class Tuning : Behaviour
    {
        public float[] damages = [];
        public Vector3[] path = [];
        public string[] names = [];
        public Transform[] points = [];
    }

    // Arrays of plain values are copied whole, arrays of references item by item: each copy owns its arrays.
    [Fact]
    public void A_copy_owns_arrays_with_the_template_s_values_and_remapped_references()
    {
        var template = new GameObject("tuned");
        var muzzle = new GameObject("muzzle");
        muzzle.Transform.SetParent(template.Transform);
        var tuning = template.AddComponent<Tuning>();
        tuning.damages = [1f, 2.5f];
        tuning.path = [Vector3.UnitX, Vector3.UnitZ];
        tuning.names = ["a", "b"];
        tuning.points = [muzzle.Transform];

        GameObject copy = host.Runtime.Instantiate(template);
        Tuning copied = copy.GetComponent<Tuning>()!;
        // Written before the comparisons on purpose: with a shared array the template would now
        // read 9 as well, and the check on tuning.damages would fail.
        copied.damages[0] = 9f;

        Assert.Equal([1f, 2.5f], tuning.damages);
        Assert.Equal([9f, 2.5f], copied.damages);
        Assert.Equal(tuning.path, copied.path);
        Assert.NotSame(tuning.path, copied.path);
        Assert.Equal(["a", "b"], copied.names);
        Assert.NotSame(tuning.names, copied.names);
        Assert.Same(copy.Transform.Find("muzzle"), Assert.Single(copied.points));
    }

    // The copies' name is kept on the template: it must follow a rename, also to a name that ends alike.
    [Theory, InlineData("shot", "shoe"), InlineData("shot", "hot"), InlineData("shot", "shot(Clone)")]
    public void Copies_are_named_after_the_template_s_current_name(string first, string renamed)
    {
        var template = new GameObject(first);
        string firstCopy = host.Runtime.Instantiate(template).Name;
        string again = host.Runtime.Instantiate(template).Name;
        // Two copies are made before the rename, so a name kept from the first is in use by then.
        // The suffix is added even to a name that already ends in it: "shot(Clone)" gives
        // "shot(Clone)(Clone)".
        template.Name = renamed;

        Assert.Equal((first + "(Clone)", first + "(Clone)", renamed + "(Clone)"), (firstCopy, again, host.Runtime.Instantiate(template).Name));
    }

    [Fact]
    public void A_copy_points_into_itself_and_keeps_outside_references()
    {
        // Created in the scene and not under the template, so the copy has no counterpart for it
        // and must keep this same reference.
        GameObject outside = host.Runtime.CreateObject("target");
        var template = new GameObject("gun") { Tag = Tags.Enemy, Layer = Layers.Weapon };
        var muzzle = new GameObject("muzzle");
        muzzle.Transform.SetParent(template.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 2);
        var gun = template.AddComponent<Gun>();
        var spare = muzzle.AddComponent<Gun>();
        gun.muzzle = muzzle.Transform;
        gun.target = outside;
        gun.partner = spare;
        gun.points.Add(muzzle.Transform);
        gun.level.enemies = 3;
        gun.level.rewards.Add(50);
        gun.damage = 2.5f;
        // The values differ from the initial 30 and 0 so that both rules show: rounds is private
        // but marked SerializeField and arrives as 7, while shotsFired is unmarked and restarts at
        // 0 instead of 99.
        gun.Set(7, 99);
        gun.onFire = () => { };
        // Switched off on the child's component, to show that the enabled state travels with
        // components below the root too.
        spare.enabled = false;

        GameObject copy = host.Runtime.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copied = copy.GetComponent<Gun>()!;
        Transform copiedMuzzle = copy.Transform.Find("muzzle")!;

        Assert.Equal("gun(Clone)", copy.Name);
        Assert.Equal((Tags.Enemy, Layers.Weapon), (copy.Tag, copy.Layer));
        Assert.Same(copiedMuzzle, copied.muzzle);
        Assert.Same(copiedMuzzle, Assert.Single(copied.points));
        Assert.Same(copiedMuzzle.GameObject.GetComponent<Gun>(), copied.partner);
        Assert.False(copied.partner!.enabled);
        Assert.Same(outside, copied.target);
        Assert.NotSame(gun.level, copied.level);
        Assert.NotSame(gun.level.rewards, copied.level.rewards);
        Assert.Equal((3, 50), (copied.level.enemies, copied.level.rewards[0]));
        Assert.Equal((2.5f, 7, 0), (copied.damage, copied.Rounds, copied.ShotsFired));
        Assert.Null(copied.onFire);
        // The given position replaces the root's, and the child keeps its local offset: (5, 0, 0)
        // plus (0, 0, 2) is (5, 0, 2).
        Assert.Equal(new Vector3(5, 0, 2), copiedMuzzle.Position);

        // The template itself is untouched and still outside the scene.
        Assert.Null(template.Scene);
        // Remapping must write to the copy's fields, never to the template's, or the next copy
        // would point into this one.
        Assert.Same(muzzle.Transform, gun.muzzle);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_placement()
    {
        GameObject parent = host.Runtime.CreateObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var template = new GameObject("t");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Given a parent and no position, the template's local (1, 0, 0) is read relative to the
        // parent at (0, 10, 0), so the copy ends at (1, 10, 0).
        GameObject copy = host.Runtime.Instantiate(template, parent.Transform);

        Assert.Equal(new Vector3(1, 10, 0), copy.Transform.Position);
        Assert.Same(parent.Scene, copy.Scene);
    }

    public class Armed : Behaviour
    {
        /// <summary>
        /// The tests set 9 on the inner template and 4 on the spawner. Both differ from the initial
        /// 2, so a field that was skipped, or taken from the wrong template, would show.
        /// </summary>
        [SerializeField] private int magazines = 2;
        public readonly Vector3 grip = new(0, 1, 0);

        public int Magazines => magazines;
        public void SetMagazines(int count) => magazines = count;
    }

    // Copies a second template while its own fields are copied: the inner clone must not disturb the outer one.
    public sealed class Spawner : Armed
    {
        public Transform? self;
        public GameObject? inner;
        public GameObject? spawned;

        protected internal override void CopyFrom(Component source, ObjectCloner cloner)
        {
            // Must come first: it fills inner on this copy, which the next line tests. The nested
            // Clone then runs while the outer copy is still in progress, so both are under way at
            // once.
            base.CopyFrom(source, cloner);
            if (inner is not null) spawned = ObjectCloner.Clone(inner);
        }
    }

    [Fact]
    public void Inherited_and_read_only_fields_are_copied_and_a_clone_inside_a_clone_keeps_both_apart()
    {
        var inner = new GameObject("inner");
        var innerArmed = inner.AddComponent<Armed>();
        innerArmed.SetMagazines(9);
        var template = new GameObject("spawner");
        var spawner = template.AddComponent<Spawner>();
        spawner.self = template.Transform;
        spawner.inner = inner;
        spawner.SetMagazines(4);
        typeof(Armed).GetField(nameof(Armed.grip))!.SetValue(spawner, new Vector3(2, 3, 4));   // read-only, as loaded data sets it

        GameObject copy = ObjectCloner.Clone(template);
        var copied = copy.GetComponent<Spawner>()!;

        Assert.Equal(4, copied.Magazines);
        Assert.Equal(new Vector3(2, 3, 4), copied.grip);
        Assert.Same(copy.Transform, copied.self);
        // The inner template is not part of the spawner's tree, so the field still refers to it,
        // while spawned is the separate object made by the nested clone.
        Assert.Same(inner, copied.inner);
        Assert.NotNull(copied.spawned);
        Assert.NotSame(inner, copied.spawned);
        Assert.Equal(9, copied.spawned!.GetComponent<Armed>()!.Magazines);

        // A later clone starts from empty tables: nothing of the last one is remapped into it.
        GameObject again = ObjectCloner.Clone(template);
        // The second copy must refer to its own root. A mapping left over from the first clone
        // would lead to copy.Transform instead.
        Assert.Same(again.Transform, again.GetComponent<Spawner>()!.self);
    }
}
