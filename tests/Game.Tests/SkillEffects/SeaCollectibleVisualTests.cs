/*
 * Spawns chests on a server world and inspects the copies that two client worlds make of them.
 * Each test first sails captains near the spot, spawns the chest, then runs the rig until the
 * copies exist, as they arrive only over later frames. State belonging to one world is read
 * through On, which names that world. The motion test recomputes the pose with its own formula in
 * Expected and compares it with the model's, while the second test follows a glitter from the
 * server's disabled looks through the pickup burst to a counted collection.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Ops;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Worlds;
using Zav.Game.Worlds;
using static Zav.Game.Tests.Worlds.ChestRig;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The shipped chest and collectible looks on the game's server with two drawing clients: the
/// floating model moves alike on both by the network clock, a hidden chest stops and hides its
/// effects, the server stands both looks down, and an opening bursts once over the chest.
/// </summary>
public sealed class SeaCollectibleVisualTests : IDisposable
{
    /// <summary>
    /// Has to stay above Beside, which is computed from it: static fields initialise in textual
    /// order, and the reverse would put Beside at (0, 0, 12).
    /// </summary>
    static readonly Vector3 Place = new(7, 0, -61);

    readonly ChestRig chests = new(clients: 2);

    public void Dispose() => chests.Dispose();

    // Captains wait beside the place, out of its trigger, so their clients observe it.
    static readonly Vector3 Beside = Place + new Vector3(0, 0, 12);

    (RewardChest server, SeaCollectibleVisual first, SeaCollectibleVisual second) Candy()
    {
        for (var client = 0; client < 2; client++) chests.SailInto(chests.Captain(client, keys: 0), Beside);
        var chest = chests.Spawn(Place, "Festival Candy");
        SeaCollectibleVisual? Copy(int client) => SeaRig.ClientCopy<SeaCollectibleVisual>(chest, chests.Client(client));
        Assert.True(chests.rig.RunUntil(() => Copy(0) != null && Copy(1) != null), "the clients never saw the candy");
        // The copies exist by now; two more frames let them update before a pose is read.
        chests.rig.RunFrames(2);
        return (chest, Copy(0)!, Copy(1)!);
    }

    /// <summary>
    /// Repeats the motion formula independently of the visual, so a change to the bob or tilt there
    /// must be made here too. For a chest at x = 7, z = -61 and t = 0 the phase is 1.19 - 18.91 =
    /// -17.72, whose sine is about 0.904, which lifts the model by about 0.05.
    /// </summary>
    static (Vector3 position, Quaternion rotation) Expected(SeaCollectibleVisual visual, double t)
    {
        var at = visual.Transform.Position;
        // Kept in double, since the clock can grow large; only the finished sine is cast to float.
        // The position terms set chests at different places out of step, yet copies of one chest
        // agree.
        var phase = 1.35 * t + 0.17 * at.X + 0.31 * at.Z;
        var tilt = MathUtil.Euler(2.2f * (float)Math.Sin(0.77 * phase), 0, 2.2f * (float)Math.Sin(0.61 * phase + 1));
        return (visual.restPosition + Vector3.UnitY * (0.055f * (float)Math.Sin(phase)), visual.restRotation * tilt);
    }

    (Vector3 position, Quaternion rotation) Pose(int client, SeaCollectibleVisual visual) =>
        chests.rig.On(chests.Client(client), () => (visual.floatingModel!.LocalPosition, visual.floatingModel.LocalRotation));

    static void AssertPose((Vector3 position, Quaternion rotation) expected, (Vector3 position, Quaternion rotation) actual)
    {
        Assert.True(Vector3.Distance(expected.position, actual.position) < 1e-5f, $"{actual.position} is not {expected.position}");
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // tolerance allows a difference of about 0.16 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected.rotation, actual.rotation)) > 1 - 1e-6f, $"{actual.rotation} is not {expected.rotation}");
    }

    [Fact]
    public void The_float_bobs_and_tilts_alike_on_both_clients_by_the_network_clock_and_stops_while_hidden()
    {
        var (_, first, second) = Candy();
        for (var client = 0; client < 2; client++)
        {
            var visual = client == 0 ? first : second;
            var world = chests.Client(client);
            // Each frame's pose is that of the client's own estimate of the server clock.
            var now = chests.rig.On(world, () => NetworkTime.TimeOf(world));
            // No frame may run between reading the clock and reading the pose: the bob moves at up
            // to 0.055 * 1.35 = 0.074 a second, so about 0.13 ms of drift would exceed the
            // position tolerance.
            AssertPose(chests.rig.On(world, () => Expected(visual, now)), Pose(client, visual));
            Assert.True(chests.rig.On(world, () => visual.idleEffects!.ActiveSelf));
        }
        // Handing both copies the same time takes their separate clock estimates out of the
        // comparison, so their poses must match directly.
        foreach (var t in new[] { 0.0, 12.5, 3600.25 })
        {
            chests.rig.On(chests.Client(0), () => first.ApplyMotion(t));
            chests.rig.On(chests.Client(1), () => second.ApplyMotion(t));
            AssertPose(Pose(0, first), Pose(1, second));
            AssertPose(chests.rig.On(chests.Client(0), () => Expected(first, t)), Pose(0, first));
        }
        // No frame has run since the loop, so the model still holds the pose for 3600.25.
        Assert.NotEqual(Pose(0, first).position, chests.rig.On(chests.Client(0), () => first.restPosition));

        // The chest's hidden flag, as its hook hands it on.
        chests.rig.On(chests.Client(0), () => first.SetVisible(false));
        var held = Pose(0, first);
        chests.rig.RunFrames(20);
        AssertPose(held, Pose(0, first));
        Assert.False(chests.rig.On(chests.Client(0), () => first.idleEffects!.ActiveSelf));
        // The other client's model has left the held pose, which shows that time did pass in those
        // 20 frames and that hiding acted on one client only.
        Assert.NotEqual(held.position, Pose(1, second).position);
    }

    [Fact]
    public void The_server_stands_both_looks_down_and_an_opening_bursts_once_over_the_glitter_for_a_while()
    {
        var ship = chests.Captain(keys: 0);
        chests.SailInto(ship, Beside);
        var glitter = chests.Spawn(Place, "Start Glitter", drops: [Drop(RewardType.Gold, 100, 5, 5)]);
        chests.rig.On(chests.Server, () =>
        {
            var visual = glitter.GetComponent<SeaCollectibleVisual>()!;
            Assert.True(chests.Server.IsHeadless);
            Assert.False(visual.Enabled);
            Assert.False(glitter.GetComponent<GlittersVisual>()!.Enabled);
            Assert.False(visual.idleEffects!.ActiveSelf);
            Assert.Empty(GlittersVisual.Active);
            Assert.Contains(HeadlessVisuals.Snapshot(), row => row.component == nameof(GlittersVisual));
            // Called on the headless server on purpose: the count after this block must still be
            // zero.
            visual.PlayPickup();
        });
        Assert.Equal(0, chests.rig.On(chests.Server, () => Bursts(chests.Server)));

        var client = chests.Client(0);
        Assert.True(chests.rig.RunUntil(() => SeaRig.ClientCopy<GlittersVisual>(glitter, client) != null));
        var look = SeaRig.ClientCopy<SeaCollectibleVisual>(glitter, client)!;
        Assert.True(chests.rig.On(client, () => GlittersVisual.Active.Contains(look.GetComponent<GlittersVisual>()!)));

        // The opener hears both the broadcast and its own call; one burst plays.
        chests.rig.On(client, () => { look.PlayPickup(); look.PlayPickup(); });
        var bursts = chests.rig.On(client, () => client.Scene.AllObjects().Where(IsBurst).ToList());
        // Two calls were made, yet exactly one living burst may exist; Assert.Single also returns
        // it for the checks below.
        var burst = Assert.Single(bursts);
        chests.rig.On(client, () =>
        {
            Assert.Equal(look.Transform.Position + new Vector3(0, SeaCollectibleVisual.PickupLift, 0), burst.Transform.Position);
            Assert.Equal(Quaternion.Identity, burst.Transform.Rotation);
        });
        // Brackets the lifetime from both sides: still there after 1.5 s, gone within 12 more
        // frames.
        chests.rig.RunSeconds(1.5);
        Assert.False(burst.IsDestroyed);
        Assert.True(chests.rig.RunUntil(() => burst.IsDestroyed, frames: 12), "the burst outlived its 1.6 s");

        // A real collection: the glitter hides on the client, stays among the active looks, and is counted.
        chests.rig.Hold(ship, chests.rig.Accepted("NAV26-L01-GlitterDaily"));
        // The captain has waited 12 units off; only now does he enter the trigger, with the
        // mission already held so that the collection counts towards it.
        chests.SailInto(ship, Place);
        Assert.True(chests.RunUntilWithin(5, () => chests.rig.On(client, () => look.hidden)), "the glitter was never collected");
        Assert.True(chests.rig.On(client, () => GlittersVisual.Active.Contains(look.GetComponent<GlittersVisual>()!)));
        // Exactly one: the earlier PlayPickup calls were only looks and added no progress.
        Assert.Equal(1, chests.rig.Record(ship, "NAV26-L01-GlitterDaily").progress);
    }

    /// <summary>
    /// Matches by prefix, so a name with something appended still counts, and leaves out destroyed
    /// objects the scene may still list.
    /// </summary>
    static bool IsBurst(SceneObject o) => o.Name.StartsWith(CollectibleLooks.PickupEffectName, StringComparison.Ordinal) && !o.IsDestroyed;

    static int Bursts(World world) => world.Scene.AllObjects().Count(IsBurst);
}
