/*
 * Pins down the engine's behaviour: the order of component moments, activation and destruction,
 * transforms, queries, messages, routines, clocks and random numbers. The test classes derive from
 * EngineTest and share a pattern: build objects, run frames with Frames or W.RunSeconds, then
 * compare what small helper components wrote into a list or counter. Order matters in those lists,
 * so a change to the engine's scheduling shows up here as a changed sequence. The allocation tests
 * first run the same path once to get it compiled, then compare the thread's allocated bytes
 * before and after the call under test.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Tests.Engine;

/// <summary>Records every moment it receives into a shared journal.</summary>
public class Probe : Component
{
    public List<string>? Journal;
    public string Label = "";
    public int Updates;

    /// <summary>
    /// With no Journal set the moment is dropped silently, so a probe has to get its Journal before
    /// it is activated if Awake and OnEnable are to be recorded.
    /// </summary>
    void Note(string m) => Journal?.Add(Label + "." + m);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    /// <summary>
    /// Counts each call but notes only the first, which keeps the journal short over many frames.
    /// LateUpdate follows the same counter, so it is noted while Updates is still 1.
    /// </summary>
    protected internal override void Update() { Updates++; if (Updates == 1) Note("Update"); }
    protected internal override void LateUpdate() { if (Updates == 1) Note("LateUpdate"); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

public class CoreTests : EngineTest
{
    readonly List<string> _j = new();

    /// <summary>
    /// Activation comes last, so under an active parent the journal already holds this label's
    /// Awake and OnEnable on return. Under an inactive parent nothing is recorded until that parent
    /// is switched on.
    /// </summary>
    Probe Make(string label, Transform? parent = null)
    {
        var go = new GameObject(label);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.SetActive(false); // so the probe's fields are set before its creation moments
        var p = go.AddComponent<Probe>();
        p.Journal = _j;
        p.Label = label;
        go.SetActive(true);
        return p;
    }

    [Fact]
    public void Moments_run_in_order_for_an_object_and_its_child()
    {
        // a template builds the whole hierarchy before any creation moment runs, so fields are set by then
        var t = new Template("pair", () =>
        {
            var root = new GameObject("root");
            var rp = root.AddComponent<Probe>();
            rp.Journal = _j;
            rp.Label = "root";
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform, false);
            var cp = child.AddComponent<Probe>();
            cp.Journal = _j;
            cp.Label = "child";
            return root;
        });
        var go = EngineObject.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        // Creation goes object by object: the root gets both Awake and OnEnable before the child
        // gets either.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, _j);
        _j.Clear();

        Frames(1);
        // Within a frame the order is by moment instead: Start for both objects, then Update for
        // both, then LateUpdate for both, parent before child each time.
        Assert.Equal(new[] { "root.Start", "child.Start", "root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate" }, _j);
        _j.Clear();

        go.SetActive(false);
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable" }, _j);
        _j.Clear();
        go.SetActive(true);
        Assert.Equal(new[] { "root.OnEnable", "child.OnEnable" }, _j); // no second Awake or Start
        _j.Clear();

        EngineObject.Destroy(go);
        // The variable still holds its reference, so this passes only because the engine's ==
        // treats a destroyed object as null. No frame has run since Destroy: called outside a
        // frame, it acts at once.
        Assert.True(go == null);
        // Disabling runs from the root down, destruction from the child up, so a parent still
        // exists while its child handles OnDestroy.
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable", "child.OnDestroy", "root.OnDestroy" }, _j);
    }

    /// <summary>Looks for the probe below it and notes whether its child counts as active, when switched on.</summary>
    public class ChildWatcher : Component
    {
        public Probe? Found;
        public bool ChildActive;

        protected internal override void OnEnable()
        {
            // Both lines look below this object while its own switch-on is still in progress, so
            // they record whether the children already count as active at that point. Children[0]
            // needs a child to be attached before the first activation.
            Found = GetComponentInChildren<Probe>();
            ChildActive = Transform.Children[0].GameObject.ActiveInHierarchy;
        }
    }

    [Fact]
    public void A_component_switched_on_with_its_object_finds_its_children_on()
    {
        var root = new GameObject("root");
        // Switched off before the watcher is added, so its OnEnable waits until the children are
        // in place.
        root.SetActive(false);
        var watcher = root.AddComponent<ChildWatcher>();
        var child = Make("child", root.Transform);
        var off = Make("off", child.Transform);
        off.GameObject.SetActive(false);
        _j.Clear();

        // the first switch-on (creation moments) and a later one alike
        foreach (var pass in new[] { "first", "again" })
        {
            root.SetActive(true);
            Assert.True(watcher.ChildActive, pass);
            Assert.Same(child, watcher.Found);
            Assert.False(off.GameObject.ActiveInHierarchy, pass); // switched off itself: stays off
            root.SetActive(false);
            Assert.False(child.GameObject.ActiveInHierarchy);
        }
        // Two passes give one Awake but two OnEnable and OnDisable pairs. The probe labelled "off"
        // is absent, because its own switch stayed off while the root went on.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.OnDisable", "child.OnEnable", "child.OnDisable" }, _j);
    }

    /// <summary>
    /// Make already enables the probe, and disabling it before a frame has run keeps Start back for
    /// both idle frames. Start then comes with the first enabled frame, and switching off and on
    /// again brings no second one. The two enabled frames give Updates 2.
    /// </summary>
    [Fact]
    public void Start_waits_for_the_first_enabled_frame_and_runs_once()
    {
        var p = Make("p");
        p.Enabled = false;
        Frames(2);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable" }, _j);
        p.Enabled = true;
        Frames(1);
        p.Enabled = false;
        p.Enabled = true;
        Frames(1);
        Assert.Equal(1, _j.Count(x => x == "p.Start"));
        Assert.Equal(2, p.Updates);
    }

    [Fact]
    public void Inactive_parent_keeps_child_asleep_until_activated()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = Make("child", parent.Transform);
        Assert.Empty(_j);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // Find passes over objects that are inactive through a parent, not just those switched off
        // themselves; the same name is found once the parent is on.
        Assert.Null(GameObject.Find("child"));
        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, _j);
        Assert.NotNull(GameObject.Find("child"));
    }

    /// <summary>
    /// Here Destroy is called from inside an Update, so the object lives on until the frame ends.
    /// Called between frames, as in the hierarchy test above, it takes effect immediately.
    /// </summary>
    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame()
    {
        var victim = Make("victim");
        var killer = new GameObject("killer").AddComponent<KillOnUpdate>();
        killer.Target = victim.GameObject;
        Frames(1);
        Assert.True(killer.StillThereAfterDestroy); // not yet gone within the frame
        Assert.True(victim.IsDestroyed);
        Assert.Equal(1, victim.Updates); // it still got this frame
        Assert.Contains("victim.OnDestroy", _j);
    }

    class KillOnUpdate : Component
    {
        public GameObject? Target;
        /// <summary>
        /// Read straight after Destroy through the engine's own null comparison, so true means the
        /// object was still alive at that moment and not merely still referenced.
        /// </summary>
        public bool StillThereAfterDestroy;
        protected internal override void Update()
        {
            // Also true for a destroyed target, so a later frame would leave the recorded answer
            // alone.
            if (Target == null) return;
            EngineObject.Destroy(Target);
            StillThereAfterDestroy = Target != null;
        }
    }

    class FailsOnUpdate : Component
    {
        /// <summary>
        /// Assert.Fail throws, and the engine catches it like other exceptions from a moment. The
        /// test would stay green if nothing looked at the log.
        /// </summary>
        protected internal override void Update() => Assert.Fail("forced failure inside Update");
    }

    /// <summary>
    /// Three collectors show the three outcomes of Verify: an unexpected error fails, an error
    /// containing the expected text passes, and an expected text that never arrives fails too.
    /// </summary>
    [Fact]
    public void A_failure_inside_a_moment_fails_the_test_unless_expected()
    {
        // the engine catches it and logs an error; the fixture's collector is what turns that into a failure
        var faults = new LogFaults();
        new GameObject("thrower").AddComponent<FailsOnUpdate>();
        Frames(1);
        var ex = Assert.ThrowsAny<Xunit.Sdk.XunitException>(faults.Verify);
        Assert.Contains("forced failure inside Update", ex.Message);

        var expected = new LogFaults();
        expected.Expect("forced failure");
        Frames(1);
        expected.Verify();

        // No frame runs between making this collector and verifying it, so the failure can only
        // come from the expectation that was not met.
        var missing = new LogFaults();
        missing.Expect("a line that never comes");
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(missing.Verify);
        ExpectFault("forced failure inside Update"); // this test's own collector saw both frames
    }

    [Fact]
    public void Finding_sees_active_objects_only()
    {
        var a = new GameObject("a") { Tag = "enemy" };
        var b = new GameObject("b") { Tag = "enemy" };
        b.AddComponent<Probe>();
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("enemy").Length);
        b.SetActive(false);
        Assert.Single(GameObject.FindGameObjectsWithTag("enemy"));
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
        // Changing the tag moves the object at once: "enemy" now has only the inactive b, so that
        // search is empty, while "friend" finds a.
        a.Tag = "friend";
        Assert.Empty(GameObject.FindGameObjectsWithTag("enemy"));
        Assert.Same(a, GameObject.FindWithTag("friend"));
    }

    /// <summary>
    /// The first search returns nothing, yet it has to leave the list with room for all 12 tagged
    /// objects, active or not. The second search then adds 12 entries without growing the list,
    /// which is what the zero bytes prove.
    /// </summary>
    [Fact]
    public void A_tag_search_into_a_kept_list_sizes_it_for_every_object_of_the_tag()
    {
        var soldiers = new List<GameObject>();
        for (int i = 0; i < 12; i++) soldiers.Add(new GameObject("s" + i) { Tag = "enemy" });
        for (int i = 0; i < 12; i++) soldiers[i].SetActive(false); // waiting in their pool
        var found = new List<GameObject>();
        GameObject.FindGameObjectsWithTag("enemy", found); // while loading
        Assert.Empty(found);

        for (int i = 0; i < 12; i++) soldiers[i].SetActive(true); // the whole wave is in
        long before = GC.GetAllocatedBytesForCurrentThread();
        GameObject.FindGameObjectsWithTag("enemy", found);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Compares order as well as content: the results come in the order the objects were made.
        Assert.Equal(soldiers, found);
    }

    /// <summary>
    /// The parent stands at x = 10 facing +X, so a child 2 ahead of it lands at x = 10 + 2 = 12 and
    /// faces right.
    /// </summary>
    [Fact]
    public void World_transforms_follow_parents()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = VMath.Euler(0, 90, 0); // facing +X
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2); // two metres ahead
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(VMath.Right, child.Transform.Forward);

        // Detaching with keepWorld must turn the world position into the new local one. The parent
        // is then moved to the origin, which would drag the child along if any link were left.
        child.Transform.SetParent(null, keepWorld: true);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        parent.Transform.Position = Vector3.Zero;
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void A_pose_set_in_one_call_lands_where_the_two_setters_put_it_and_moves_the_children()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(3, 1, -2);
        parent.Transform.Rotation = VMath.Euler(10, 70, -5);
        // Uneven scale together with a turned parent makes the conversion from world to local
        // depend on the order of its steps, so a shortcut in the combined setter would show.
        parent.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var one = new GameObject("one");
        var two = new GameObject("two");
        one.Transform.SetParent(parent.Transform, false);
        two.Transform.SetParent(parent.Transform, false);
        var tip = new GameObject("tip");
        tip.Transform.SetParent(one.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Reading the position brings the tip's world pose up to date. Without this read the last
        // check could pass even if the combined setter forgot to mark the children as out of date.
        _ = tip.Transform.Position;

        var at = new Vector3(-4, 2, 7);
        var facing = VMath.Euler(0, -30, 20);
        one.Transform.SetPositionAndRotation(at, facing);
        two.Transform.Position = at;
        two.Transform.Rotation = facing;

        // Exact equality, not AssertNear: the combined call has to arrive at the very same local
        // values as the two separate setters.
        Assert.Equal(two.Transform.LocalPosition, one.Transform.LocalPosition);
        Assert.Equal(two.Transform.LocalRotation, one.Transform.LocalRotation);
        AssertNear(at, one.Transform.Position);
        // The tip sits at local (0, 0, 1) under "one", so transforming that point by the moved
        // parent gives the place where the tip must now be.
        AssertNear(one.Transform.TransformPoint(new Vector3(0, 0, 1)), tip.Transform.Position);
    }

    /// <summary>
    /// PeekWorld has to agree exactly with the Position, Rotation and LossyScale getters, both for
    /// a transform whose world pose is out of date and for one just brought up to date.
    /// </summary>
    [Fact]
    public void A_peek_at_the_world_pose_gives_what_the_getters_give_moved_or_not()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.Transform.SetParent(root.Transform, false);
        mid.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        mid.Transform.LocalPosition = new Vector3(0, 1, 0);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(mid.Transform, false);
        leaf.Transform.LocalPosition = new Vector3(0.3f, 0, 2);
        leaf.Transform.LocalRotation = VMath.Euler(10, 30, 0);
        leaf.Transform.LocalScale = new Vector3(1, 3, 1);
        var other = new GameObject("other");
        other.Transform.SetParent(mid.Transform, false);

        for (int i = 0; i < 3; i++)
        {
            // Moving the root puts everything below it out of date again, so each round tests a
            // fresh move: the first at (10, 0, 0) with yaw 90, the last at (12, 0, -2) with yaw
            // 124.
            root.Transform.Position = new Vector3(10 + i, 0, -i);
            root.Transform.Rotation = VMath.Euler(0, 90 + 17 * i, 5);
            // leaf out of date (a peek first), other up to date (getters first)
            _ = other.Transform.Position;
            // The peek must come before the getters here. They would bring the leaf up to date
            // first, and the out-of-date path would go untested.
            leaf.Transform.PeekWorld(out var p, out var r, out var s);
            Assert.Equal(leaf.Transform.Position, p);
            Assert.Equal(leaf.Transform.Rotation, r);
            Assert.Equal(leaf.Transform.LossyScale, s);
            other.Transform.PeekWorld(out p, out r, out s);
            Assert.Equal(other.Transform.Position, p);
            Assert.Equal(other.Transform.Rotation, r);
            root.Transform.PeekWorld(out p, out r, out _);
            Assert.Equal(root.Transform.Position, p);
            Assert.Equal(root.Transform.Rotation, r);
        }
    }

    [Fact]
    public void A_version_read_changes_after_any_move_above_and_stays_put_otherwise()
    {
        // root > a > a1 > a2, root > b > b1: random moves, reads, world-pose reads and re-parenting, checked against
        // what a reader must see: a new version after any change of the node or above it, the same one otherwise
        var names = new[] { "root", "a", "a1", "a2", "b", "b1" };
        var t = new Transform[names.Length];
        for (int i = 0; i < names.Length; i++) t[i] = new GameObject(names[i]).Transform;
        t[1].SetParent(t[0], false);
        t[2].SetParent(t[1], false);
        t[3].SetParent(t[2], false);
        t[4].SetParent(t[0], false);
        t[5].SetParent(t[4], false);
        // Holds the version last seen for each node, null until its first read. "changed" tells
        // whether the node or something above it has moved since that read.
        var read = new int?[names.Length];
        var changed = new bool[names.Length];
        // A fixed seed repeats the same 4000 steps on each run, so a failure can be reproduced.
        var rng = new System.Random(5);
        for (int step = 0; step < 4000; step++)
        {
            int n = rng.Next(names.Length);
            switch (rng.Next(4))
            {
                case 0:
                    t[n].LocalPosition = new Vector3(rng.Next(5), rng.Next(5), rng.Next(5));
                    // Relies on IsChildOf being true for the node itself as well as for those
                    // below it. A write that happens to repeat the old position is marked too, so
                    // it must also give a new version.
                    for (int k = 0; k < names.Length; k++) if (t[k].IsChildOf(t[n])) changed[k] = true;
                    break;
                case 1:
                    int v = t[n].Version;
                    if (read[n] is int before)
                    {
                        // Only inequality is asked for after a change. Versions need not rise by
                        // one, or rise at all.
                        if (changed[n]) Assert.NotEqual(before, v);
                        else Assert.Equal(before, v);
                    }
                    read[n] = v;
                    changed[n] = false;
                    break;
                case 2:
                    // the world pose, so some of the tree is up to date again
                    var expected = Vector3.Zero;
                    // Works the position out independently, from the node up: at each level rotate
                    // by the local rotation, then add the local position. Scale is left out
                    // because this tree keeps its default scale. Reading Position afterwards
                    // leaves part of the tree up to date, so later moves meet a mixture of both
                    // states.
                    for (var p = t[n]; p is not null; p = p.Parent) expected = Vector3.Transform(expected, Matrix4x4.CreateFromQuaternion(p.LocalRotation)) + p.LocalPosition;
                    AssertNear(expected, t[n].Position);
                    break;
                default:
                    // b1 hops between b and a2, keeping where it is
                    t[5].SetParent(t[5].Parent == t[4] ? t[3] : t[4]);
                    // A hop counts as a change although the world position stays the same. b1 has
                    // no children, so no other node needs marking.
                    changed[5] = true;
                    break;
            }
        }
    }

    /// <summary>
    /// Compares the rotations and not the angles, since different triples can describe the same
    /// rotation: a yaw of 200 may come back as -160.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(-20, 200, 10)]
    [InlineData(10, -90, -5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = VMath.Euler(x, y, z);
        var e = VMath.ToEuler(q);
        var q2 = VMath.Euler(e);
        Assert.True(VMath.Angle(q, q2) < 0.01f, $"{e}");
    }

    [Fact]
    public void Positive_yaw_turns_right_and_positive_pitch_looks_down()
    {
        AssertNear(VMath.Right, Vector3.Transform(VMath.Forward, VMath.Euler(0, 90, 0)));
        // Tilting forward by 30 degrees should give a Y of about -0.5; the check asks only for the
        // sign, which settles the direction of pitch.
        Assert.True(Vector3.Transform(VMath.Forward, VMath.Euler(30, 0, 0)).Y < 0f);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(VMath.Forward, VMath.LookRotation(new Vector3(1, 0, 1))));
    }

    [Fact]
    public void Clone_copies_fields_and_remaps_references_inside_the_hierarchy()
    {
        var src = new GameObject("src");
        var child = new GameObject("muzzle");
        child.Transform.SetParent(src.Transform, false);
        var other = new GameObject("outside");
        var holder = src.AddComponent<Holder>();
        holder.Muzzle = child.Transform;
        holder.Outside = other;
        holder.Value = 7;
        var copy = EngineObject.Instantiate(src, new Vector3(1, 2, 3), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal(7, h.Value);
        // The reference pointed inside the copied hierarchy, so the copy must point to its own
        // muzzle. The one to "outside" leads out of the hierarchy and stays as it was.
        Assert.Same(copy.Transform.Find("muzzle"), h.Muzzle);
        Assert.Same(other, h.Outside);
        // The source's Awake ran when the component was added, making its count 1. The copy takes
        // over that 1 and its own Awake makes it 2; a skipped Awake would leave 1 and a doubled
        // one would give 3.
        Assert.Equal(holder.AwakeCount + 1, h.AwakeCount); // its own Awake, once
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    class Holder : Component
    {
        public Transform? Muzzle;
        public GameObject? Outside;
        public int Value;
        public int AwakeCount;
        protected internal override void Awake() => AwakeCount++;
    }

    interface ITargetable { }
    class Vehicle : Component { }
    class Truck : Vehicle, ITargetable { }
    class Tank : Truck { }
    class Crate : Component { }
    /// <summary>
    /// Used only by the first-query test below. Querying it in another test that runs earlier would
    /// mean the measured query is no longer the first.
    /// </summary>
    class Barrel : Component { }

    [Fact]
    public void Component_queries_match_by_type_base_class_and_interface()
    {
        var truck = new GameObject("truck");
        truck.AddComponent<Crate>();
        var t = truck.AddComponent<Truck>();
        var tank = new GameObject("tank");
        var k = tank.AddComponent<Tank>();
        var crate = new GameObject("crate").AddComponent<Crate>();

        // asked twice: the second answer comes from what the first one learned
        for (int pass = 0; pass < 2; pass++)
        {
            Assert.Same(t, truck.GetComponent<Vehicle>());
            Assert.Same(t, truck.GetComponent<Truck>());
            Assert.Same(t, truck.GetComponent<ITargetable>());
            Assert.Null(truck.GetComponent<Tank>());
            Assert.Same(k, tank.GetComponent<Vehicle>());
            Assert.Null(crate.GameObject.GetComponent<Vehicle>());
            Assert.Same(crate, crate.GameObject.GetComponent<Component>());
            var found = new List<Vehicle>();
            EngineObject.FindObjectsOfType(found);
            // A search by base class finds both derived kinds, in the order they were made, and
            // leaves out the crates.
            Assert.Equal(new Vehicle[] { t, k }, found);
        }

        // Whatever the two passes learned about types must not keep a destroyed component alive in
        // the answers: the truck's object loses its Vehicle and the tank becomes the only one
        // found.
        EngineObject.Destroy(t);
        World.Current.Frame(0.016f);
        Assert.Null(truck.GetComponent<Vehicle>());
        Assert.Same(k, EngineObject.FindObjectOfType<Vehicle>());
    }

    [Fact]
    public void A_first_query_of_a_new_kind_of_component_allocates_nothing()
    {
        var go = new GameObject("barrel");
        var barrel = go.AddComponent<Barrel>();
        go.AddComponent<Crate>();
        // Generic methods share their compiled code between reference types on .NET, so asking for
        // Truck also prepares the query for Barrel without ever asking for Barrel.
        Assert.Null(go.GetComponent<Truck>()); // the query itself is compiled by now
        long before = GC.GetAllocatedBytesForCurrentThread();
        var found = go.GetComponent<Barrel>();
        // Taken before the asserts, because their own allocations would otherwise be counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(barrel, found);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The tolerance applies to the distance between the points, not to each axis. A NaN coordinate
    /// fails as well, since comparing NaN with "less than" is false.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}

public class MessageTests : EngineTest
{
    /// <summary>
    /// OnHit, TakeDamage and Countdown are private, so messages have to find methods by name
    /// whatever their access. Countdown returns an IEnumerator and is run as a routine instead of
    /// being called and forgotten.
    /// </summary>
    class Receiver : Component
    {
        public readonly List<string> Got = new();
        void OnHit() => Got.Add("hit");
        void TakeDamage(float amount) => Got.Add("damage " + amount);
        public void Named(string s) => Got.Add("named " + s);
        IEnumerator Countdown() { Got.Add("cd start"); yield return null; Got.Add("cd end"); }
    }

    class Other : Component
    {
        public int Calls;
        void OnHit() => Calls++;
    }

    [Fact]
    public void A_message_reaches_every_component_with_that_method()
    {
        var go = new GameObject("x");
        var r = go.AddComponent<Receiver>();
        var o = go.AddComponent<Other>();
        go.SendMessage("OnHit");
        go.SendMessage("TakeDamage", 12.5f);
        go.SendMessage("TakeDamage", 3); // an int fits a float parameter
        go.SendMessage("Named", "a");
        Assert.Equal(new[] { "hit", "damage 12.5", "damage 3", "named a" }, r.Got);
        // Other has only OnHit; the TakeDamage and Named messages pass it by without complaint
        // while the receiver beside it answers.
        Assert.Equal(1, o.Calls);
    }

    class Pinged : Component
    {
        public int Calls;
        void OnPinged() => Calls++;
    }

    // the most derived method by a name answers, as before the table
    class PingedLater : Pinged
    {
        public int Own;
        /// <summary>
        /// The base method is private, so this is a separate method and not an override. Both match
        /// the name, and the lookup has to choose this one and call it alone.
        /// </summary>
        void OnPinged() => Own++;
    }

    [Fact]
    public void A_name_prepared_for_every_type_is_looked_up_at_a_types_first_attach_so_its_first_message_builds_nothing()
    {
        // Must come before the types are attached: the name is then looked up when PingedLater is
        // first added, outside the measured part, and not at the first message.
        Messages.PrepareForEveryType(new[] { "OnPinged" });
        var warm = new GameObject("warm");
        var first = warm.AddComponent<Pinged>();
        // Sends once through another type so that the sending code is already compiled when the
        // measurement starts.
        warm.SendMessage("OnPinged");
        Assert.Equal(1, first.Calls);

        var go = new GameObject("x");
        var later = go.AddComponent<PingedLater>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        go.SendMessage("OnPinged");
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((1, 0), (later.Own, later.Calls));
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_missing_receiver_is_silent_unless_required()
    {
        var go = new GameObject("x");
        go.SendMessage("Nobody");
        // Checked between the two sends, so the single line found afterwards must belong to the
        // send that required a receiver.
        Assert.Empty(Logged);
        go.SendMessage("Nobody", null, requireReceiver: true);
        Assert.Single(Logged);
    }

    /// <summary>
    /// The root has no receiver, so the broadcast must go down to the child. The routine runs to
    /// its first yield inside the call itself, which is why "cd start" is there before a frame has
    /// run.
    /// </summary>
    [Fact]
    public void A_message_to_a_routine_starts_it_and_broadcast_goes_down()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        var r = child.AddComponent<Receiver>();
        root.BroadcastMessage("Countdown");
        Assert.Equal(new[] { "cd start" }, r.Got);
        Frames(1);
        Assert.Equal(new[] { "cd start", "cd end" }, r.Got);
    }
}

public class RoutineTests : EngineTest
{
    class Timed : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator GameWait(float s) { yield return new WaitForSeconds(s); Log.Add("game " + Time.GameTime.ToString("0.00")); }
        public IEnumerator RealWait(float s) { yield return new WaitForSecondsRealtime(s); Log.Add("real"); }
        public IEnumerator Outer() { Log.Add("outer"); yield return StartCoroutine(Inner()); Log.Add("outer done"); }
        IEnumerator Inner() { yield return null; yield return null; Log.Add("inner done"); }
        public IEnumerator Forever() { while (true) { Log.Add("tick"); yield return null; } }
        public IEnumerator EndOfFrame() { yield return WaitForEndOfFrame.Instance; Log.Add("eof " + Time.FrameCount); }
        public void Ping() => Log.Add("ping " + Time.GameTime.ToString("0.00"));
        public void Rep() => Log.Add("rep");
    }

    Timed MakeTimed() => new GameObject("t").AddComponent<Timed>();

    /// <summary>
    /// 60 frames are one real second, enough for the real-time wait while game time stands still.
    /// Then 29 frames give about 0.483 s of game time and 31 give about 0.517 s. The gap around 0.5
    /// keeps rounding of the summed frame times from deciding the result.
    /// </summary>
    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_but_real_time_waits_run()
    {
        var t = MakeTimed();
        t.StartCoroutine(t.GameWait(0.5f));
        t.StartCoroutine(t.RealWait(0.5f));
        Time.TimeScale = 0f;
        Frames(60);
        Assert.Equal(new[] { "real" }, t.Log);
        Time.TimeScale = 1f;
        Frames(29);
        Assert.Single(t.Log);
        Frames(2);
        Assert.Equal(2, t.Log.Count);
        Assert.StartsWith("game 0.5", t.Log[1]);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_routines_stop_by_name()
    {
        var t = MakeTimed();
        t.StartCoroutine(t.Outer());
        t.StartCoroutine("Forever");
        Frames(3);
        // "outer" and the first "tick" come from the starts themselves. Frame 1 adds a tick, frame
        // 2 "inner done" and a tick, frame 3 "outer done" and a tick: the waiting routine resumes
        // one frame after the one it waited for has ended.
        Assert.Equal(new[] { "outer", "tick", "tick", "inner done", "tick", "outer done", "tick" }, t.Log);
        Assert.True(t.IsRoutineRunning("Forever"));
        t.StopCoroutine("Forever");
        int ticks = t.Log.Count(x => x == "tick");
        Frames(3);
        Assert.Equal(ticks, t.Log.Count(x => x == "tick"));
        Assert.Contains("outer done", t.Log);
    }

    /// <summary>
    /// Deactivation ends the routine for good, and switching the object on again does not resume
    /// it. In the second half the one line left is the tick logged by the start, before the object
    /// was destroyed.
    /// </summary>
    [Fact]
    public void Routines_die_with_their_object_deactivated_or_destroyed()
    {
        var t = MakeTimed();
        t.StartCoroutine(t.Forever());
        Frames(1);
        t.GameObject.SetActive(false);
        int n = t.Log.Count;
        t.GameObject.SetActive(true);
        Frames(3);
        Assert.Equal(n, t.Log.Count);

        var u = MakeTimed();
        u.StartCoroutine(u.Forever());
        EngineObject.Destroy(u.GameObject);
        Frames(2);
        Assert.Single(u.Log);
    }

    [Fact]
    public void End_of_frame_waits_resume_in_the_same_frame()
    {
        var t = MakeTimed();
        // Uses up frame 1, so the routine starts during frame 2. "eof 2" shows that it resumed in
        // that frame; a frame later it would have logged 3.
        Frames(1);
        var go = new GameObject("starter").AddComponent<StartsInUpdate>();
        go.T = t;
        Frames(1);
        Assert.Equal(new[] { "eof 2" }, t.Log);
    }

    class StartsInUpdate : Component
    {
        public Timed T = null!;
        /// <summary>
        /// Limits the start to one frame, otherwise each further Update would launch another
        /// routine.
        /// </summary>
        bool _done;
        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            T.StartCoroutine(T.EndOfFrame());
        }
    }

    class MatchEnd : Component
    {
        public int Steps;
        public IEnumerator Warm() { yield return null; }
        public IEnumerator Results() { Steps++; yield return null; Steps++; }
    }

    [Fact]
    public void An_iterator_made_while_loading_starts_in_play_without_allocating_under_its_method_name()
    {
        var end = new GameObject("gui").AddComponent<MatchEnd>();
        end.StartCoroutine(end.Warm()); // the start path itself is compiled by now
        Frames(2);
        // Calling the method only makes the iterator object and runs none of its body. That
        // allocation therefore falls before the measurement, and Steps is still 0.
        var results = end.Results();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var r = end.StartCoroutine(results);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal("Results", r.Name);
        Assert.True(end.IsRoutineRunning("Results"));
        Frames(1);
        // The start ran the body to its yield, making Steps 1, and the frame took it to 2.
        Assert.Equal(2, end.Steps);
    }

    [Fact]
    public void A_finished_routines_handle_is_never_handed_out_again()
    {
        var t = MakeTimed();
        var first = t.StartCoroutine(t.EndOfFrame());
        Frames(2);
        Assert.True(first.IsDone);
        // the reserve hands out fresh handles only: one kept after its routine ended still means that routine
        for (int i = 0; i < RoutineScheduler.DefaultReserve + 2; i++)
        {
            var next = t.StartCoroutine(t.Forever());
            Assert.NotSame(first, next);
            // Stopping through the old handle must do nothing. If it had been reused, this would
            // stop the new routine and the next check would fail.
            t.StopCoroutine(first);
            Assert.False(next.IsDone);
            t.StopCoroutine(next);
        }
    }

    [Fact]
    public void A_scene_load_makes_again_the_handles_the_last_level_took()
    {
        var t = MakeTimed();
        W.Routines.Reserve(40);
        for (int i = 0; i < 10; i++) t.StartCoroutine(t.EndOfFrame());
        // 40 handles in reserve less 10 starts leaves 30. Running the scene load in the next frame
        // has to fill the reserve up to 40 again.
        Assert.Equal(30, W.Routines.HandlesReady);
        W.Scenes.Register("next", _ => { });
        W.Scenes.LoadScene("next");
        Frames(1);
        Assert.Equal(40, W.Routines.HandlesReady);
    }

    [Fact]
    public void Delayed_calls_fire_on_game_time_repeat_and_cancel()
    {
        var t = MakeTimed();
        t.Invoke("Ping", 0.4f);
        t.InvokeRepeating("Rep", 0.1f, 0.1f);
        Assert.True(t.IsInvoking("Ping"));
        Time.TimeScale = 0f;
        Frames(60);
        Assert.Empty(t.Log);
        Time.TimeScale = 1f;
        W.RunSeconds(0.45f);
        Assert.Contains(t.Log, x => x.StartsWith("ping 0.4"));
        Assert.False(t.IsInvoking("Ping"));
        // In 0.45 s repeats fall due at 0.1, 0.2, 0.3 and 0.4, which makes 4. The range allows one
        // either way for the rounding of due times to whole frames.
        Assert.InRange(t.Log.Count(x => x == "rep"), 3, 5);
        t.CancelInvoke("Rep");
        int reps = t.Log.Count(x => x == "rep");
        W.RunSeconds(1f);
        Assert.Equal(reps, t.Log.Count(x => x == "rep"));
        // Without a name this asks about any delayed call: the single one has fired and the
        // repeating one is cancelled, so nothing is pending.
        Assert.False(t.IsInvoking());
    }
}

/// <summary>Routine bodies written as state machines, kept by their component and started again and again.</summary>
public class RoutineBodyTests : EngineTest
{
    /// <summary>Logs "name0", waits, logs "name1", waits a routine of its owner's, logs "name2".</summary>
    sealed class Steps : RoutineBody
    {
        readonly Owner _owner;
        /// <summary>
        /// Built once in the constructor, because joining strings in MoveNext would allocate and
        /// spoil the zero-byte checks on starting a body.
        /// </summary>
        readonly string[] _lines;
        /// <summary>
        /// Chosen by each test: a timed wait to watch a run in progress, a zero wait that is over
        /// at once, or the end of the frame.
        /// </summary>
        public YieldInstruction? FirstWait;

        public Steps(Owner owner, string label) : base("Steps")
        {
            _owner = owner;
            _lines = new[] { label + "0", label + "1", label + "2" };
        }

        /// <summary>
        /// Works like a hand-written iterator: each step sets Current to what to wait for, moves
        /// State on and returns true. It never sets State back to 0 itself; a new start has to do
        /// that for the kept body to run again.
        /// </summary>
        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    _owner.Log.Add(_lines[0]);
                    Current = FirstWait;
                    State = 1;
                    return true;
                case 1:
                    _owner.Log.Add(_lines[1]);
                    // The body waits on the handle of the inner routine, so its last line cannot
                    // appear before "inner".
                    Current = _owner.StartCoroutine(_owner.Inner());
                    State = 2;
                    return true;
                case 2:
                    _owner.Log.Add(_lines[2]);
                    // No case matches 3, so a further call falls through to the final return and
                    // logs nothing.
                    State = 3;
                    return false;
            }
            return false;
        }
    }

    sealed class Owner : Component
    {
        public readonly List<string> Log = new();
        public Steps? Body;
        public bool RestartEveryFrame;
        public IEnumerator Inner() { yield return null; Log.Add("inner"); }
        public IEnumerator Restarter()
        {
            while (true)
            {
                // Restarts the body from within another routine's step, so the scheduler's list
                // changes while it is being run through.
                if (RestartEveryFrame) StartCoroutine(Body!);
                yield return null;
            }
        }
    }

    static Owner Make() => new GameObject("o").AddComponent<Owner>();

    [Fact]
    public void A_body_runs_like_an_iterator_and_starts_again_from_its_first_step_with_the_same_handle()
    {
        var o = Make();
        o.Body = new Steps(o, "s") { FirstWait = new WaitForSeconds(0.1f) };
        // 0.2 s covers the 0.1 s wait plus the few frames that the inner routine and the last step
        // need.
        var first = o.StartCoroutine(o.Body);
        Assert.Equal(new[] { "s0" }, o.Log);
        W.RunSeconds(0.2f);
        Assert.Equal(new[] { "s0", "s1", "inner", "s2" }, o.Log);
        Assert.True(first.IsDone);
        Assert.False(o.IsRoutineRunning("Steps"));

        // started again mid-run: back to the first step, the earlier run gone
        o.Log.Clear();
        var again = o.StartCoroutine(o.Body);
        // A kept body brings the same handle back on each start, unlike an iterator, whose start
        // takes a fresh one. A holder of the old handle therefore sees the new run, and IsDone
        // goes back to false.
        Assert.Same(first, again);
        Assert.False(again.IsDone);
        Assert.True(o.IsRoutineRunning("Steps"));
        o.StartCoroutine(o.Body);
        Assert.Equal(new[] { "s0", "s0" }, o.Log);
        W.RunSeconds(0.2f);
        // Two starts give "s0" twice but the later lines only once. The second start replaced the
        // first run; it did not add another beside it.
        Assert.Equal(new[] { "s0", "s0", "s1", "inner", "s2" }, o.Log);

        // stopped by its name, as an iterator method's routine is
        o.Log.Clear();
        o.StartCoroutine(o.Body);
        o.StopCoroutine("Steps");
        W.RunSeconds(0.2f);
        Assert.Equal(new[] { "s0" }, o.Log);
    }

    [Fact]
    public void A_body_restarted_by_a_routine_ahead_of_it_runs_once_per_frame_not_twice()
    {
        var o = Make();
        // a zero wait is over at once: a body left in its old place would run on in the same pass
        o.Body = new Steps(o, "b") { FirstWait = new WaitForSeconds(0f) };
        // Started ahead of the body so that it runs first in each pass. The flag is still off
        // here, which leaves the first start of the body to the next line.
        o.StartCoroutine(o.Restarter());
        o.StartCoroutine(o.Body);
        o.RestartEveryFrame = true;
        o.Log.Clear();
        for (int f = 0; f < 5; f++)
        {
            Frames(1);
            // The restart logs "b0", and the body has to wait for the next frame. If it were still
            // reached later in this pass, the zero wait would be over and "b1" would follow at
            // once.
            Assert.Equal(new[] { "b0" }, o.Log);
            o.Log.Clear();
        }
        o.RestartEveryFrame = false;
        Frames(3);
        Assert.Equal(new[] { "b1", "inner", "b2" }, o.Log);
    }

    [Fact]
    public void A_body_made_ahead_of_play_allocates_nothing_at_its_first_start()
    {
        var o = Make();
        o.Body = new Steps(o, "a") { FirstWait = WaitForEndOfFrame.Instance };
        for (int i = 0; i < 20; i++)
        {
            o.StopCoroutine(o.StartCoroutine(o.Body));
            // Clear keeps the list's capacity, so the line logged during the measured start fits
            // without growing the list.
            o.Log.Clear();
            Frames(1);
        }
        // Made before the measurement, so what the constructor allocates is not counted. The start
        // itself must then find everything it needs ready, though this body has never run.
        var fresh = new Steps(o, "b") { FirstWait = WaitForEndOfFrame.Instance };
        long before = GC.GetAllocatedBytesForCurrentThread();
        var handle = o.StartCoroutine(fresh);
        o.StopCoroutine(handle);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(handle.IsDone);
    }

    /// <summary>
    /// Unlike the first-start test, the measured part includes a frame after each stop, so the
    /// scheduler's clearing away of the stopped run must not allocate either.
    /// </summary>
    [Fact]
    public void Starting_a_kept_body_again_allocates_nothing()
    {
        var o = Make();
        o.Body = new Steps(o, "a") { FirstWait = WaitForEndOfFrame.Instance };
        void Cycle()
        {
            var handle = o.StartCoroutine(o.Body);
            o.Log.Clear();
            o.StopCoroutine(handle);
            Frames(1);
        }
        for (int i = 0; i < 20; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class AllocationProbeTests : EngineTest
{
    sealed class Garbage : Component
    {
        public int Bytes;
        public object? Last;
        public Template? Make;
        protected internal override void Update()
        {
            // With Bytes left at 0 this still makes an empty array object, so a Garbage component
            // books some bytes in each Update.
            Last = new byte[Bytes];
            if (Make is not null) EngineObject.Instantiate(Make);
        }
    }

    sealed class Tidy : Component
    {
        public int Count;
        protected internal override void Update() => Count++;
    }

    /// <summary>
    /// Both Garbage components book under one key, since it holds the stage and type but no object.
    /// The ten large arrays come to 10 x 4,024 = 40,240 bytes, the lower bound; the maker's empty
    /// arrays fall into the margin above it. The crates are booked under Instantiate with the
    /// template's name.
    /// </summary>
    [Fact]
    public void Each_component_books_its_own_bytes_and_a_template_made_inside_books_apart()
    {
        var heavy = new GameObject("heavy").AddComponent<Garbage>();
        heavy.Bytes = 4000;
        var maker = new GameObject("maker").AddComponent<Garbage>();
        maker.Make = new Template("Crate", () => new GameObject("crate"));
        new GameObject("tidy").AddComponent<Tidy>();
        // Runs Start and compiles the updates before the probe is attached, so their one-time
        // costs are not booked.
        Frames(2);
        var probe = new AllocationProbe();
        W.AllocationProbe = probe;
        Frames(10);
        W.AllocationProbe = null;

        // A source that was never booked reads as 0, so the check for Tidy holds whether the probe
        // leaves it out or records zero.
        long Booked(AllocationProbe.Stage stage, Type type, string? name = null)
            => probe.Bytes.TryGetValue(new AllocationProbe.Source(stage, type, name), out var b) ? b : 0;
        // a 4,000-byte array is 4,024 bytes with its header and length on a 64-bit runtime
        Assert.InRange(Booked(AllocationProbe.Stage.Update, typeof(Garbage)), 10 * 4000 + 10 * 24, 10 * 4000 + 10 * 24 + 10 * 64 * 20);
        Assert.Equal(0, Booked(AllocationProbe.Stage.Update, typeof(Tidy)));
        Assert.True(Booked(AllocationProbe.Stage.Instantiate, typeof(Template), "Crate") > 0);
        // One crate per probed frame makes 10; the two made in the warm-up frames are not counted.
        Assert.Equal(10, probe.Calls[new AllocationProbe.Source(AllocationProbe.Stage.Instantiate, typeof(Template), "Crate")]);
    }
}

public class TimeAndRandomTests : EngineTest
{
    /// <summary>
    /// Sixty default frames make one second, compared to three decimals because the clock is a sum
    /// of rounded steps. At scale zero DeltaTime is 0 while UnscaledDeltaTime still gives the
    /// frame's 1/60 s.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_game_time_but_not_real_time()
    {
        Frames(60);
        Assert.Equal(1f, Time.GameTime, 3);
        Time.TimeScale = 0f;
        Frames(60);
        Assert.Equal(1f, Time.GameTime, 3);
        Assert.Equal(2f, Time.RealtimeSinceStartup, 3);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(1f / 60f, Time.UnscaledDeltaTime, 5);
    }

    /// <summary>
    /// The counts go 2, 2 + 8 = 10, then 10 + 1 = 11. Of the 20 steps due in the slow frame 12 are
    /// dropped; carried over, they would push the last count past 11. With time scale zero no time
    /// builds up and no step runs.
    /// </summary>
    [Fact]
    public void Fixed_steps_accumulate_and_a_slow_frame_cannot_spiral()
    {
        var f = new GameObject("f").AddComponent<FixedCounter>();
        Frames(1, 1f / 30f); // Start happens this frame, then two steps
        Assert.Equal(2, f.Steps);
        Frames(1, 5f); // clamped to 1/3 s (20 steps due), capped at 8 and the rest dropped
        Assert.Equal(10, f.Steps);
        Frames(1);
        Assert.Equal(11, f.Steps); // no backlog carried into the next frame
        Time.TimeScale = 0f;
        int s = f.Steps;
        Frames(10);
        Assert.Equal(s, f.Steps);
    }

    class FixedCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Random_ranges_follow_the_game_rules()
    {
        Rand.Seed(42);
        // An empty or reversed integer range returns its lower bound argument and does not throw.
        Assert.Equal(5, Rand.Range(5, 5));
        Assert.Equal(5, Rand.Range(5, 2));
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Rand.Range(0, 3);
            Assert.InRange(v, 0, 2);
            seen.Add(v);
            float f = Rand.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        // The upper bound is exclusive for integers, so 0 to 3 gives 0, 1 and 2, and over 2000
        // draws all three have to turn up.
        Assert.Equal(3, seen.Count);
        Rand.Seed(7);
        int a = Rand.Range(0, 1000);
        // The same seed must restart the sequence, so the first draw after it repeats.
        Rand.Seed(7);
        Assert.Equal(a, Rand.Range(0, 1000));
    }
}
