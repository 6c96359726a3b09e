using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Routines;

namespace Zav.Engine.Tests.Core;

/// <summary>Faults found reviewing the engine core, each kept from coming back.</summary>
[Collection(LogCapture.Collection)]
public class CoreReviewTests
{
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
}
