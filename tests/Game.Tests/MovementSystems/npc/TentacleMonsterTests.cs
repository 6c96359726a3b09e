/*
 * Drives a server world and one client world through NpcRig, checking the monster's position and
 * facing on the server and its slime shots in the client's scene. The casting tests spawn the
 * tentacle, wait for its client copy, warp the captain near it to provoke a cast, and then watch
 * TentakelAttackController on the client. That order matters: the controller is fetched from the
 * copy, and the cast must reach the client before game time moves on. The last two tests launch a
 * projectile directly, without a tentacle.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// The shipped tentacle monster ("Tentakel", a 2 s slime cast) on a loopback server and client: it
/// never leaves its spot on the server, turns to its target while casting, and on the client its
/// three mouths spit at 0.35, 0.45 and 0.55 of the cast, skipping the shots a late observer would
/// see long overdue.
/// </summary>
public sealed class TentacleMonsterTests : IDisposable
{
    static readonly Vector3 Start = new(100, 0, 100);

    /// <summary>The tentacle with its model but without the attack clip.</summary>
    static readonly Lazy<ObjectTemplate> Clipless = new(() =>
    {
        var definition = Asset.Create<ScriptableMonster>("NpcTest Clipless Tentakel");
        definition.skills = [ScriptableSkill.TryGetByName("Slime Spit", out var spit) ? spit : throw new InvalidOperationException("no Slime Spit")];
        definition.aggroRadius = 16;
        definition.stationaryTentacle = true;
        var template = NpcRig.Register(definition);
        // Cleared on the template's root before anything is spawned from it, so the spawned copies
        // come without a clip too.
        template.Root.GetComponent<TentakelAttackController>()!.attackClip = null;
        return template;
    });

    /// <summary>
    /// Reading Clipless.Value here registers that template before a test spawns it by name.
    /// </summary>
    readonly NpcRig rig = new(1, 1, Clipless.Value);

    /// <summary>
    /// The captain provokes the casts as their target, so it must not be worn down by them during a
    /// test.
    /// </summary>
    public TentacleMonsterTests() => rig.OnServer(() => rig.Ship.GetComponent<Combat>()!.invincible = true);

    public void Dispose() => rig.Dispose();

    World Client => rig.Clients[0];

    void MoveCaptain(Vector3 position) => rig.OnServer(() => rig.Ship.movement!.Warp(position));

    /// <summary>
    /// Enters the client world around the read, so scene lookups, asset loads and network time are
    /// taken there and not from the server's world.
    /// </summary>
    T OnClient<T>(Func<T> read)
    {
        using (Client.Enter()) return read();
    }

    /// <summary>
    /// Returns the server's monster. Waiting for the client copy first is what lets callers
    /// dereference rig.Copy without a null check.
    /// </summary>
    Monster SpawnTentacle(string template = "Tentakel")
    {
        var monster = rig.Spawn<Monster>(template, Start);
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(monster, Client) != null), "the client did not get the tentacle");
        return monster;
    }

    /// <summary>Steps until the server casts at the captain, then lets the client get the cast before game time moves on, so it does not first see it late.</summary>
    void CastSeenByClientFromItsStart(Monster monster)
    {
        // Nine units toward negative x is near enough to provoke the cast, and puts the target at
        // a yaw of -90 as seen from the monster.
        MoveCaptain(Start + new Vector3(-9, 0, 0));
        Assert.True(rig.AdvanceUntil(() => monster.state == Monster.StateCasting, 6), "the tentacle did not cast");
        // The end time identifies this cast. Matching it on the client shows that the skill entry
        // has arrived as well as the casting state, which could otherwise be seen with an older
        // entry.
        var castEnd = rig.OnServer(() => monster.skills!.skills[monster.skills.currentSkill].castTimeEnd);
        Assert.True(rig.DeliverUntil(() => OnClient(() => rig.Copy<Monster>(monster, Client) is { state: Monster.StateCasting, skills: { currentSkill: >= 0 } set }
            && set.skills[set.currentSkill].castTimeEnd == castEnd)), "the client did not get the cast");
    }

    /// <summary>
    /// Counts the shots now in the scene, not those ever launched: a shot that has splashed drops
    /// out once its object is destroyed.
    /// </summary>
    int ShotsOnClient => OnClient(() => Client.Scene.RootObjects.Count(o => o.Name == TentakelSlimeProjectile.ObjectName));

    public enum Order { Wander, ChaseATargetBeyondReach }

    [Theory]
    [InlineData(Order.Wander)]
    [InlineData(Order.ChaseATargetBeyondReach)]
    public void The_tentacle_stays_at_its_start_whatever_it_is_ordered(Order order)
    {
        // Sixty units from Start, so the chase order has a target far outside the tentacle's
        // reach.
        MoveCaptain(new Vector3(100, 0, 160));
        var monster = SpawnTentacle();
        rig.OnServer(() =>
        {
            Assert.Equal((0f, 0f), (monster.moveProbability, monster.moveDistance));
            if (order == Order.ChaseATargetBeyondReach) monster.target = rig.Ship;
            // The order goes straight to the movement component, so the test does not depend on
            // the monster's own behaviour choosing to move.
            monster.movement!.Navigate(order == Order.Wander ? Start + new Vector3(8, 0, 0) : rig.Ship.Transform.Position, 0);
        });
        rig.Advance(2);
        Assert.Equal(Start, monster.CachedTransform.Position);
        // A warp displaces the monster directly, without navigation. Being back at Start one frame
        // later shows that the position is actively restored, not just that orders are ignored.
        rig.OnServer(() => monster.movement!.Warp(Start + new Vector3(0, 0, 5)));
        rig.Advance(NpcRig.FrameSeconds);
        Assert.Equal(Start, monster.CachedTransform.Position);
    }

    [Fact]
    public void While_casting_the_tentacle_turns_to_its_target_and_the_client_fires_the_three_mouths_at_their_release_points()
    {
        var monster = SpawnTentacle();
        var controller = OnClient(() => rig.Copy<Monster>(monster, Client)!.GetComponent<TentakelAttackController>()!);
        Assert.True(controller.HasGraph);
        CastSeenByClientFromItsStart(monster);
        var fired = new List<float>();
        var last = 0;
        Assert.True(rig.AdvanceUntil(() =>
        {
            var (shot, progress) = OnClient(() => (controller.nextShot, controller.CastProgress));
            // nextShot counts the mouths already handled, so each step up from last records the
            // progress at that frame. A step seen at zero progress is not recorded, since no
            // release point could be read from it.
            for (; last < shot && progress > 0; last++) fired.Add(progress);
            return fired.Count == 3;
        }, 6), $"fired at [{string.Join(", ", fired)}]");
        // The windows are 0.35 to 0.37, 0.45 to 0.47 and 0.55 to 0.57. The slack of 0.02 is 0.04 s
        // of the 2 s cast, because a shot can leave only on a frame.
        for (var k = 0; k < 3; k++) Assert.InRange(fired[k], 0.35f + 0.1f * k, 0.35f + 0.1f * k + 0.02f);
        Assert.Equal(3, ShotsOnClient);
        Assert.Equal(Start, monster.CachedTransform.Position);
        rig.OnServer(() =>
        {
            Assert.Equal(Monster.StateCasting, monster.state);
            // DeltaAngle compares across the wrap, so a yaw of 270 would count as -90.
            Assert.Equal(0, MathUtil.DeltaAngle(-90, monster.CachedTransform.Yaw), 1);
        });
    }

    /// <summary>
    /// Seen at 0.5, the first mouth is 0.15 overdue and skipped, the second is 0.05 overdue and
    /// fires at once, and the third fires on time at 0.55. At 0.6 the third alone is still recent
    /// enough; at 0.7 it too is 0.15 overdue.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 0.5f, 0.55f })]
    [InlineData(0.6f, new[] { 0.6f })]
    [InlineData(0.7f, new float[0])]
    public void A_client_that_first_sees_the_cast_late_fires_only_the_mouths_not_long_overdue(float seenAt, float[] firedAt)
    {
        var monster = SpawnTentacle();
        var controller = OnClient(() => rig.Copy<Monster>(monster, Client)!.GetComponent<TentakelAttackController>()!);
        // Switched off before the cast begins and on again at seenAt, the controller meets a cast
        // already under way, as a late observer would.
        OnClient(() => controller.Enabled = false);
        CastSeenByClientFromItsStart(monster);
        Assert.True(rig.AdvanceUntil(() => OnClient(() => ClientProgress(controller) >= seenAt), 6), "the cast did not reach the progress");
        OnClient(() => controller.Enabled = true);
        var fired = new List<float>();
        // Runs on to 0.95 of the cast, well past the last release point, so a surplus shot would
        // be counted too. The result is left unchecked because the counts below decide.
        rig.AdvanceUntil(() =>
        {
            var (shots, progress) = OnClient(() => (ShotsOnClient, controller.CastProgress));
            while (fired.Count < shots) fired.Add(progress);
            return progress >= 0.95f;
        }, 3);
        Assert.Equal(firedAt.Length, fired.Count);
        for (var i = 0; i < fired.Count; i++) Assert.InRange(fired[i], firedAt[i], firedAt[i] + 0.02f);
    }

    /// <summary>
    /// Works out the progress from the client's copy of the skill, as the controller is disabled
    /// while this is polled. With 1.2 s left of a 2 s cast it gives 0.4; without a current cast it
    /// gives 0.
    /// </summary>
    static float ClientProgress(TentakelAttackController controller)
    {
        var monster = controller.monster!;
        if (monster.state != Monster.StateCasting || monster.skills!.currentSkill < 0) return 0;
        var skill = monster.skills.skills[monster.skills.currentSkill];
        return 1 - skill.CastTimeRemaining() / skill.castTime;
    }

    [Fact]
    public void Without_a_clip_no_graph_is_built_and_nothing_is_launched_while_the_server_still_pins_the_monster()
    {
        var monster = SpawnTentacle(Clipless.Value.Root.Name);
        var controller = OnClient(() => rig.Copy<Monster>(monster, Client)!.GetComponent<TentakelAttackController>()!);
        Assert.False(controller.HasGraph);
        MoveCaptain(Start + new Vector3(-9, 0, 0));
        // Less than 0.2 s left of 2 s is past 0.9 of the cast, so all three release points have
        // gone by and a missing shot is not merely early.
        Assert.True(rig.AdvanceUntil(() => monster.state == Monster.StateCasting && monster.skills!.skills[0].CastTimeRemaining() < 0.2f, 6));
        rig.OnServer(() => monster.movement!.Navigate(Start + new Vector3(8, 0, 0), 0));
        rig.Advance(0.5);
        Assert.Equal(0, ShotsOnClient);
        Assert.Equal(Start, monster.CachedTransform.Position);
    }

    Material Slime => OnClient(() => Material.Load(TentakelModel.SlimeMaterialPath)!);

    [Fact]
    public void A_shot_with_little_cast_left_flies_a_tenth_of_a_second_then_splashes_and_is_gone_0_6_s_after_the_impact()
    {
        var captain = OnClient(() => rig.Copy<Player>(rig.Ship, Client)!);
        var slime = Slime;
        var shot = OnClient(() => TentakelSlimeProjectile.Launch(new Vector3(5, 2, 5), captain, null, slime, 0.05f))!;
        var root = shot.SceneObject;
        Assert.Equal((TentakelSlimeProjectile.ObjectName, 0.1f), (root.Name, shot.duration));
        var body = Assert.Single(root.Transform.Children, c => c.SceneObject.Name == TentakelSlimeProjectile.BodyName);
        Assert.Contains(body.Children, c => c.SceneObject.Name == TentakelSlimeProjectile.BlobName);
        Assert.Contains(body.Children, c => c.SceneObject.Name == TentakelSlimeProjectile.TrailName);

        var frames = 0;
        while (!shot.impacted)
        {
            rig.Advance(NpcRig.FrameSeconds);
            frames++;
        }
        // Leaves one frame either side of six, as the impact is noticed on whole frames.
        Assert.InRange(frames, 5, 7);
        Assert.Equal(OnClient(() => TentakelSlimeProjectile.AimPoint(captain)), root.Transform.Position);
        Assert.False(body.SceneObject.ActiveSelf);
        // The splash blobs are direct children of the root, so the blob under the hidden body is
        // not among the ten.
        Assert.Equal(10, root.Transform.Children.Count(c => c.SceneObject.Name == TentakelSlimeProjectile.BlobName));
        // The two waits bracket the 0.6 s: the root still exists after 0.55 s and is gone by 0.65
        // s.
        rig.Advance(0.55);
        Assert.False(root.IsDestroyed);
        rig.Advance(0.1);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void A_shot_whose_target_is_destroyed_in_flight_lands_where_the_target_was_last()
    {
        var shark = rig.Spawn<Monster>("Shark", new Vector3(30, 0, -30));
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(shark, Client) != null));
        var target = OnClient(() => rig.Copy<Monster>(shark, Client)!);
        var slime = Slime;
        var shot = OnClient(() => TentakelSlimeProjectile.Launch(new Vector3(0, 2, 0), target, null, slime, 1))!;
        rig.Advance(0.3);
        // Read just before the target goes, with about 0.7 s of flight left, so it holds the last
        // point the shot was aimed at.
        var last = shot.destination;
        using (Client.Enter()) EngineObject.Destroy(target.SceneObject);
        Assert.True(rig.AdvanceUntil(() => shot.impacted, 2));
        Assert.Equal(last, shot.Transform.Position);
    }
}
