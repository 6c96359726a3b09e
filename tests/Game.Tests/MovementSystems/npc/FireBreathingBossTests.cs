/*
 * Checks the serpent's breath from both ends of a loopback connection with one client. A test
 * spawns the boss on the server, waits for the client's copy, then advances the rig until the
 * client's cast progress or shot count reaches the moment of interest. Server state is read and
 * changed through the rig, client state through the OnClient helpers, which enter the client's
 * world for the length of the call. The test framework builds a new instance, and so a new rig,
 * for each test.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// The shipped fire serpent ("Tiamat", a 3 s breath) on a loopback server and client: during its
/// breath it stands and turns toward the captain on the server, and the client's copy breathes,
/// glows and spits its four fireballs from the mouth at their cast points, never the ordinary shot;
/// the target dying or the controller being switched off ends it all at once.
/// </summary>
public sealed class FireBreathingBossTests : IDisposable
{
    static readonly Vector3 Start = new(100, 0, 100);
    readonly NpcRig rig = new(1, 1);

    /// <summary>
    /// Keeps the captain from dying under fire, which would end the breath early. The test that
    /// needs him dead sets his health to 0 directly.
    /// </summary>
    public FireBreathingBossTests() => rig.OnServer(() => rig.Ship.GetComponent<Combat>()!.invincible = true);

    public void Dispose() => rig.Dispose();

    World Client => rig.Clients[0];

    T OnClient<T>(Func<T> read)
    {
        using (Client.Enter()) return read();
    }

    void OnClient(Action action)
    {
        using (Client.Enter()) action();
    }

    /// <summary>
    /// Counts by object name among the root objects, so a fireball parented under something else
    /// would be missed.
    /// </summary>
    int FireballsOnClient => OnClient(() => Client.Scene.RootObjects.Count(o => o.Name == TiamatFireballVisual.ObjectName && !o.IsDestroyed));
    /// <summary>
    /// Searches inactive objects and children too, so an ordinary shot that is merely hidden still
    /// counts.
    /// </summary>
    int ShotsOnClient => OnClient(() => Client.Scene.AllObjects(includeInactive: true).Count(o => !o.IsDestroyed && o.GetComponent<ProjectileSkillEffect>() != null));

    (Monster server, TiamatBreathController client) SpawnBossBesideTheCaptain()
    {
        rig.OnServer(() => rig.Ship.movement!.Warp(Start + new Vector3(-10, 0, 0)));
        var monster = rig.Spawn<Monster>("Tiamat", Start);
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(monster, Client) != null), "the client did not get the boss");
        return (monster, OnClient(() => rig.Copy<Monster>(monster, Client)!.GetComponent<TiamatBreathController>()!));
    }

    bool ClientCasting(TiamatBreathController controller) => OnClient(() => controller.Casting);

    [Fact]
    public void During_the_breath_the_boss_stands_turned_to_the_captain_and_the_client_spits_four_fireballs_from_the_mouth_but_no_shot()
    {
        var (monster, controller) = SpawnBossBesideTheCaptain();
        Assert.NotNull(OnClient(() => controller.Mouth));
        // Joining before a quarter of the cast leaves the first shot, due at 0.3, still to come; a
        // breath joined later could have shots whose cast points were missed.
        Assert.True(rig.AdvanceUntil(() => ClientCasting(controller) && OnClient(() => controller.Progress) < 0.25f, 8), "the client never saw a breath from its start");
        var server = rig.OnServer(() => monster.GetComponent<TiamatBreathController>()!);
        var heatAtWindup = 0f;
        var fired = new List<float>();
        Assert.True(rig.AdvanceUntil(() =>
        {
            // The three values are read in one go so that they belong to the same frame. The loop
            // then notes the progress once for each new shot, so fired[k] is where shot k was
            // first seen, even if two leave in one frame.
            var (shots, progress, heat) = OnClient(() => (controller.NextShot, controller.Progress, controller.Heat));
            while (fired.Count < shots) fired.Add(progress);
            // From the first cast point to the last, 0.3 + 3 × 0.025 = 0.375, when the chest
            // should be at its hottest.
            if (progress is >= 0.3f and <= 0.375f) heatAtWindup = MathF.Max(heatAtWindup, heat);
            Assert.Equal(0, ShotsOnClient);
            return progress >= 0.6f;
        }, 4), $"fired at [{string.Join(", ", fired)}]");
        Assert.Equal(4, fired.Count);
        // Shot k is due at 0.3 + 0.025k and may be seen up to 0.03 late, as progress is sampled
        // once a step: the first between 0.3 and 0.33, the last between 0.375 and 0.405.
        for (var k = 0; k < 4; k++) Assert.InRange(fired[k], 0.3f + 0.025f * k, 0.3f + 0.025f * k + 0.03f);
        Assert.InRange(heatAtWindup, 0.9f, 1f);
        // Some may have struck by now, but at least one must still be in the air.
        Assert.InRange(FireballsOnClient, 1, 4);
        Assert.True(OnClient(() => rig.Copy<Monster>(monster, Client)!.GetComponentInChildren<Engine.Rendering.Animator>()!.GetBool(TiamatBreathController.Breathing)));
        rig.OnServer(() =>
        {
            Assert.True(server.Casting);
            Assert.True(server.StopCount >= 1);
            Assert.False(monster.movement!.IsMoving());
            var toCaptain = rig.Ship.Transform.Position - monster.CachedTransform.Position;
            // The heading is measured from +Z towards +X: a captain straight along -X gives
            // Atan2(-10, 0), or -90 degrees. DeltaAngle wraps the difference, so 270 and -90 count
            // as equal.
            Assert.Equal(0, MathUtil.DeltaAngle(MathF.Atan2(toCaptain.X, toCaptain.Z) * 180 / MathF.PI, monster.CachedTransform.Yaw), 1);
        });
        var stops = rig.OnServer(() => server.StopCount);
        rig.OnServer(() => monster.movement!.Navigate(Start + new Vector3(12, 0, 6), 0));
        rig.Advance(NpcRig.FrameSeconds * 2);
        // Checked only while the breath lasts, since it may have ended during the two frames and
        // the boss is then free to move.
        if (rig.OnServer(() => server.Casting)) Assert.True(rig.OnServer(() => server.StopCount) > stops, "moving mid-breath did not stop it again");
    }

    [Fact]
    public void Switching_the_controller_off_mid_breath_removes_its_fireballs_cools_the_chest_and_ends_the_breathing_flag()
    {
        var (_, controller) = SpawnBossBesideTheCaptain();
        // Waits for two shots so that there are fireballs to remove and heat to cool.
        Assert.True(rig.AdvanceUntil(() => OnClient(() => controller.NextShot) >= 2, 10), "no fireballs");
        OnClient(() => controller.Enabled = false);
        rig.Advance(NpcRig.FrameSeconds);
        Assert.Equal(0, FireballsOnClient);
        OnClient(() =>
        {
            Assert.Equal(0, controller.Heat);
            Assert.False(controller.Casting);
            Assert.False(controller.GetComponentInChildren<Engine.Rendering.Animator>()!.GetBool(TiamatBreathController.Breathing));
        });
    }

    [Fact]
    public void Without_a_mouth_the_boss_breathes_and_glows_but_spits_nothing()
    {
        var (_, controller) = SpawnBossBesideTheCaptain();
        OnClient(() =>
        {
            // Switched off while the mouth is destroyed, then on again a frame later, so the
            // controller resumes with the mouth already gone.
            controller.Enabled = false;
            EngineObject.Destroy(controller.Mouth!.SceneObject);
        });
        rig.Advance(NpcRig.FrameSeconds);
        OnClient(() => controller.Enabled = true);
        var glowed = 0f;
        rig.AdvanceUntil(() =>
        {
            // The peak is kept because the chest may have cooled by the time the wait stops at
            // 0.6, well past the last cast point.
            glowed = MathF.Max(glowed, OnClient(() => controller.Heat));
            return OnClient(() => controller.Progress) >= 0.6f;
        }, 10);
        Assert.True(glowed > 0.8f, $"heat {glowed}");
        Assert.Equal(0, FireballsOnClient);
    }

    [Fact]
    public void The_target_dying_mid_breath_ends_it_at_once_the_chest_cools_and_no_more_fireballs_leave()
    {
        var (monster, controller) = SpawnBossBesideTheCaptain();
        Assert.True(rig.AdvanceUntil(() => ClientCasting(controller) && OnClient(() => controller.Progress) < 0.25f, 8), "the client never saw a breath from its start");
        Assert.True(rig.AdvanceUntil(() => OnClient(() => controller.NextShot) >= 1, 4), "no first fireball");
        var launched = OnClient(() => controller.NextShot);
        // With all four gone, the check that no more leave would prove nothing.
        Assert.True(launched < 4, "all four left before the target could die");
        rig.OnServer(() => rig.Ship.health!.current = 0);
        Assert.True(rig.DeliverUntil(() => !ClientCasting(controller)), "the client kept breathing at a dead target");
        Assert.Equal(0, OnClient(() => controller.Heat));
        // Long enough for the shots that were left: at 3 s a breath they are 0.075 s apart, so the
        // last was due 0.225 s after the first.
        rig.Advance(0.5);
        Assert.False(ClientCasting(controller));
        Assert.Equal(launched, OnClient(() => controller.NextShot));
        // Fireballs already in the air may fly on or strike, so any count up to those launched is
        // right.
        Assert.InRange(FireballsOnClient, 0, launched);
    }
}
