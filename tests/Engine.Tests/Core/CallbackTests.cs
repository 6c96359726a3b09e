/*
 * Pins down when the world calls a component's callbacks and in which order. Recorder components
 * append "label.callback" entries to a shared journal, and most tests run a first frame, clear the
 * journal and then compare what one action adds. An OnCallback hook lets a test act from inside a
 * running callback, to destroy, disable or throw in the middle of a frame. The expected lists are
 * exact, so an extra, missing or reordered callback fails the test.
 */
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Tests.Core;

[Collection(LogCapture.Collection)]
public class CallbackTests
{
    /// <summary>Two recorders on two objects; without fixed steps unless a step is given.</summary>
    static (World world, List<string> journal, Recorder a, Recorder b) TwoObjects(double fixedDeltaTime = 0)
    {
        // A step of 0 means no fixed steps run, which keeps FixedUpdate entries out of the exact
        // journals.
        var world = TestWorld.Create(fixedDeltaTime: fixedDeltaTime);
        var journal = new List<string>();
        using var _ = world.Enter();
        var a = new SceneObject("A").AddComponent<Recorder>();
        // The journal is attached after AddComponent has already run Awake and OnEnable, so those
        // two entries are missing from the journal that callers receive.
        a.Journal = journal; a.Label = "a";
        var b = new SceneObject("B").AddComponent<Recorder>();
        b.Journal = journal; b.Label = "b";
        return (world, journal, a, b);
    }

    [Fact]
    public void Callbacks_run_in_phase_order_then_object_order_then_component_order()
    {
        var world = TestWorld.Create(fixedDeltaTime: 1.0 / 60);
        var journal = new List<string>();
        using (world.Enter())
        {
            var first = new SceneObject("first");
            var second = new SceneObject("second");
            // Components added to the older object later still run before the newer object's.
            Recorder.NextJournal = journal;
            // Awake and OnEnable run inside AddComponent, so journal and label have to be handed
            // over through static fields beforehand. They are reset afterwards so that later
            // recorders do not inherit them.
            Recorder.NextLabel = "s1"; second.AddComponent<Recorder>();
            Recorder.NextLabel = "f1"; first.AddComponent<Recorder>();
            Recorder.NextLabel = "f2"; first.AddComponent<Recorder>();
            Recorder.NextJournal = null; Recorder.NextLabel = null;
        }
        Assert.Equal(["s1.Awake", "s1.OnEnable", "f1.Awake", "f1.OnEnable", "f2.Awake", "f2.OnEnable"], journal);
        journal.Clear();

        world.RunFrames(1, 1.0 / 60);

        // Start follows the order in which the components were added, s1 first, while the later
        // phases follow object age, so f1 and f2 come before s1. The frame lasts exactly one fixed
        // step, hence a single FixedUpdate each.
        Assert.Equal([
            "s1.Start", "f1.Start", "f2.Start",
            "f1.FixedUpdate", "f2.FixedUpdate", "s1.FixedUpdate",
            "f1.Update", "f2.Update", "s1.Update",
            "f1.LateUpdate", "f2.LateUpdate", "s1.LateUpdate"], journal);
    }

    [Fact]
    public void Disabling_and_destroying_run_their_callbacks_once_and_stop_updates()
    {
        var (world, journal, a, b) = TwoObjects();
        world.RunFrames(1);
        journal.Clear();

        a.Enabled = false;
        // The repeated assignment changes nothing and must not add a second OnDisable.
        a.Enabled = false;
        Assert.Equal(["a.OnDisable"], journal);
        world.RunFrames(1);
        Assert.DoesNotContain("a.Update", journal);

        journal.Clear();
        a.Enabled = true;
        Assert.Equal(["a.OnEnable"], journal); // no second Awake or Start

        journal.Clear();
        world.DestroyImmediate(b.SceneObject);
        Assert.Equal(["b.OnDisable", "b.OnDestroy"], journal);
        // The reference itself is still set; the engine's own equality and bool conversion report
        // a destroyed object as null or false.
        Assert.True(b.SceneObject == null);
        Assert.False(b);
    }

    [Fact]
    public void Enable_and_destroy_from_inside_an_update_are_safe_during_iteration()
    {
        var (world, journal, a, b) = TwoObjects();
        world.RunFrames(1);
        journal.Clear();

        a.OnCallback = (self, what) =>
        {
            // The hook also receives other callbacks, such as the OnDisable that switching off
            // causes, so it reacts to Update only.
            if (what != "Update") return;
            EngineObject.Destroy(b.SceneObject); // end of frame: b still updates this frame
            self.Enabled = false;                 // a stops now
        };
        world.RunFrames(1);
        // Disabling takes effect at once, so a.OnDisable comes before b.Update and a gets no
        // LateUpdate. The destroyed b still finishes both of its updates before its own closing
        // callbacks.
        Assert.Equal(["a.Update", "a.OnDisable", "b.Update", "b.LateUpdate", "b.OnDisable", "b.OnDestroy"], journal);

        journal.Clear();
        world.RunFrames(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroying_the_next_object_immediately_from_an_update_skips_it()
    {
        var (world, journal, a, b) = TwoObjects();
        world.RunFrames(1);
        journal.Clear();
        // Unlike Destroy, this removes b while the update pass is still going through the objects;
        // b must get no Update although its turn was next.
        a.OnCallback = (_, what) => { if (what == "Update") EngineObject.DestroyImmediate(b.SceneObject); };

        world.RunFrames(1);

        Assert.Equal(["a.Update", "b.OnDisable", "b.OnDestroy", "a.LateUpdate"], journal);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_with_its_tag_and_the_frame_goes_on()
    {
        var (world, journal, a, _) = TwoObjects();
        a.OnCallback = (_, what) => { if (what == "Update") throw new InvalidOperationException("boom"); };

        using var log = new LogCapture();
        world.RunFrames(2);

        Assert.Equal(2, journal.Count(j => j == "b.Update"));
        Assert.Equal(2, journal.Count(j => j == "a.LateUpdate"));
        // The exception is thrown in both frames, so Distinct folds the repeated text; a single
        // entry also shows that nothing else was logged as an error.
        var error = Assert.Single(log.Errors.Distinct());
        Assert.StartsWith("[Recorder] Update on \"A\":", error);
        Assert.Contains("boom", error);
    }

    [Fact]
    public void Objects_created_inactive_wake_when_activated_and_children_follow_their_parent()
    {
        var world = TestWorld.Create();
        var journal = new List<string>();
        using var _ = world.Enter();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        // Under an inactive parent Awake is held back, so a journal attached after AddComponent
        // still catches it, unlike in TwoObjects.
        r.Journal = journal;
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["r.OnDisable"], journal);
        // The child's own flag stays true when the parent is switched off; only its state in the
        // hierarchy changes.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Quit_runs_every_quit_callback_before_destroying()
    {
        var (world, journal, _, _) = TwoObjects();
        world.RunFrames(1);
        journal.Clear();

        world.Quit();
        // The second call must add nothing: the journal below holds one set of callbacks.
        world.Quit();

        Assert.Equal(["a.OnApplicationQuit", "b.OnApplicationQuit", "a.OnDisable", "a.OnDestroy", "b.OnDisable", "b.OnDestroy"], journal);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_the_time_scale()
    {
        var (world, journal, _, _) = TwoObjects(fixedDeltaTime: 0.02);
        world.RunFrames(10, 0.05); // 0.5 s at a 0.02 s step
        // Each frame covers 2.5 steps, so the remainder has to carry over: 0.5 / 0.02 = 25,
        // whereas dropping it would give 2 × 10 = 20.
        Assert.Equal(25, journal.Count(j => j == "a.FixedUpdate"));

        journal.Clear();
        // At scale 0 game time stands still, so no fixed step falls due, while Update still runs
        // once per frame.
        world.Clock.TimeScale = 0;
        world.RunFrames(10, 0.05);
        Assert.DoesNotContain("a.FixedUpdate", journal);
        Assert.Equal(10, journal.Count(j => j == "a.Update"));
    }
}
