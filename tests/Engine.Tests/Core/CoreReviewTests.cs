/*
 * Puts small worlds through awkward sequences and checks the outcome: callbacks that move, spawn,
 * switch off or destroy objects while the engine is working through them, waits already over,
 * nested world locals, odd paths, non-finite preferences, and copies of unusual fields. Helper
 * behaviours cause the disturbance from inside their own callbacks. A Recorder attached through
 * AddRecorder writes "label.Callback" entries to a list, which the assertions read afterwards.
 * Objects are set up inside the world's Enter scope, and where frames are run, that happens after
 * the scope is left.
 */
using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Routines;

namespace Zav.Engine.Tests.Core;

/// <summary>Faults found reviewing the engine core, each kept from coming back.</summary>
[Collection(LogCapture.Collection)]
public class CoreReviewTests
{
    /// <summary>
    /// The statics have to be set before AddComponent, because the recorder is created inside that
    /// call and may already wake there. They are cleared even if it throws, so a recorder added
    /// elsewhere cannot write to this journal.
    /// </summary>
    static Recorder AddRecorder(SceneObject o, List<string> journal, string label)
    {
        Recorder.NextJournal = journal;
        Recorder.NextLabel = label;
        try { return o.AddComponent<Recorder>(); }
        finally { Recorder.NextJournal = null; Recorder.NextLabel = null; }
    }

    sealed class DeactivatesOnAwake : Behaviour
    {
        protected internal override void Awake() => SceneObject.SetActive(false);
    }

    /// <summary>
    /// The parent starts inactive so that nothing wakes during setup, and the component that
    /// switches it off is added before the recorder. OnEnable and Update are ruled out for parent
    /// and child; whether Awake ran is left open.
    /// </summary>
    [Fact]
    public void An_object_switched_off_by_a_waking_component_wakes_nothing_else()
    {
        var world = TestWorld.Create(fixedDeltaTime: 0);
        var journal = new List<string>();
        SceneObject parent, child;
        using (world.Enter())
        {
            parent = new SceneObject("parent");
            parent.SetActive(false);
            parent.AddComponent<DeactivatesOnAwake>();
            AddRecorder(parent, journal, "p");
            child = new SceneObject("child");
            child.Transform.SetParent(parent.Transform);
            AddRecorder(child, journal, "c");
            // Drops anything written during setup, so the journal covers only the activation and
            // the frames.
            journal.Clear();

            parent.SetActive(true);
        }
        world.RunFrames(2);

        Assert.False(parent.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
        Assert.DoesNotContain("p.OnEnable", journal);
        Assert.DoesNotContain("c.OnEnable", journal);
        Assert.DoesNotContain("p.Update", journal);
        Assert.DoesNotContain("c.Update", journal);
    }

    sealed class SpawnsOnStart : Behaviour
    {
        /// <summary>
        /// Lives on the spawner, but is filled by the recorder on the spawned object.
        /// </summary>
        public List<string> Journal = new();
        protected internal override void Start() => AddRecorder(new SceneObject("spawned"), Journal, "s");
    }

    /// <summary>
    /// Needs s.Start to be present, and each update callback to be either absent or later. With
    /// s.Awake, s.OnEnable, s.Start, s.Update, start is 2 and s.Update is 3, which passes; the
    /// missing s.FixedUpdate gives -1 and passes too.
    /// </summary>
    static void AssertStartComesFirst(List<string> journal)
    {
        var start = journal.IndexOf("s.Start");
        Assert.True(start >= 0, string.Join(", ", journal));
        foreach (var callback in new[] { "s.FixedUpdate", "s.Update", "s.LateUpdate" })
        {
            var first = journal.IndexOf(callback);
            Assert.True(first < 0 || first > start, $"{callback} before s.Start: {string.Join(", ", journal)}");
        }
    }

    [Fact]
    public void A_behaviour_spawned_in_a_start_gets_no_update_before_its_own_start()
    {
        // The fixed step equals the frame time used below, so fixed updates are exercised along
        // with the ordinary ones.
        var world = TestWorld.Create(fixedDeltaTime: 1.0 / 60);
        SpawnsOnStart spawner;
        using (world.Enter()) spawner = new SceneObject("spawner").AddComponent<SpawnsOnStart>();
        world.RunFrames(3, 1.0 / 60);
        AssertStartComesFirst(spawner.Journal);
        // Without this, a spawned object that never updated would pass the order check.
        Assert.Contains("s.Update", spawner.Journal);
    }

    /// <summary>
    /// The handler runs each frame, so the flag limits it to one spawn. By that phase the frame's
    /// updates are over but its late updates are not, so a LateUpdate could reach the object before
    /// its Start.
    /// </summary>
    [Fact]
    public void A_behaviour_spawned_after_the_updates_gets_no_late_update_before_its_start()
    {
        var world = TestWorld.Create(fixedDeltaTime: 0);
        var journal = new List<string>();
        var spawned = false;
        world.AddPhaseHandler(FramePhase.PostRoutines, () =>
        {
            if (spawned) return;
            spawned = true;
            AddRecorder(new SceneObject("spawned"), journal, "s");
        });
        world.RunFrames(3);
        AssertStartComesFirst(journal);
        Assert.Contains("s.LateUpdate", journal);
    }

    sealed class Host : Behaviour { }

    /// <summary>Counts its resumes; gives up after a thousand so a runaway loop fails instead of hanging.</summary>
    static IEnumerator CountResumes(int[] count, Func<object?> wait)
    {
        // The limit ends a routine that keeps being resumed within a single frame.
        while (count[0] < 1000)
        {
            count[0]++;
            yield return wait();
        }
    }

    public static TheoryData<string> ImmediateWaits => new() { "zero seconds", "negative seconds", "zero real seconds", "condition already true" };

    /// <summary>
    /// The last arm serves "condition already true", and would also take a misspelt kind.
    /// </summary>
    static object? ImmediateWait(string kind) => kind switch
    {
        "zero seconds" => Wait.Seconds(0),
        "negative seconds" => Wait.Seconds(-1),
        "zero real seconds" => Wait.RealSeconds(0),
        _ => Wait.Until(() => true),
    };

    [Theory]
    [MemberData(nameof(ImmediateWaits))]
    public void A_wait_that_is_already_over_resumes_a_routine_at_most_once_a_frame(string kind)
    {
        var world = TestWorld.Create(fixedDeltaTime: 0);
        var count = new int[1];
        using (world.Enter())
            new SceneObject("host").AddComponent<Host>().StartRoutine(CountResumes(count, () => ImmediateWait(kind)));
        // StartRoutine runs up to the first yield at once, so the count is 1 before any frame.
        Assert.Equal(1, count[0]);

        world.RunFrames(3);

        // One from the start plus at most one for each of three frames gives 4; at least 2 shows
        // that the wait did end. A routine resumed over and over in one frame would run to 1000.
        Assert.InRange(count[0], 2, 4);
    }

    [Fact]
    public void A_world_local_factory_that_reads_another_world_local_keeps_its_value()
    {
        var world = TestWorld.Create();
        WorldLocal<object>? inner = null;
        // The lambda captures the variable, not its value, so when it runs it reads the last world
        // local made by the loop below.
        var outer = new WorldLocal<List<object>>(() => [inner!.Get(world)]);
        // Slots taken later lie past the world's slot table, so the inner read grows the table
        // while the outer factory is running.
        for (var i = 0; i < 1000; i++) inner = new WorldLocal<object>(() => new object());

        var first = outer.Get(world);

        // Had the outer value been stored in the table that the inner read replaced, this second
        // Get would run the factory again and return another list.
        Assert.Same(first, outer.Get(world));
        Assert.Same(first[0], inner!.Get(world));
    }

    /// <summary>
    /// A slash at either end is ignored: "/Root/Child", "Root/Child/" and "Root/Child" all lead to
    /// the child, while a path that matches nothing gives null.
    /// </summary>
    [Theory]
    [InlineData("/Root", "Root")]
    [InlineData("/Root/Child", "Child")]
    [InlineData("Root/Child/", "Child")]
    [InlineData("Root/Child", "Child")]
    public void Find_takes_a_path_with_a_leading_or_trailing_slash(string path, string expected)
    {
        var world = TestWorld.Create();
        using var _ = world.Enter();
        var root = new SceneObject("Root");
        new SceneObject("Child").Transform.SetParent(root.Transform);

        Assert.Equal(expected, world.Scene.Find(path)?.Name);
        Assert.Null(world.Scene.Find("/Missing"));
    }

    [Fact]
    public void Preferences_holding_a_non_finite_float_still_save_and_load()
    {
        // The random part of the name keeps runs from sharing a file.
        var folder = Path.Combine(Path.GetTempPath(), "zav-tests", "core-review-prefs-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "prefs.json");
        try
        {
            var prefs = Preferences.AtFile(path);
            prefs.SetInt("volume", 7);
            // JSON has no number literal for NaN or infinity, so these values need another written
            // form to survive the round trip.
            prefs.SetFloat("ratio", float.NaN);
            prefs.SetFloat("far", float.PositiveInfinity);

            prefs.Save();

            var reloaded = Preferences.AtFile(path);
            Assert.Equal(7, reloaded.GetInt("volume"));
            // NaN is unequal to itself, hence IsNaN; the default of 1 would expose a value that
            // was not saved.
            Assert.True(float.IsNaN(reloaded.GetFloat("ratio", 1)));
            Assert.Equal(float.PositiveInfinity, reloaded.GetFloat("far"));
        }
        finally
        {
            // The folder may be missing if the test failed before saving.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    sealed class KeyedState : Behaviour
    {
        public Dictionary<string, int> counts = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<string> names = new(StringComparer.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_copy_keeps_the_key_comparers_of_its_dictionaries_and_sets()
    {
        var world = TestWorld.Create();
        using var _ = world.Enter();
        var original = new SceneObject("keyed").AddComponent<KeyedState>();
        original.counts["Gold"] = 3;
        original.names.Add("Anna");

        var copy = EngineObject.Instantiate(original);
        // With the comparer lost, "gold" would not match "Gold" and this read would throw. With it
        // kept, 3 becomes 4 under the one existing key.
        copy.counts["gold"] += 1;
        copy.names.Add("ANNA");

        Assert.Equal(4, copy.counts["GOLD"]);
        Assert.Single(copy.counts);
        Assert.Single(copy.names);
        Assert.Equal(3, original.counts["gold"]);
    }

    sealed class CollectionsState : Behaviour
    {
        public readonly OrderedDictionary<int, long> ordered = new();
        public readonly SortedDictionary<string, int> sorted = new(StringComparer.OrdinalIgnoreCase);
        public readonly SortedList<int, string> sortedList = new();
        public readonly SortedSet<int> sortedSet = new();
        public readonly Queue<int> queue = new();
    }

    /// <summary>
    /// Each change to the copy tests two things: that the original stays as it was, and that the
    /// copy kept its order. Key 5 goes after 9 and 2 in the ordered dictionary, "a" finds "A" and
    /// makes 1 into 11, and dequeuing 3 leaves 1 in the copy but both in the original.
    /// </summary>
    [Fact]
    public void A_copy_takes_its_own_ordered_sorted_and_queued_collections_in_their_order()
    {
        var world = TestWorld.Create();
        using var _ = world.Enter();
        var original = new SceneObject("collections").AddComponent<CollectionsState>();
        (original.ordered[9], original.ordered[2]) = (90, 20);
        original.sorted["b"] = 2;
        original.sorted["A"] = 1;
        original.sortedList[5] = "five";
        original.sortedSet.Add(7);
        original.queue.Enqueue(3);
        original.queue.Enqueue(1);

        var copy = EngineObject.Instantiate(original);
        copy.ordered[5] = 50;
        copy.sorted["a"] += 10;
        copy.sortedList[1] = "one";
        copy.sortedSet.Add(8);
        Assert.Equal(3, copy.queue.Dequeue());

        Assert.Equal([9, 2, 5], copy.ordered.Keys);
        Assert.Equal([9, 2], original.ordered.Keys);
        Assert.Equal(["A", "b"], copy.sorted.Keys);
        Assert.Equal(11, copy.sorted["A"]);
        Assert.Equal(1, original.sorted["a"]);
        Assert.Equal([1, 5], copy.sortedList.Keys);
        Assert.Single(original.sortedList);
        Assert.Equal([7], original.sortedSet);
        Assert.Equal([3, 1], original.queue);
        Assert.Equal([1], copy.queue);
    }

    sealed class DestroysItsObjectOnDestroy : Behaviour
    {
        /// <summary>
        /// Calls back into the destruction that is already under way.
        /// </summary>
        protected internal override void OnDestroy() => EngineObject.DestroyImmediate(SceneObject);
    }

    /// <summary>
    /// The journal must show each callback once and the object count must fall by exactly one,
    /// though DestroyImmediate is entered twice for the same object.
    /// </summary>
    [Fact]
    public void Destroying_an_object_again_from_its_own_destroy_callbacks_counts_it_once()
    {
        var world = TestWorld.Create();
        var journal = new List<string>();
        using var _ = world.Enter();
        var doomed = new SceneObject("doomed");
        doomed.AddComponent<DestroysItsObjectOnDestroy>();
        AddRecorder(doomed, journal, "d");
        new SceneObject("kept");
        var before = world.Scene.ObjectCount;

        EngineObject.DestroyImmediate(doomed);

        Assert.Equal(before - 1, world.Scene.ObjectCount);
        Assert.Equal(["d.Awake", "d.OnEnable", "d.OnDisable", "d.OnDestroy"], journal);
    }

    sealed class MovesObjectOnAwake : Behaviour
    {
        public Transform? Moved;
        public Transform? NewParent;
        /// <summary>
        /// Both fields have to be set before this runs, so the component is added while its object
        /// is inactive and Awake is held back.
        /// </summary>
        protected internal override void Awake() => Moved!.SetParent(NewParent);
    }

    /// <summary>
    /// Activating the parent wakes the first child, which moves the second under an inactive object
    /// before the activation has reached it. An engine walking a list of children taken earlier
    /// would still wake the second; the empty journal rules that out.
    /// </summary>
    [Fact]
    public void A_child_moved_away_while_its_old_parent_activates_follows_its_new_parent()
    {
        var world = TestWorld.Create(fixedDeltaTime: 0);
        var journal = new List<string>();
        SceneObject parent, second, elsewhere;
        using (world.Enter())
        {
            elsewhere = new SceneObject("elsewhere");
            elsewhere.SetActive(false);
            parent = new SceneObject("parent");
            parent.SetActive(false);
            var first = new SceneObject("first");
            first.Transform.SetParent(parent.Transform);
            second = new SceneObject("second");
            second.Transform.SetParent(parent.Transform);
            AddRecorder(second, journal, "s");
            var mover = first.AddComponent<MovesObjectOnAwake>();
            mover.Moved = second.Transform;
            mover.NewParent = elsewhere.Transform;

            parent.SetActive(true);
        }
        world.RunFrames(1);

        Assert.Same(elsewhere.Transform, second.Transform.Parent);
        Assert.False(second.ActiveInHierarchy);
        Assert.Empty(journal);
    }

    sealed class DestroysSiblingOnQuit : Behaviour
    {
        /// <summary>
        /// Set only after the sibling has been added, which is why the quitting component comes
        /// first on the object.
        /// </summary>
        public Component? Sibling;
        protected internal override void OnApplicationQuit() => Destroy(Sibling);
    }

    /// <summary>
    /// The destroyed sibling must get no quit callback, while the object after it still gets one,
    /// the Quitting event is raised, and the scene is torn down.
    /// </summary>
    [Fact]
    public void A_quit_callback_that_destroys_a_component_does_not_break_the_quit()
    {
        var world = TestWorld.Create();
        var journal = new List<string>();
        var quitting = false;
        world.Quitting += () => quitting = true;
        SceneObject later;
        using (world.Enter())
        {
            var o = new SceneObject("o");
            var quitter = o.AddComponent<DestroysSiblingOnQuit>();
            quitter.Sibling = AddRecorder(o, journal, "sibling");
            later = new SceneObject("later");
            AddRecorder(later, journal, "later");
        }
        journal.Clear();

        world.Quit();

        Assert.True(quitting);
        Assert.Contains("later.OnApplicationQuit", journal);
        Assert.DoesNotContain("sibling.OnApplicationQuit", journal);
        Assert.True(later.IsDestroyed);
    }

    sealed class Grid : Behaviour
    {
        public float[,] heights = new float[2, 3];
        public Transform?[,] anchors = new Transform?[2, 2];
    }

    /// <summary>
    /// Writing 9 into the copy must leave the original's 5. The anchor on the original's own
    /// transform moves to the copy, and the one outside stays.
    /// </summary>
    [Fact]
    public void A_copy_takes_its_own_multi_dimensional_arrays_with_references_remapped()
    {
        var world = TestWorld.Create();
        using var _ = world.Enter();
        var original = new SceneObject("grid").AddComponent<Grid>();
        var outside = new SceneObject("outside").Transform;
        original.heights[1, 2] = 5;
        original.anchors[0, 1] = original.Transform;
        original.anchors[1, 0] = outside;

        var copy = EngineObject.Instantiate(original);
        copy.heights[1, 2] = 9;

        Assert.Equal(5, original.heights[1, 2]);
        Assert.Same(copy.Transform, copy.anchors[0, 1]);
        Assert.Same(outside, copy.anchors[1, 0]);
        Assert.Same(original.Transform, original.anchors[0, 1]);
    }

    /// <summary>
    /// Holds a reference to remap, a plain value and a list to copy, so each rule is needed within
    /// one struct.
    /// </summary>
    struct Link
    {
        public Transform? Target;
        public float Weight;
        public List<int> Marks;
    }

    readonly struct Pinned(Transform target)
    {
        public readonly Transform Target = target;
    }

    /// <summary>
    /// Places structs where a copy has to reach them differently: directly, in a nullable, with a
    /// readonly field, in an array, and as tuples in a list.
    /// </summary>
    sealed class Linked : Behaviour
    {
        public Link single;
        public Link? maybe;
        public Pinned pinned;
        public Link[] many = [];
        public List<(Component who, int order)> pairs = new();
    }

    [Fact]
    public void A_copy_remaps_references_held_inside_structs()
    {
        var world = TestWorld.Create();
        using var _ = world.Enter();
        var original = new SceneObject("linked").AddComponent<Linked>();
        var child = new SceneObject("child");
        child.Transform.SetParent(original.Transform);
        var outside = new SceneObject("outside").Transform;
        original.single = new Link { Target = child.Transform, Weight = 2, Marks = [1] };
        original.many = [new Link { Target = outside, Weight = 3, Marks = [] }, new Link { Target = original.Transform, Marks = [] }];
        original.pairs.Add((original, 7));
        original.maybe = new Link { Target = original.Transform, Marks = [] };
        original.pinned = new Pinned(child.Transform);

        var copy = EngineObject.Instantiate(original);
        var copiedChild = copy.Transform.GetChild(0);

        Assert.Same(copiedChild, copy.single.Target);
        Assert.Equal(2, copy.single.Weight);
        // Changes the copy's list to show that it is not the original's.
        copy.single.Marks.Add(2);
        Assert.Equal([1], original.single.Marks);
        Assert.Same(outside, copy.many[0].Target);
        Assert.Same(copy.Transform, copy.many[1].Target);
        Assert.Same(copy, copy.pairs[0].who);
        Assert.Equal(7, copy.pairs[0].order);
        Assert.Same(copy.Transform, copy.maybe!.Value.Target);
        Assert.Same(copiedChild, copy.pinned.Target);
        Assert.Same(child.Transform, original.single.Target);
    }

    sealed class LeavesAChildOnDisable : Behaviour
    {
        public List<string> Journal = new();
        public SceneObject? Left;

        /// <summary>
        /// Runs while the object is dying, and adds a child that was not there when the destruction
        /// began.
        /// </summary>
        protected internal override void OnDisable()
        {
            Left = new SceneObject("left behind");
            Left.Transform.SetParent(Transform);
            AddRecorder(Left, Journal, "left");
        }
    }

    /// <summary>
    /// With n objects before, the disable callback makes n + 1, and the loss of both parent and
    /// child leaves n - 1. The child wakes and is enabled first, so it must also be disabled and
    /// destroyed in turn.
    /// </summary>
    [Fact]
    public void A_child_added_by_a_disable_callback_of_a_dying_object_goes_with_it()
    {
        var world = TestWorld.Create(fixedDeltaTime: 0);
        LeavesAChildOnDisable dying;
        using (world.Enter()) dying = new SceneObject("dying").AddComponent<LeavesAChildOnDisable>();
        var count = world.Scene.ObjectCount;

        EngineObject.Destroy(dying.SceneObject);
        world.RunFrames(2);

        Assert.True(dying.Left!.IsDestroyed);
        Assert.Equal(count - 1, world.Scene.ObjectCount);
        Assert.Equal(["left.Awake", "left.OnEnable", "left.OnDisable", "left.OnDestroy"], dying.Journal);
    }
}
