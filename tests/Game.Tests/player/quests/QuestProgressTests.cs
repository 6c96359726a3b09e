/*
 * Drives kills, damage and ship movement on a server with signed-in clients and reads the outcome
 * from the server's quest records. In most tests TwoCaptainsWith sails two captains and has each
 * accept one quest through client commands; rig.Hit then deals damage, and Kills or Progress reads
 * the record back. Hits run directly in the server world, so their progress is read without
 * stepping a frame. The location quest instead needs game time to be stepped after the ship is
 * moved. xUnit builds a new instance for each test, so no rig or record is shared between them.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.Quests;

/// <summary>What moves the open records on a real server: kills, damage to quest targets and quest locations.</summary>
public sealed class QuestProgressTests : IDisposable
{
    const string SharkDaily = "NAV26-L01-SharkDaily";
    readonly QuestRig rig = new(clients: 2);

    public void Dispose() => rig.Dispose();

    /// <summary>What makes a monster a fleet's island tower, paid by the classic reward and not by the economy.</summary>
    sealed class TowerMark : Behaviour, IIslandTower { }

    /// <summary>
    /// A kill quest's progress is not compared raw: GetKillCount takes the count at index 0 out of
    /// it.
    /// </summary>
    int Kills(Player ship, string quest) => KillQuest.GetKillCount(rig.Record(ship, quest).progress, 0);

    int Progress(Player ship, string quest) => rig.Record(ship, quest).progress;

    (Player anne, Player mary) TwoCaptainsWith(string quest, int level = 1, Vector3? anneAt = null, Vector3? maryAt = null)
    {
        var anne = rig.Captain(rig.Clients[0], level, anneAt);
        // With no positions given Anne stands at the rig's default (0, 0, 4), so Mary at (3, 0, 2)
        // is about 3.6 m away: near, but not on the same point.
        var mary = rig.Captain(rig.Clients[1], level, maryAt ?? new Vector3(3, 0, 2));
        foreach (var (ship, client) in new[] { (anne, rig.Clients[0]), (mary, rig.Clients[1]) })
            rig.Ask(client, ship, journal => journal.RequestAcceptQuestDirect(quest));
        // A refused request throws nothing, so the records are checked here; otherwise a refusal
        // would only surface later when a test looks up the missing record.
        Assert.Equal([quest], rig.Records(anne));
        Assert.Equal([quest], rig.Records(mary));
        return (anne, mary);
    }

    [Fact]
    public void An_economy_npc_counts_once_for_each_paid_captain_and_not_again_through_the_kill()
    {
        var (anne, mary) = TwoCaptainsWith(SharkDaily);
        var shark = rig.Spawn("Shark", new Vector3(0, 0, -4));

        // The 30 damage must leave the shark alive: it makes Anne a contributor while both counts
        // stay at 0, and Mary's hit then finishes it.
        rig.Hit(anne, shark, 30);
        Assert.Equal((0, 0), (Kills(anne, SharkDaily), Kills(mary, SharkDaily)));
        rig.Hit(mary, shark, 1_000_000);

        Assert.Equal(0, rig.On(rig.Server, () => shark.health!.current));
        // A 2 for either captain would mean that the payment and the kill had both been counted.
        Assert.Equal((1, 1), (Kills(anne, SharkDaily), Kills(mary, SharkDaily)));
    }

    [Fact]
    public void Another_kill_counts_through_the_kill_and_for_a_party_member_nearby()
    {
        var (anne, mary) = TwoCaptainsWith(SharkDaily);
        Monster Tower(float z)
        {
            var tower = rig.Spawn("Shark", new Vector3(0, 0, z));
            // The mark has to be on the monster before the first hit, because it is what turns
            // UsesEconomyRewards off.
            rig.On(rig.Server, () => tower.SceneObject.AddComponent<TowerMark>());
            return tower;
        }
        var first = Tower(-4);
        Assert.False(rig.On(rig.Server, () => first.UsesEconomyRewards));

        rig.Hit(anne, first, 1_000_000);
        Assert.Equal((1, 0), (Kills(anne, SharkDaily), Kills(mary, SharkDaily)));

        // The party is formed between two equal kills, so the change from (1, 0) to (2, 1) comes
        // from membership: Mary hits neither tower.
        rig.On(rig.Server, () => Zav.Game.Social.PartySystem.FormParty(anne.Name, mary.Name));
        rig.Hit(anne, Tower(-8), 1_000_000);
        Assert.Equal((2, 1), (Kills(anne, SharkDaily), Kills(mary, SharkDaily)));

        // An economy NPC is counted for the captains it paid, not for the party.
        rig.Hit(anne, rig.Spawn("Shark", new Vector3(0, 0, -12)), 1_000_000);
        Assert.Equal((3, 1), (Kills(anne, SharkDaily), Kills(mary, SharkDaily)));
    }

    [Fact]
    public void Damage_counts_only_the_health_taken_and_never_passes_the_amount()
    {
        const string quest = "NAV26-L02-SerpentDamage";
        var (anne, _) = TwoCaptainsWith(quest, level: 2);
        var first = rig.Spawn("Sea Serpent", new Vector3(-4, 0, -4));
        // With 50 health left, a hit of 1000 can take only 50, and that is the progress expected.
        rig.On(rig.Server, () => first.health!.current = 50);

        rig.Hit(anne, first, 1000);
        Assert.Equal(50, Progress(anne, quest));

        // A shark is no target of this quest, so its lost health leaves the 50 unchanged.
        rig.Hit(anne, rig.Spawn("Shark", new Vector3(4, 0, -4)), 1000);
        Assert.Equal(50, Progress(anne, quest));

        var second = rig.Spawn("Sea Serpent", new Vector3(-8, 0, -4));
        rig.Hit(anne, second, 100);
        // The serpent's defence takes 4 off the hit of 100, so 96 is added and progress becomes
        // 146.
        Assert.Equal(50 + 100 - 4, Progress(anne, quest));
        rig.Hit(anne, second, 1000);
        // The second serpent gives 260 in all (310 - 50): 96 from the first hit and the remaining
        // 164 from this one, whatever the size of the blow.
        Assert.Equal(310, Progress(anne, quest));
        rig.Hit(anne, rig.Spawn("Sea Serpent", new Vector3(-12, 0, -4)), 1000);
        // Another 260 would make 570, but progress stops at the quest's amount of 400.
        Assert.Equal(400, Progress(anne, quest));
    }

    [Fact]
    public void Ship_damage_on_named_maps_counts_only_inside_the_captains_map()
    {
        const string quest = "NAV26-L03-CoastGuard";
        // Map 1-1 lies west of x = -250, Map Start east of it.
        var (anne, mary) = TwoCaptainsWith(quest, level: 3, anneAt: new Vector3(-270, 0, 0), maryAt: new Vector3(-230, 0, 0));
        // The rest of the test relies on the captains standing on different maps, so this is
        // settled before any damage is dealt.
        Assert.Equal(("Map 1-1", "Map Start"), rig.On(rig.Server, () => (anne.mapManager!.currentMap!.Name, mary.mapManager!.currentMap!.Name)));
        var inside = rig.Spawn("Ghost Ship", new Vector3(-275, 0, 5));
        var outside = rig.Spawn("Ghost Ship", new Vector3(-245, 0, 5));

        rig.Hit(anne, inside, 105);
        rig.Hit(anne, outside, 105);
        rig.Hit(anne, rig.Spawn("Shark", new Vector3(-275, 0, -5)), 50);
        // Mary stands on Map Start and hits a ship on Map 1-1, the reverse of Anne's second hit;
        // neither adds progress.
        rig.Hit(mary, inside, 105);

        Assert.Equal(100, Progress(anne, quest));
        Assert.Equal(0, Progress(mary, quest));
    }

    [Fact]
    public void Reaching_the_lookout_completes_the_location_quest()
    {
        const string lookout = "NAV28-Starter-04-Lookout";
        var anne = rig.Captain(rig.Clients[0]);
        var redRock = new Vector3(-115, 0, 80);
        // The rock is visited before the quest is open, then left again: the 0 read after
        // accepting shows that the early visit was not credited.
        rig.On(rig.Server, () => anne.movement!.Warp(redRock));
        rig.RunSeconds(0.2);
        rig.On(rig.Server, () => anne.movement!.Warp(QuestRig.BesideHarbourMaster));
        rig.Hold(anne, new[] { "NAV28-Starter-01-FirstHunt", "NAV28-Starter-02-Salvage", "NAV28-Starter-03-Supplies" }.Select(q => rig.Accepted(q, completed: true)).ToArray());
        rig.Ask(rig.Clients[0], anne, journal => journal.RequestAcceptQuestDirect(lookout));
        Assert.Equal(0, Progress(anne, lookout));
        // Time passes away from the rock, so a record that is still open shows that waiting alone
        // does not complete it.
        rig.RunSeconds(0.6);
        Assert.False(rig.Record(anne, lookout).completed);

        rig.On(rig.Server, () => anne.movement!.Warp(redRock));
        Assert.True(rig.RunUntilWithin(1, () => rig.Record(anne, lookout).completed), "the lookout was not reached");
        // The log holds localization keys, the quest's name key following the message key after a
        // bar, and not translated text.
        Assert.Contains("LOC:qj_quest_completed|LOC:qj_name_starter_lookout", rig.On(rig.Server, () => anne.logs.Select(l => l.message ?? "").ToList()));
    }
}
