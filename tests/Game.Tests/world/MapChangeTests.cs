/*
 * Follows a map change from the server to the owner's client, on a rig that runs both worlds over
 * loopback. In each test the ship is the server's object and the copy is the same ship in the
 * owner's world; rig.On runs code inside one of the two worlds, and RunUntil advances the rig
 * until a condition holds. The recording presentation collects the client's calls for the whole
 * test, so the checks look at their order or at the growth of a count.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// What the owner's client does when its ship changes maps, on a real server with a loopback
/// client: the game master's warp, the presentation's notice, water and camera, and the
/// ranking refresh when the ship sails onto another map's terrain.
/// </summary>
public sealed class MapChangeTests : IDisposable
{
    readonly SeaWorldRig rig = new();
    readonly World owner;
    readonly RecordingPresentation presentation = new();
    readonly SkillEffects.KameraHareketi camera;

    public MapChangeTests()
    {
        owner = rig.Clients[0];
        // Registered inside the owner's world and before any ship exists, so calls from the login
        // onwards are recorded too.
        rig.On(owner, () => MapPresentation.Registered = presentation);
        camera = rig.On(owner, () => SkillEffects.SeaCamera.Build().GetComponent<SkillEffects.KameraHareketi>()!);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void After_a_game_masters_warp_the_server_records_the_map_and_the_owner_shows_it()
    {
        var ship = rig.GiveShip(owner, new Vector3(240, 0, 12), level: 3);
        // Raises the edge flag on the server through the owner's report, so that its clearing by
        // the warp can be seen below.
        rig.On(owner, () => rig.Copy(ship, owner)!.mapManager!.RequestColliderState(true, MapManager.Direction.ToRight));
        Assert.True(rig.RunUntil(() => ship.mapManager!.onEnterCollider));
        var reach = rig.MapOf(rig.Server, "Map 3-1");
        rig.On(rig.Server, () =>
        {
            ship.movement!.Warp(new Vector3(20, 0, 500));
            ship.mapManager!.ServerGameMasterMapChanged(reach);
            // A null map must change nothing: the map set by the call before is still expected
            // afterwards.
            ship.mapManager.ServerGameMasterMapChanged(null);
        });
        Assert.Same(reach, ship.mapManager!.currentMap);
        Assert.False(ship.mapManager.onEnterCollider);
        // Freed by hand before the rig advances again, so finding it locked later shows that the
        // map change locked it.
        rig.On(owner, () => camera._currentState = SkillEffects.KameraHareketi.CameraState.Free);
        // The rig has not advanced since the warp, so the server time is still the one the
        // cooldown was counted from.
        Assert.Equal(rig.ServerTime + MapManager.MapTransferCooldownSeconds, ship.mapManager.nextMapTransferTime, 6);
        // "Map 3-1" is announced with its numbers swapped, as "1-3".
        Assert.True(rig.RunUntil(() => presentation.Calls.Contains("notice 1-3")), "the owner was not told");
        var calls = presentation.Calls.ToList();
        var notice = calls.IndexOf("notice 1-3");
        // The water must be updated directly before the notice is shown.
        Assert.Equal(["water", "notice 1-3"], calls.GetRange(notice - 1, 2));
        Assert.Equal(SkillEffects.KameraHareketi.CameraState.Locked, rig.On(owner, () => camera._currentState));
        Assert.Equal("Map 3-1", rig.Copy(ship, owner)!.mapManager!.currentMap!.Name);
        Assert.True(rig.On(owner, () => rig.Copy(ship, owner)!.mapManager!.MapTransferCooldownRemaining) > 0.5);
    }

    /// <summary>
    /// Each row gives the categories cached beforehand and the refreshes expected. A cached
    /// RankPoint list alone does not hold back a refresh, while the other rows with cached lists
    /// do.
    /// </summary>
    public static TheoryData<RankingCategory[], int> Cached => new()
    {
        { [], 1 },
        { [RankingCategory.RankPoint], 1 },
        { [RankingCategory.FamilyShipPoint], 0 },
        { [RankingCategory.GlobalExp, RankingCategory.FamilyExp], 0 },
    };

    [Theory]
    [MemberData(nameof(Cached))]
    public void Sailing_onto_another_maps_terrain_takes_that_map_and_refreshes_the_rankings_when_none_is_cached(RankingCategory[] cached, int refreshes)
    {
        // Starts just short of the border at x = 250 and later sails to x = 262; level 3 is the
        // entry level of "Map 2-1".
        var ship = rig.GiveShip(owner, new Vector3(244, 0, -20), level: 3);
        var copy = rig.Copy(ship, owner)!;
        var requests = copy.GetComponent<PlayerRankingRequest>()!;
        // A preload still running could write to the cache after it is seeded below and spoil the
        // comparison.
        Assert.True(rig.RunUntil(() => !requests.isPreloading), "the login's preload did not end");
        var cache = RankingClientCache.Of(owner);
        var seededAt = rig.On(owner, () =>
        {
            cache.Clear();
            foreach (var category in cached) cache.Store(category, [], owner.Clock.Time, -1);
            return owner.Clock.Time;
        });
        // Water calls may have been made since the login, so only the increase is checked.
        var waterBefore = presentation.Calls.Count(c => c == "water");
        rig.On(owner, () => copy.movement!.Navigate(new Vector3(262, 0, -20), 0));
        Assert.True(rig.RunUntil(() => ship.mapManager!.currentMap!.Name == "Map 2-1" && copy.mapManager!.currentMap!.Name == "Map 2-1"), "the ship did not take the map");
        // Leaves time for a ranking request to reach the server and its answer to return.
        rig.RunSeconds(0.5);
        // A refresh empties the cache and asks again: the quick pass's cooldown lets the first list through.
        var expected = refreshes == 1 ? [RankingCategory.RankPoint] : cached.Order().ToArray();
        Assert.Equal(expected, cache.cacheTimeStamps.Keys.Order());
        // The times settle what the keys cannot: with RankPoint seeded, the key set is the same
        // with or without a refresh, but only a refresh stores a time later than the seeding.
        Assert.All(cache.cacheTimeStamps.Values, at => Assert.Equal(refreshes == 1, at > seededAt));
        Assert.Equal(waterBefore + 1, presentation.Calls.Count(c => c == "water"));
        // Unlike the game master's warp, sailing across changes the water without a map notice.
        Assert.DoesNotContain(presentation.Calls, c => c.StartsWith("notice", StringComparison.Ordinal));
        Assert.Empty(rig.Notices[owner].Shown);
        // Only the local captain refreshes: the server's ship has no cache to ask, the trigger asks none.
        Assert.False(TerrainVillageTrigger.ShouldRefreshRankingData(null));
    }
}
