/*
 * Drives the contact census by hand, with made-up times and colliders, in a world without a
 * server. Snapshot both reports and moves the window on, while Record only adds a contact when the
 * window is open, so the order of the two calls decides what is counted. The tests cover the
 * window's opening and closing, a census that is never asked for a report, and the limit on
 * groups.
 */
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Npc;

/// <summary>The census window and its groups, on a world of their own.</summary>
public sealed class AggroContactDiagnosticsTests : IDisposable
{
    readonly Entities.EntityTestWorld t = new();

    public void Dispose() => t.Dispose();

    AggroContactDiagnostics Diagnostics => AggroContactDiagnostics.Of(t.World);

    [Fact]
    public void The_window_opens_at_the_first_report_at_or_after_120_s_and_closes_at_the_first_15_s_later()
    {
        using var scope = t.World.Enter();
        var other = new SceneObject("Drift").AddComponent<SphereCollider>();
        // The report at 121 is the first past 120 and opens the window, so it closes at 121 + 15 =
        // 136; at 135.9 it is still open with 14.9 s. The last column stays true for the report
        // that closes the window and turns false at the next.
        var steps = new (double now, bool capturing, bool complete, double duration, bool active)[]
        {
            (60, false, false, 0, false),
            (119.9, false, false, 0, false),
            (121, true, false, 0, true),
            (130, true, false, 9, true),
            (135.9, true, false, 14.9, true),
            (136, false, true, 15, true),
            (300, false, true, 15, false),
        };
        foreach (var (now, capturing, complete, duration, active) in steps)
        {
            // A contact before every report: only those inside the window are counted.
            Diagnostics.Record(null, other, allowed: true, entering: false);
            var report = Diagnostics.Snapshot(now);
            Assert.Equal((capturing, complete, active), (report.capturing, report.complete, report.activeDuringWindow));
            Assert.Equal(duration, report.durationSeconds, 6);
            Assert.True(report.enabled);
        }
        var last = Diagnostics.Snapshot(400);
        // Each contact comes before its report: the one before 121 is too early, those before 130,
        // 135.9 and 136 count, and the one before 300 is too late.
        Assert.Equal(3, last.calls);
        Assert.Equal(121, last.startedEngineSeconds);
        Assert.Equal((1, 128), (last.version, last.sampleStride));
    }

    [Fact]
    public void Without_a_report_the_window_never_opens()
    {
        using var scope = t.World.Enter();
        // Recording does not open the window; only a Snapshot at a late enough time does.
        Diagnostics.Record(null, new SceneObject("Drift").AddComponent<SphereCollider>(), true, true);
        Assert.False(Diagnostics.Capturing);
    }

    [Fact]
    public void A_65th_kind_of_contact_is_counted_as_overflow_and_gets_no_group()
    {
        using var scope = t.World.Enter();
        Diagnostics.Snapshot(AggroContactDiagnostics.StartAfterSeconds);
        // 32 layers, each with and without trigger, make 64 kinds. The 65th reuses the first
        // collider and differs only in being allowed.
        var kinds = new List<(Collider collider, bool allowed)>();
        for (var layer = 0; layer < 32; layer++)
            foreach (var trigger in new[] { false, true })
            {
                var collider = new SceneObject("Kind " + layer) { Layer = layer }.AddComponent<BoxCollider>();
                collider.IsTrigger = trigger;
                kinds.Add((collider, false));
            }
        kinds.Add((kinds[0].collider, true));
        foreach (var (collider, allowed) in kinds)
        {
            // One contact in 128 is classified: offer this kind until one of its contacts is.
            var before = Diagnostics.Snapshot(AggroContactDiagnostics.StartAfterSeconds + 1).samples;
            // Stops at the first classified contact, so each kind adds exactly one sample. The
            // same time is passed throughout to keep the window open, and the bound of 5000 ends
            // the loop if nothing is ever classified.
            for (var i = 0; i < 5000 && Diagnostics.Snapshot(AggroContactDiagnostics.StartAfterSeconds + 1).samples == before; i++)
                Diagnostics.Record(null, collider, allowed, entering: true);
        }
        var report = Diagnostics.Snapshot(AggroContactDiagnostics.StartAfterSeconds + 2);
        Assert.Equal(65, report.samples);
        Assert.Equal(AggroContactDiagnostics.MaxGroups, report.groups.Length);
        // 65 samples are 64 groups and 1 overflow. As no group is allowed, the kind left out is
        // the 65th and no earlier group was pushed out.
        Assert.Equal(1, report.overflowSamples);
        Assert.DoesNotContain(report.groups, g => g.acquisitionAllowed);
        Assert.All(report.groups, g => Assert.Equal((1, 1, "None", "None"), (g.sampledCalls, g.sampledEnters, g.entityType, g.exampleOwner)));
    }
}
