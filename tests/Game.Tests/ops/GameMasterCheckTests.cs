/*
 * Sends a table of game-master requests from one client to one server and checks the key each is
 * answered with, plus the target's state where a case asks for it. For every case the loop
 * prepares the ships and works out the value on the server, sends the request, compares the answer
 * and runs the follow-up check. The cases share the captain Bora and are not reset, so their order
 * matters: a mute has to be set before it can be cleared.
 */
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Tests.Operations;

/// <summary>The checks of game-master requests, one table of cases run in order against one server over loopback.</summary>
public sealed class GameMasterCheckTests : IDisposable
{
    readonly GameMasterRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>A request: what it asks of whom (prepared first on the server), the key it must get and what must hold after it.</summary>
    sealed record Case(string name, GameMasterAction action, Func<Player, long> value, string expected,
        Action<Player, Player>? prepare = null, Action<Player>? after = null, string reason = GameMasterRig.Reason, string message = "");

    /// <summary>
    /// Gives a fixed number whatever the player; cases that depend on the target's current
    /// experience pass their own function instead.
    /// </summary>
    static Func<Player, long> Value(long value) => _ => value;

    [Fact]
    public void Each_check_answers_its_key()
    {
        var (gm, gmShip) = rig.EnterGameMaster();
        var (_, bora) = rig.EnterCaptain("Bora");
        // The sunk ship stands last because its preparation sets the health to 0 and nothing
        // restores it.
        var cases = new Case[]
        {
            new("largest gold", GameMasterAction.SetGold, Value(9000000000000000), "gm_success", after: t => Assert.Equal(9000000000000000, t.gold)),
            new("gold past the largest", GameMasterAction.SetGold, Value(9000000000000001), "gm_range"),
            new("negative gold", GameMasterAction.SetGold, Value(-1), "gm_range"),
            // The starter class tops out below 30: its top level stands in for it.
            new("level 1 from the top with 5000 keeps what fits", GameMasterAction.SetLevel, Value(1), "gm_success",
                prepare: (_, t) => t.experience!.ServerSetGameMasterProgress(t.level!.max, 5000),
                after: t => Assert.Equal((1, Math.Min(5000, t.experience!.GetMaxExpForLevel(1))), (t.level!.current, t.experience.current))),
            new("experience that completes the level", GameMasterAction.SetExperience, t => t.experience!.max, "gm_success"),
            new("experience past it", GameMasterAction.SetExperience, t => t.experience!.max + 1, "gm_range"),
            new("clearing an unsanctioned captain", GameMasterAction.ClearChatSanctions, Value(0), "gm_no_chat_sanction"),
            new("longest mute", GameMasterAction.MuteChat, Value(43200), "gm_success", after: t => Assert.True(t.chat!.ServerIsChatMuted())),
            new("mute past 30 days", GameMasterAction.MuteChat, Value(43201), "gm_range"),
            new("mute of no minutes", GameMasterAction.MuteChat, Value(0), "gm_range"),
            new("clearing the mute", GameMasterAction.ClearChatSanctions, Value(0), "gm_success", after: t => Assert.False(t.chat!.ServerIsChatMuted())),
            new("two letters in blanks", GameMasterAction.SetGold, Value(1), "gm_reason_invalid", reason: "  ab  "),
            new("a reason on two lines", GameMasterAction.SetGold, Value(1), "gm_reason_invalid", reason: "first\nsecond"),
            new("a message of 241 units", GameMasterAction.SetGold, Value(1), "gm_message_invalid", message: new string('a', 241)),
            new("a broadcast of tags only", GameMasterAction.Broadcast, Value(0), "gm_message_invalid", message: "<b></b><color=red></color>"),
            new("skill experience", GameMasterAction.SetSkillExperience, Value(10), "gm_invalid"),
            new("one player id on two ships", GameMasterAction.Inspect, Value(0), "gm_target_missing",
                prepare: (g, t) => g.playerId = t.playerId, after: t => { }),
            new("a sunk ship", GameMasterAction.Kill, Value(0), "gm_already_dead", prepare: (_, t) => t.health!.current = 0),
        };
        // Raised before each request, so no two requests carry the same id.
        var id = 0;
        // Kept because one case gives the game master's ship the target's player id.
        var gmId = rig.IdOf(gmShip);
        foreach (var c in cases)
        {
            // Preparation runs before the value is read, so a limit such as the experience needed
            // for the level is the one in force when the request goes out.
            var value = rig.Sessions.On(() =>
            {
                c.prepare?.Invoke(gmShip, bora);
                return c.value(bora);
            });
            var answer = rig.Ask(gm, ++id, c.action, rig.IdOf(bora), value, c.reason, c.message);
            // The message names the case, since all of them run inside one test and the line alone
            // would not tell which failed.
            Assert.True(c.expected == answer.key, $"{c.name}: {answer.key}, not {c.expected}");
            Assert.Equal(c.expected == "gm_success", answer.success);
            rig.Sessions.On(() => c.after?.Invoke(bora));
            // Undoes the shared player id after each case; otherwise the sunk ship's request would
            // also find its target missing.
            rig.Sessions.On(() => gmShip.playerId = gmId);
        }
        // The refused gold requests after the first case must have left the amount alone, down to
        // Bora's row.
        Assert.Equal(9000000000000000, rig.Sessions.Row("Bora").gold);
    }
}
