/*
 * Sends quest requests from a client and checks what the server accepts, refuses and logs. A quest
 * is taken either by its index in the targeted harbour master's offer or directly by name. The
 * tests for the harbour master must set the target before asking, and the refusal cases each spoil
 * one condition. The name tests read the server's log, since a refused request leaves no record to
 * inspect.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Quests;

/// <summary>Taking quests at the harbour master and by name, on a real server with a loopback client.</summary>
public sealed class QuestAcceptanceTests : IDisposable
{
    const string FirstHunt = "NAV28-Starter-01-FirstHunt";
    readonly QuestRig rig = new();

    public void Dispose() => rig.Dispose();

    World Client => rig.Clients[0];

    [Fact]
    public void The_harbour_master_gives_its_offer_to_a_captain_in_reach_and_the_first_tracked_is_the_current_one()
    {
        var ship = rig.Captain(Client);
        var npc = rig.HarbourMaster;
        // RequestAccept takes an index into the NPC's offers and not a name, so the test first
        // pins down that index 0 is this quest.
        Assert.Equal(0, rig.On(rig.Server, () => npc.quests!.GetIndexByName(FirstHunt)));
        rig.Target(Client, ship, npc);

        rig.Ask(Client, ship, journal => journal.RequestAccept(0));

        Assert.Equal([FirstHunt], rig.Records(ship));
        var record = rig.Record(ship, FirstHunt);
        Assert.Equal((0, false, 0.0), (record.progress, record.completed, record.cancelledUntil));
        // Compared to one decimal place, because the server's clock is read again after the quest
        // was accepted.
        Assert.Equal(rig.On(rig.Server, QuestAccessRules.UnixNow), record.acceptTime, 1);
        Assert.True(rig.RunUntil(() => rig.Copy(ship, Client)!.quests! is { currentActiveQuestIndex: 0 } copy && copy.activeQuestIndices.SequenceEqual([0])),
            "the client did not see the tracked quest");
        Assert.Equal([0], rig.On(rig.Server, () => ship.quests!.activeQuestIndices.ToList()));
    }

    /// <summary>
    /// Each string names the one condition that the theory below spoils; a new entry needs a
    /// matching branch there, or it runs as a valid offer and fails.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "out of reach", "dead", "not accepted here", "index below", "index beyond", "no target" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_offer_is_refused_without_answer_out_of_reach_at_a_dead_npc_not_accepted_there_or_out_of_range(string refusal)
    {
        // Only the out-of-reach case starts ten units away; the others start beside the NPC, so
        // that distance cannot be what refuses them.
        var ship = rig.Captain(Client, at: refusal == "out of reach" ? new Vector3(0, 0, -10) : QuestRig.BesideHarbourMaster);
        var npc = rig.HarbourMaster;
        if (refusal != "no target") rig.Target(Client, ship, npc);
        var index = 0;
        // Runs after targeting, so the NPC is still valid when it is chosen. The lambda also
        // changes the captured index, which the request below then sends.
        rig.On(rig.Server, () =>
        {
            switch (refusal)
            {
                case "dead":
                    npc.health!.current = 0;
                    break;
                case "not accepted here":
                    // Index 0 still points to an existing offer, which leaves acceptHere as the
                    // only ground for refusal.
                    npc.quests!.quests = [new ScriptableQuestOffer { quest = QuestRig.Definition(FirstHunt), acceptHere = false }];
                    break;
                case "index below":
                    index = -1;
                    break;
                case "index beyond":
                    // The length is the first index past the end, just as -1 is the last one
                    // before the start.
                    index = npc.quests!.quests.Length;
                    break;
            }
        });

        rig.Ask(Client, ship, journal => journal.RequestAccept(index));

        Assert.Empty(rig.Records(ship));
        Assert.Equal(-1, rig.On(rig.Server, () => ship.quests!.currentActiveQuestIndex));
    }

    [Fact]
    public void Handing_in_at_the_npc_needs_an_idle_captain()
    {
        var ship = rig.Captain(Client);
        var npc = rig.HarbourMaster;
        rig.Target(Client, ship, npc);
        // Progress 3 fulfils this quest, so the captain's state is what decides between the
        // refusal and the completion below.
        rig.On(rig.Server, () => ship.quests!.quests.Add(new Quest(QuestRig.Definition(FirstHunt), QuestAccessRules.UnixNow()) { progress = 3 }));
        // The journal would complete it by itself; a busy captain must not get it from the hand-in.
        rig.On(rig.Server, () => ship.state = Player.StateTrading);

        rig.On(rig.Server, () => ship.quests!.CmdComplete(0));
        Assert.False(rig.Record(ship, FirstHunt).completed);

        // The captain turns idle and hands in within one server call, so the automatic check has
        // no frame in between to complete the quest first.
        rig.On(rig.Server, () =>
        {
            ship.state = Entity.StateIdle;
            ship.quests!.CmdComplete(0);
        });
        Assert.True(rig.Record(ship, FirstHunt).completed);
    }

    [Fact]
    public void A_quest_is_taken_by_name_and_an_unknown_name_is_logged_with_its_hash()
    {
        var ship = rig.Captain(Client);

        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect(FirstHunt));
        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect("x"));
        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect("   "));

        Assert.Equal([FirstHunt], rig.Records(ship));
        Assert.Contains("[PlayerQuests] Quest accepted: " + FirstHunt, rig.ServerLines(LogLevel.Info));
        // Only the unknown name x is reported; the request made of blanks leaves no such warning.
        Assert.Equal(["[PlayerQuests] Quest not found in ScriptableQuest.All: x (hash: " + StableHash.Of("x") + ")"],
            rig.ServerLines(LogLevel.Warning).Where(l => l.Contains("ScriptableQuest.All")));
    }

    [Fact]
    public void A_client_cannot_forge_or_flood_the_log_with_the_names_it_sends()
    {
        var ship = rig.Captain(Client);
        // The line break would start a line of its own in the log if written raw, and the 200
        // exclamation marks make the name too long to log in full.
        var forged = "x\n[Server] Player Anne was banned" + new string('!', 200);
        rig.Ask(Client, ship, journal =>
        {
            // Each name is sent twenty times, yet the log may hold just one warning for each.
            for (var i = 0; i < 20; i++) journal.RequestAcceptQuestDirect(forged);
            for (var i = 0; i < 20; i++) journal.RequestAcceptQuestDirect("NAV27-Level-05");
        });

        var warnings = rig.ServerLines(LogLevel.Warning);
        var notFound = Assert.Single(warnings, l => l.Contains("Quest not found"));
        // The log keeps the first 64 characters of the name: 33 up to the end of "banned", with
        // the line break as one, and 31 exclamation marks. The break is written out as an escape,
        // and the hash covers the whole name, so cut names can still be told apart.
        Assert.Equal("[PlayerQuests] Quest not found in ScriptableQuest.All: x\\u000A[Server] Player Anne was banned" + new string('!', 31) + "... (hash: " + StableHash.Of(forged) + ")", notFound);
        Assert.Equal("[PlayerQuests] Cannot accept quest: NAV27-Level-05 - Requirements not met", Assert.Single(warnings, l => l.Contains("Cannot accept")));
        Assert.DoesNotContain(rig.ServerLines(), l => l.StartsWith("[Server] Player Anne"));
    }
}
