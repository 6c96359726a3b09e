/*
 * Tests a captain's skill commands with a server world and a client world joined by NpcRig. The
 * constructor wraps the server's command handler so that the id of every arriving command is
 * recorded, and the tests count those ids. Server state is changed through rig.OnServer and client
 * state through OnClient, and RunUntil waits for one side to see what the other did. Where a test
 * claims that nothing more was sent, it first runs the rig a little longer so that a late command
 * would still be counted.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Npc;

namespace Zav.Game.Tests.SkillTests;

/// <summary>
/// A captain's skill use over loopback: the client's front end (what a click does, the walk into
/// range, the warnings, the auto-fired slots, Escape and Tab) and the server's checks of the commands.
/// </summary>
public class SkillUseTests : IDisposable
{
    readonly NpcRig rig = new();
    readonly List<uint> commands = new();

    public SkillUseTests()
    {
        var net = NetworkServer.For(rig.Server);
        // Records the id before dispatching, so a command counts as received even if the server
        // then refuses it.
        using (rig.Server.Enter()) net.RegisterHandler<CommandMessage>((connection, message) =>
        {
            lock (commands) commands.Add(message.functionId);
            net.CommandDispatcher(connection, message);
        });
    }

    public void Dispose() => rig.Dispose();

    int Received(string command)
    {
        // A command is identified by a 32-bit FNV-1a hash of the full type name, a dot and the
        // method name. A wrong name raises no error here; it just counts zero.
        var id = Fnv1a.Hash32(typeof(PlayerSkills).FullName + "." + command);
        lock (commands) return commands.Count(c => c == id);
    }

    World Client => rig.Clients[0];
    /// <summary>
    /// The client's copy of the server's ship, looked up on each use; it must already have reached
    /// the client.
    /// </summary>
    Player Own => rig.Copy<Player>(rig.Ship)!;
    PlayerSkills OwnSkills => (PlayerSkills)Own.skills!;
    List<string> Notices => rig.Notices[Client].Shown.Select(n => n.message).ToList();

    T OnClient<T>(Func<T> read)
    {
        using (Client.Enter()) return read();
    }

    void OnClient(Action action)
    {
        using (Client.Enter()) action();
    }

    /// <summary>A still monster of the template, targeted by the captain on both sides.</summary>
    Monster Target(string template, Vector3 position)
    {
        // With no movement and no aggression the monster stays where it was placed, so the
        // distances in the tests hold.
        var server = rig.Spawn<Monster>(template, position, m => { m.moveProbability = 0; m.aggressive = false; });
        rig.OnServer(() => rig.Ship.target = server);
        // Client calls such as TryUse act on the client's own target, so the test goes on only
        // once the copy exists and is targeted there.
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(server) is { } seen && OnClient(() => Own.target) == seen));
        return server;
    }

    [Fact]
    public void The_server_takes_a_cast_only_for_a_learned_ready_skill_of_a_living_captain_in_an_allowed_state()
    {
        rig.OnServer(() =>
        {
            var skills = (PlayerSkills)rig.Ship.skills!;
            // Each case changes one thing and then calls the command on the server directly, so
            // the client's own checks play no part.
            var cases = new (string what, Action setUp, int index, bool taken)[]
            {
                ("ready", () => { }, 0, true),
                ("bad index", () => { }, 99, false),
                ("negative index", () => { }, -1, false),
                ("level 0", () => { var s = skills.skills[0]; s.level = 0; skills.skills[0] = s; }, 0, false),
                ("cooling down", () => { var s = skills.skills[0]; s.cooldownEnd = NetworkTime.time + 30; skills.skills[0] = s; }, 0, false),
                ("dead", () => rig.Ship.state = Entity.StateDead, 0, false),
                ("trading", () => rig.Ship.state = Player.StateTrading, 0, false),
            };
            // Saved before any case runs and put back before each one, together with the idle
            // state and no current skill. Without that, the 30 second cooldown would also block
            // the cases after it.
            var fresh = skills.skills[0];
            foreach (var (what, setUp, index, taken) in cases)
            {
                skills.skills[0] = fresh;
                rig.Ship.state = Entity.StateIdle;
                skills.currentSkill = -1;
                setUp();
                skills.CmdUse(index);
                // A refused command leaves currentSkill at the -1 set before the call; the case
                // name is the failure message.
                Assert.True((taken ? index : -1) == skills.currentSkill, what);
            }
        });
    }

    [Fact]
    public void A_click_in_range_sends_one_cast_and_out_of_range_warns_at_most_every_two_and_a_half_seconds()
    {
        Target("Shark", new Vector3(0, 0, 12));
        OnClient(() => OwnSkills.TryUse(0, ignoreState: false));
        Assert.True(rig.RunUntil(() => Received(nameof(PlayerSkills.CmdUse)) == 1));

        Target("Shark", new Vector3(0, 0, 60));
        // 180 steps of 1/60 second make 3 seconds of steady clicking: one warning at the start and
        // one after 2.5 seconds, hence two below.
        for (var i = 0; i < 180; i++)
        {
            OnClient(() => OwnSkills.TryUse(0, ignoreState: false));
            rig.Advance(1.0 / 60);
        }
        Assert.Equal(2, Notices.Count(n => n == PlayerSkills.OutOfRangeNotice));
        // A plain click out of range must not start the walk into range, so no skill is left
        // waiting.
        Assert.Equal(-1, OnClient(() => Own.useSkillWhenCloser));
        // Still the one cast from the first target; the clicks out of range added none.
        Assert.Equal(1, Received(nameof(PlayerSkills.CmdUse)));
    }

    [Fact]
    public void A_skill_waiting_for_range_sails_to_four_fifths_of_it_and_is_used_once()
    {
        var range = OnClient(() => OwnSkills.EffectiveCastRange(OwnSkills.skills[0], true));
        var target = Target("Shark", new Vector3(0, 0, 0));
        // Puts the ship at 1.2 times the range and marks skill 0 as waiting. For a range of 50
        // that is 60 away, and the cast should come at 40 or nearer.
        OnClient(() => { Own.Transform.Position = new Vector3(0, 0, -range * 1.2f); Own.useSkillWhenCloser = 0; });
        var seen = rig.Copy<Monster>(target)!;
        Assert.True(rig.RunUntil(() => Received(nameof(PlayerSkills.CmdUse)) > 0));
        // The 0.05 allows for a small overshoot or rounding at the stopping point.
        Assert.True(OnClient(() => Utils.ClosestDistance(Own, seen)) <= range * 0.8f + 0.05f);
        Assert.Equal(-1, OnClient(() => Own.useSkillWhenCloser));
        // Gives a second cast time to be sent and to arrive before the count is checked.
        rig.Advance(0.5);
        rig.RunSeconds(0.3);
        Assert.Equal(1, Received(nameof(PlayerSkills.CmdUse)));
    }

    [Fact]
    public void Without_fitted_cannons_a_ship_target_warns_at_most_every_three_seconds_and_nothing_is_sent()
    {
        rig.OnServer(() =>
        {
            var equipment = rig.Ship.playerEquipment!;
            // All three calibres are cleared, since a single cannon left over would make the count
            // non-zero.
            equipment.cannonEquipped40 = equipment.cannonEquipped50 = equipment.cannonEquipped55 = 0;
        });
        Target("Pirate Sloop", new Vector3(0, 0, 10));
        // The warning is raised on the client, so the cleared cannons must reach its copy first.
        Assert.True(rig.RunUntil(() => OnClient(() => Own.playerEquipment!.CannonEquippedCount) == 0));
        // 240 steps of 1/60 second make 4 seconds, which has room for warnings at about 0 and 3
        // seconds but not for a third at 6.
        for (var i = 0; i < 240; i++)
        {
            OnClient(() => OwnSkills.TryUse(0, ignoreState: false));
            rig.Advance(1.0 / 60);
        }
        Assert.Equal(2, Notices.Count(n => n == PlayerSkills.NoCannonsNotice));
        rig.RunSeconds(0.2);
        Assert.Equal(0, Received(nameof(PlayerSkills.CmdUse)));
    }

    [Fact]
    public void Auto_slots_fire_the_attack_by_cast_and_the_rocket_at_once_at_most_every_fifth_of_a_second()
    {
        // Puts five rockets in the hold for the rocket slot to fire; missing content fails by
        // name.
        rig.OnServer(() => Assert.True(rig.Ship.inventory!.Add(new Item(ScriptableItem.TryGetByName("Rocket", out var rocket) ? rocket : throw new KeyNotFoundException("Rocket")), 5)));
        Target("Pirate Sloop", new Vector3(0, 0, 12));
        OnClient(() =>
        {
            var bar = Own.skillbar!;
            bar.ToggleAuto(0);
            bar.ToggleAuto(PlayerSkillbar.RocketSlotIndex);
            Assert.True(bar.IsAutoEnabled(0) && bar.IsAutoEnabled(PlayerSkillbar.RocketSlotIndex));
            // Drops fire times noted earlier, so nothing holds back the first automatic shots.
            OwnSkills.autoNextFire = [];
        });
        for (var i = 0; i < 12; i++) rig.Advance(1.0 / 60);
        Assert.True(rig.RunUntil(() => Received(nameof(PlayerSkills.CmdUse)) >= 1 && Received(nameof(PlayerSkills.CmdUseImmediate)) >= 1));
        // The loop is held while the commands already sent arrive, so the counts below are settled.
        OnClient(() => OwnSkills.autoNextFire[0] = OwnSkills.autoNextFire[2] = Engine.Time.GameTime.Time + 1000);
        rig.RunSeconds(0.3);
        var (uses, rockets) = (Received(nameof(PlayerSkills.CmdUse)), Received(nameof(PlayerSkills.CmdUseImmediate)));
        // Ticks within the spacing send nothing more, whatever the client still believes of the cooldowns.
        OnClient(() =>
        {
            var now = Engine.Time.GameTime.Time;
            // The next fire time lies half a spacing ahead and the five ticks run without
            // advancing the clock, so all of them come too early.
            OwnSkills.autoNextFire[0] = OwnSkills.autoNextFire[2] = now + PlayerSkills.AutoFireSpacingSeconds / 2;
            for (var i = 0; i < 5; i++) OwnSkills.AutoAttackTick();
            // Holds the slots again, or the frames run next could pass the half spacing and fire a
            // regular shot.
            OwnSkills.autoNextFire[0] = OwnSkills.autoNextFire[2] = now + 1000;
        });
        rig.RunSeconds(0.2);
        Assert.Equal((uses, rockets), (Received(nameof(PlayerSkills.CmdUse)), Received(nameof(PlayerSkills.CmdUseImmediate))));
    }

    [Fact]
    public void Escape_first_clears_the_target_then_cancels_and_tab_targets_the_nearest_living_monster()
    {
        // Replaces the client's input source, so the keys it sees are the ones this test presses.
        var input = OnClient(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        var near = rig.Spawn<Monster>("Shark", new Vector3(0, 0, 80), m => { m.moveProbability = 0; m.aggressive = false; });
        var far = rig.Spawn<Monster>("Shark", new Vector3(0, 0, 140), m => { m.moveProbability = 0; m.aggressive = false; });
        // The dead shark is placed nearest, at 40 against 80 and 140, so choosing by distance
        // alone would pick it.
        var dead = rig.Spawn<Monster>("Shark", new Vector3(0, 0, 40), m => { m.moveProbability = 0; m.aggressive = false; });
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(far) != null && rig.Copy<Monster>(dead) != null));
        rig.OnServer(() => dead.health!.current = 0);
        // The zero health has to show on the client before Tab is pressed, or the shark would
        // still look alive there.
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(dead)!.health!.current == 0));

        Assert.True(rig.RunUntil(() => OnClient(() => Own.state) == Entity.StateIdle), OnClient(() => Own.state));
        Press(input, KeyCode.Tab);
        // Read on the server, which shows that the choice made on the client arrived there; the
        // next wait covers the way back.
        Assert.True(rig.RunUntil(() => rig.OnServer(() => rig.Ship.target) == near));
        Assert.True(rig.RunUntil(() => OnClient(() => Own.target) != null));

        Press(input, KeyCode.Escape);
        Assert.True(rig.RunUntil(() => rig.OnServer(() => rig.Ship.target) == null));
        // The second Escape cancels only when no target is left, so the client must have seen the
        // target cleared.
        Assert.True(rig.RunUntil(() => OnClient(() => Own.target) == null));
        // Counted just before the second press, so only the cancel sent by that press is measured.
        var cancels = CancelCount();
        Press(input, KeyCode.Escape);
        Assert.True(rig.RunUntil(() => CancelCount() == cancels + 1));
    }

    int CancelCount()
    {
        // This command belongs to Player, so its hash starts with another type name than the one
        // Received uses.
        var id = Fnv1a.Hash32(typeof(Player).FullName + "." + nameof(Player.CmdCancelAction));
        lock (commands) return commands.Count(c => c == id);
    }

    void Press(SimulatedInput input, KeyCode key)
    {
        // Press and release each get a frame of their own, so the key is seen going down and is up
        // again before the next press.
        input.Press(key);
        rig.Advance(1.0 / 60);
        input.Release(key);
        rig.Advance(1.0 / 60);
    }
}
