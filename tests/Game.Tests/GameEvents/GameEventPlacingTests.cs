/*
 * Follows an event's objects from the first placed batch to their removal, on a server whose
 * frames the tests step themselves. The constructor writes four events with mode Off, so nothing
 * is placed until a test forces one on. ForceStart also runs one frame, which means the first
 * batch is already out when it returns. Objects are found by their event tag on the server and by
 * their network id on the client.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.GameEvents;
using Zav.Game.Tests.Server;
using Zav.Game.Worlds.Mapping;
using static Zav.Game.Tests.Events.EventContent;

namespace Zav.Game.Tests.Events;

/// <summary>Placing an event's objects on a real server: paced over frames, seen by a loopback client, logged, and all removed on stop.</summary>
public sealed class GameEventPlacingTests : IDisposable
{
    static readonly Vector3 NearAnna = TestSea.Family1 + new Vector3(20, 0, 20);

    readonly EventFolder folder = new();
    readonly SessionRig rig;
    readonly SessionClient anna;

    public GameEventPlacingTests()
    {
        var ten = Definition("ten", GameEventMode.Off);
        ten.npcs = [NpcsAround("Map Start", NearAnna, 10)];
        var bare = Definition("bare", GameEventMode.Off);
        bare.npcs = [Npcs("Bare Map", 10)];
        var outside = Definition("outside", GameEventMode.Off);
        // The map list leaves out Map Start, so the candy row is skipped and the gift row on Map
        // 1-1 is placed.
        outside.collectibleMaps = ["Map 1-1"];
        outside.collectibles = [Collectibles("candy", "Map Start", 5, Gold(100)), Collectibles("gift", "Map 1-1", 1, Gold(100))];
        outside.collectibles[1]!.placement = GameEventPlacement.Points;
        outside.collectibles[1]!.points = [new Vector3(-500, 0, 0)];
        var big = Definition("big", GameEventMode.Off);
        // At four objects a frame 200 take 50 frames, which leaves ample time to stop the event
        // midway.
        big.npcs = [NpcsAround("Map Start", NearAnna, 200, radius: 30)];
        foreach (var definition in new[] { ten, bare, outside, big }) folder.Write(definition);
        // A sea map without a sea plane or limits: it exists, but nothing can be placed on it.
        rig = new SessionRig(configure: _ => new SceneObject("Bare Map").AddComponent<Map>(), settings: folder.Settings);
        anna = rig.NewCaptain("Anna");
        rig.EnterWorld(anna);
    }

    public void Dispose()
    {
        rig.Dispose();
        folder.Dispose();
    }

    void ForceStart(string id)
    {
        rig.On(() => GameEventManager.Instance!.ForceStart(id));
        ServerFrame();
    }

    void ServerFrame() => rig.Server.World.RunFrames(1, SessionRig.Frame);

    /// <summary>
    /// Objects already destroyed are filtered out, so an empty list after a stop means that none is
    /// left alive.
    /// </summary>
    List<SceneObject> Placed(string id) => rig.On(() => rig.Server.World.Scene.FindObjectsOfType<GameEventTag>()
        .Where(t => t.eventId == id && !t.SceneObject.IsDestroyed).Select(t => t.SceneObject).ToList());

    [Fact]
    public void A_row_of_ten_places_ten_tagged_ships_at_most_four_a_frame_into_the_clients_view()
    {
        ForceStart("ten");
        // This first sample already holds the batch placed by the frame inside ForceStart.
        var counts = new List<int> { rig.On(() => GameEventManager.SpawnedCount("ten")) };
        // The limit of ten samples ends the loop if placing stalls, and the comparison below then
        // fails with the counts seen.
        while (counts[^1] < 10 && counts.Count < 10)
        {
            ServerFrame();
            counts.Add(rig.On(() => GameEventManager.SpawnedCount("ten")));
        }
        // Four, four and then the remaining two: the last batch is cut to what the row still
        // needs.
        Assert.Equal([4, 8, 10], counts);
        Assert.Contains("[GameEvents] TEN: 10 nesne spawn edildi.", rig.Lines);

        var placed = Placed("ten");
        Assert.Equal(10, placed.Count);
        Assert.All(placed, p => Assert.Equal(("Shark", ""), (p.Name, p.GetComponent<GameEventTag>()!.collectibleId)));
        // Network ids are what both sides share, so they are read on the server and looked up on
        // the client.
        var ids = rig.On(() => placed.Select(p => p.GetComponent<NetworkIdentity>()!.netId).ToList());
        Assert.True(rig.StepUntil(() => anna.On(() => ids.All(id => anna.Client.FindSpawned(id) != null))), "the client did not see the event's ships");
        Assert.All(ids, id => Assert.Equal("Shark", anna.On(() => anna.Client.FindSpawned(id)!.SceneObject.Name)));

        // The stop has to reach the client as well: its copies must go, not just the server's
        // objects.
        rig.On(() => GameEventManager.Instance!.ForceStop("ten"));
        Assert.True(rig.StepUntil(() => anna.On(() => ids.All(id => anna.Client.FindSpawned(id) == null))), "the client kept the event's ships");
        Assert.Contains("[GameEvents] Bitti: TEN; 10 nesne temizlendi.", rig.Lines);
    }

    [Fact]
    public void Rows_that_cannot_be_placed_or_lie_outside_the_map_list_are_counted_in_the_log()
    {
        ForceStart("bare");
        ForceStart("outside");
        rig.StepFor(0.5);
        Assert.Contains("[GameEvents] BARE: 0 nesne spawn edildi, 10 için konum bulunamadı.", rig.Lines);
        // The skipped part counts rows, not objects: the candy row would have placed five but is
        // reported as 1.
        Assert.Contains("[GameEvents] OUTSIDE: 1 nesne spawn edildi. 1 obje satırı harita listesi dışında, atlandı.", rig.Lines);
        var gift = Assert.Single(Placed("outside"));
        Assert.Equal(("Festival Candy", "gift"), (gift.Name, rig.On(() => gift.GetComponent<GameEventTag>()!.collectibleId)));
        Assert.True(rig.On(() => gift.GetComponent<Zav.Game.Worlds.RewardChest>()!.eventCollectible));
    }

    [Fact]
    public void Stopping_while_placing_destroys_what_was_placed_and_places_no_more()
    {
        ForceStart("big");
        ServerFrame();
        // Two frames have run, one inside ForceStart and one here, so 2 x 4 = 8 are placed.
        Assert.Equal(8, Placed("big").Count);
        rig.On(() => GameEventManager.Instance!.ForceStop("big"));
        ServerFrame();
        Assert.Contains("[GameEvents] Bitti: BIG; 8 nesne temizlendi.", rig.Lines);
        // A second of further frames gives placing that was still going on the chance to show
        // itself.
        rig.StepFor(1);
        Assert.Empty(Placed("big"));
        // The line with an event's totals belongs to placing that ran to its end, so an event
        // stopped midway logs only its end line.
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("[GameEvents] BIG: "));
        Assert.Equal(0, rig.On(() => GameEventManager.SpawnedCount("big")));
    }
}
