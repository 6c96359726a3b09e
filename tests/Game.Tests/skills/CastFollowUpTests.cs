using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Npc;

namespace Zav.Game.Tests.SkillTests;

/// <summary>
/// What the local captain's ship does when a cast of its own ends, over loopback against a still
/// sloop in range: a click parked during the cast sails, a queued skill is tried, the primary
/// attack follows up once reloaded unless the bar fires it itself, nothing while the attack is
/// paused, and the cancel key drops a scheduled follow-up.
/// </summary>
public class CastFollowUpTests : IDisposable
{
    readonly NpcRig rig = new();
    readonly ServerCommandLog commands;
    readonly NPCShip sloop;

    public CastFollowUpTests()
    {
        commands = new ServerCommandLog(rig.Server);
        sloop = rig.Spawn<NPCShip>("Pirate Sloop", new Vector3(0, 0, 12), m => { m.moveProbability = 0; m.aggressive = false; });
        rig.OnServer(() => rig.Ship.target = sloop);
        Assert.True(rig.RunUntil(() => rig.Copy<NPCShip>(sloop) is { } seen && OnClient(() => Own.target) == seen));
        Assert.True(rig.RunUntil(() => OnClient(() => Own.state) == Entity.StateIdle));
    }

    public void Dispose() => rig.Dispose();

    World Client => rig.Clients[0];
    Player Own => rig.Copy<Player>(rig.Ship)!;
    PlayerSkills OwnSkills => (PlayerSkills)Own.skills!;
    NavMeshAgent Agent => ((NavMeshMovement)Own.movement!).agent!;

    int Uses() => commands.Count(typeof(PlayerSkills), nameof(PlayerSkills.CmdUse));

    T OnClient<T>(Func<T> read)
    {
        using (Client.Enter()) return read();
    }

    void OnClient(Action action)
    {
        using (Client.Enter()) action();
    }

    // The cast-finished call of the primary attack as the server sends it, raised on the client.
    void AttackCastFinished() => OnClient(() => OwnSkills.onSkillCastFinished.Invoke(OwnSkills.skills[0]));

    /// <summary>Game time passes on every world; then what was sent meanwhile is let arrive.</summary>
    int UsesAfter(double seconds)
    {
        rig.Advance(seconds);
        rig.DeliverUntil(() => false);
        return Uses();
    }

    public enum Before { ParkedClick, QueuedSkill, PlainAttack, AutoUseOn, Paused }

    [Theory]
    [InlineData(Before.ParkedClick, true, 0, 0)]
    // The queued shot is a real one: its own cast-finished call brings the follow-up a reload later.
    [InlineData(Before.QueuedSkill, false, 1, 2)]
    [InlineData(Before.PlainAttack, false, 0, 1)]
    [InlineData(Before.AutoUseOn, false, 0, 0)]
    [InlineData(Before.Paused, false, 0, 0)]
    public void A_finished_cast_sails_to_a_parked_click_else_tries_the_queued_skill_else_follows_up_after_the_reload(
        Before before, bool sails, int usesAtOnce, int usesAfterReload)
    {
        var parked = OnClient(() => Own.Transform.Position) + new Vector3(9, 0, -6);
        OnClient(() =>
        {
            switch (before)
            {
                case Before.ParkedClick:
                    Own.pendingDestination = parked;
                    Own.pendingDestinationValid = true;
                    break;
                case Before.QueuedSkill:
                    Own.pendingSkill = 0;
                    break;
                case Before.AutoUseOn:
                    Own.skillbar!.ToggleAuto(0);
                    Assert.True(Own.skillbar.IsAutoEnabled(0));
                    // The bar's own firing is held off: only a follow-up could send a shot here.
                    OwnSkills.autoNextFire = Enumerable.Repeat(double.MaxValue, OwnSkills.skills.Count).ToArray();
                    break;
                case Before.Paused:
                    Own.pendingDestination = parked;
                    Own.pendingDestinationValid = true;
                    Own.pendingSkill = 0;
                    OwnSkills.autoAttackPaused = true;
                    OwnSkills.pausedAttackTarget = Own.target;
                    break;
            }
        });
        AttackCastFinished();

        Assert.Equal(sails, OnClient(() => Agent.HasPath || Agent.PathPending));
        if (sails)
        {
            Assert.Equal(parked.X, OnClient(() => Agent.Destination.X), 1);
            Assert.Equal(parked.Z, OnClient(() => Agent.Destination.Z), 1);
            Assert.Equal(0, OnClient(() => Agent.StoppingDistance));
        }
        Assert.Equal((false, -1), OnClient(() => (Own.pendingDestinationValid, Own.pendingSkill)));
        Assert.Equal(usesAtOnce, UsesAfter(2.8));
        Assert.Equal(usesAfterReload, UsesAfter(0.5));
    }

    [Fact]
    public void One_order_keeps_the_primary_attack_firing_every_reload_until_the_cancel_key_drops_the_next_shot()
    {
        OnClient(() => OwnSkills.TryUse(0, ignoreState: false));
        Assert.True(rig.DeliverUntil(() => Uses() == 1));
        // Each shot's cast-finished call schedules exactly one more, a reload later.
        Assert.Equal(1, UsesAfter(2.8));
        Assert.Equal(2, UsesAfter(0.5));
        Assert.Equal(2, UsesAfter(2.5));
        Assert.Equal(3, UsesAfter(0.6));

        var input = OnClient(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        input.Press(KeyCode.Escape);
        rig.Advance(NpcRig.FrameSeconds);
        input.Release(KeyCode.Escape);
        // The key also let go of the target; with the target back only the dropped shot could still come.
        Assert.True(rig.RunUntil(() => rig.OnServer(() => rig.Ship.target) == null));
        rig.OnServer(() => rig.Ship.target = sloop);
        Assert.True(rig.RunUntil(() => OnClient(() => Own.target) != null));
        Assert.Equal(3, UsesAfter(4));
    }
}
