/*
 * Checks the answer that a client gets when it asks who owns the islands. Ask sends the request
 * through the client's own copy of the player link, and each answer is appended to the received
 * list, so its count tells how many requests were answered. AddIslands extends the server's island
 * list between two requests to cover the label and naming cases. The last test calls the label
 * function directly in a world whose store was never connected.
 */
using Zav.Engine.Core;
using Zav.Game.Database;
using Zav.Game.Players;
using Zav.Game.Tests.Database;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The map list's question which fleet owns each island, asked by a loopback client of the real
/// server: the labels (tag, else name, else "#" and the id), islands without a map, map names
/// that differ only in case, the 1.5 s spacing and a server without islands.
/// </summary>
public sealed class IslandOwnerListTests : IDisposable
{
    readonly IslandRig rig = new(1);
    readonly Player finn;
    readonly List<Dictionary<string, string>> received = new();
    /// <summary>
    /// Kept in a field so that Dispose takes off the delegate that the constructor added.
    /// </summary>
    readonly Action<Dictionary<string, string>> onReceived;

    public IslandOwnerListTests()
    {
        finn = rig.Captain(0, "Finn");
        onReceived = received.Add;
        // Subscribing and unsubscribing both happen inside the first client's world, where the
        // answer arrives.
        using (rig.Clients[0].Enter()) PlayerSystemLink.OnIslandOwnersReceived += onReceived;
    }

    public void Dispose()
    {
        using (rig.Clients[0].Enter()) PlayerSystemLink.OnIslandOwnersReceived -= onReceived;
        rig.Dispose();
    }

    void Ask()
    {
        var link = rig.Copy<PlayerSystemLink>(finn, 0)!;
        using (rig.Clients[0].Enter()) link.RequestIslandOwners();
    }

    /// <summary>Server: five more islands on the scene's maps, one without a map and one on a map named like the first in capitals.</summary>
    string[] AddIslands()
    {
        return rig.OnServer(() =>
        {
            var db = rig.Db.connection!;
            db.Insert(new guild_info { name = "Tagged", abbreviation = "TAG", guildId = 1500 });
            db.Insert(new guild_info { name = "Plain", abbreviation = "", guildId = 1600 });
            // A tag of two spaces counts as no tag, so the label falls back to the fleet's name.
            db.Insert(new guild_info { name = "Spaces", abbreviation = "  ", guildId = 1650 });
            var manager = rig.Manager;
            // Sorting by name fixes which map gets which owner. The rig's own island is left out
            // so that it stays a separate entry.
            var maps = rig.Server.Scene.FindObjectsOfType<Map>().Where(m => m.Name != IslandRig.IslandKey).OrderBy(m => m.Name).Take(5).ToArray();
            // Ids 7 and 12345 have no guild_info row, so their labels come from the id, padded to
            // four digits: "#0007" and "#12345".
            int[] owners = [1500, 1600, 1650, 7, 12345];
            for (var i = 0; i < maps.Length; i++) manager.islands.Add(new IslandData { islandMap = maps[i], currentOwnerGuildId = owners[i] });
            manager.islands.Add(new IslandData { currentOwnerGuildId = 1500 });
            var shouted = new SceneObject(IslandRig.IslandKey.ToUpperInvariant()).AddComponent<Map>();
            manager.islands.Add(new IslandData { islandMap = shouted, currentOwnerGuildId = 1500 });
            return maps.Select(m => m.Name).ToArray();
        });
    }

    [Fact]
    public void Each_island_with_a_map_is_labelled_by_its_owners_tag_name_or_id_and_a_later_map_name_in_other_case_wins()
    {
        Ask();
        Assert.True(rig.RunUntil(() => received.Count == 1));
        Assert.Equal([(IslandRig.IslandKey, "MOD")], received[0].Select(p => (p.Key, p.Value)));

        var maps = AddIslands();
        // 1.6 seconds is just past the 1.5 second spacing; an earlier request would be dropped and
        // the wait below would fail.
        rig.RunSeconds(1.6);
        Ask();
        Assert.True(rig.RunUntil(() => received.Count == 2));
        var owners = received[1];
        // Seven islands were added to the first one. The one without a map is skipped and the two
        // spellings of "Map 1-1" share one entry, which leaves 5 + 1 = 6.
        Assert.Equal(6, owners.Count);
        // The lower-case lookup works because the received dictionary ignores case. "TAG" replaces
        // the earlier "MOD", since the island added later wins.
        Assert.Equal("TAG", owners["map 1-1"]);
        Assert.Equal(["TAG", "Plain", "Spaces", "#0007", "#12345"], maps.Select(m => owners[m]));
    }

    [Fact]
    public void Requests_within_one_and_a_half_seconds_of_an_answer_are_dropped_and_a_server_without_islands_never_answers()
    {
        // Requests go out at 0, 0.5 and 1.0 seconds, and at 1.4 there is still one answer. The
        // request at 1.6 is answered, although it comes only 0.6 seconds after a dropped one, so
        // dropped requests do not restart the spacing.
        Ask();
        rig.RunSeconds(0.5);
        Ask();
        rig.RunSeconds(0.5);
        Ask();
        rig.RunSeconds(0.4);
        Assert.Single(received);
        rig.RunSeconds(0.2);
        Ask();
        Assert.True(rig.RunUntil(() => received.Count == 2));

        rig.OnServer(() => EngineObject.Destroy(rig.Manager));
        // Waiting out the spacing first means that the missing manager, and not the limit, is what
        // keeps the answer away.
        rig.RunSeconds(1.6);
        Ask();
        rig.RunSeconds(1);
        Assert.Equal(2, received.Count);
    }

    [Theory]
    [InlineData(0, "MOD")]
    [InlineData(-4, "MOD")]
    [InlineData(7, "#0007")]
    [InlineData(12345, "#12345")]
    public void Without_a_store_an_owned_island_is_labelled_by_its_id(int owner, string label)
    {
        using var server = new StoreTestWorld();
        using (server.World.Enter()) Assert.Equal(label, IslandManager.MapListOwnerLabel(owner));
    }
}
