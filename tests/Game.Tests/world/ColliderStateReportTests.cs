/*
 * Drives the edge-zone report from the owner's client to the server and checks what the server
 * stores, logs and sends back. Each test places a ship with ShipAt, sends requests through the
 * client's copy and then steps the rig, because a request only shows on the server after frames
 * have run. The tests cover a flood of equal reports, edges with and without a neighbouring map,
 * and direction values outside the enum. Results are read from the ship's map manager on the
 * server, from the copy, and from the log lines of either world.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;
using static Zav.Game.Worlds.Mapping.MapManager;

namespace Zav.Game.Tests.Worlds;

/// <summary>The owner's edge-zone report as a client can abuse it: every frame, or with a direction that is no edge.</summary>
public sealed class ColliderStateReportTests : IDisposable
{
    readonly SeaWorldRig rig = new();
    readonly World owner;
    /// <summary>
    /// The server's object for the player. Both this field and the copy stay null until ShipAt has
    /// run, so a test calls that first.
    /// </summary>
    Player ship = null!;
    /// <summary>
    /// The owner's client-side object for the same ship; requests are sent from here, inside the
    /// owner's world.
    /// </summary>
    Player copy = null!;

    public ColliderStateReportTests() => owner = rig.Clients[0];

    void ShipAt(Vector3 position, int level = 1)
    {
        ship = rig.GiveShip(owner, position, level);
        copy = rig.Copy(ship, owner)!;
    }

    public void Dispose() => rig.Dispose();

    int ServerLines(string start) => rig.Lines(rig.Server).Count(l => l.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void A_report_every_frame_leaves_one_line_pair_per_interval()
    {
        ShipAt(new Vector3(30, 0, 0));
        const string called = "[MapManager] CmdSetColliderState called on server - enterCollider: True, direction: ToTop, player: ";
        const string completed = "[MapManager] CmdSetColliderState completed - onEnterCollider: True, direction: ToTop";
        // Number of frames in 10.5 simulated seconds. The run is long enough for a second pair of
        // log lines but not for a third, which is why exactly two of each are expected.
        var frames = (int)Math.Round(10.5 / rig.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            rig.On(owner, () => copy.mapManager!.RequestColliderState(true, Direction.ToTop));
            rig.Step();
        }
        // Gives the last requests time to reach the server before its state and log are read.
        rig.RunSeconds(0.2);
        Assert.True(ship.mapManager!.onEnterCollider);
        Assert.Equal(Direction.ToTop, ship.mapManager.direction);
        Assert.Equal(2, ServerLines(called));
        Assert.Equal(2, ServerLines(completed));
        // Reports that were not logged are still accounted for: a later line for the same ship
        // ends with a note on the similar lines left out.
        Assert.Contains(rig.Lines(rig.Server), l => l.StartsWith(called + ship.Name + " (", StringComparison.Ordinal) && l.EndsWith("similar lines left out)", StringComparison.Ordinal));
    }

    [Theory]
    // Spawned in the top edge zone of "Map Start" (its neighbour "Map 3-1") and of "Map 2-1" (none above it).
    [InlineData(20, 240, true)]
    [InlineData(520, 240, false)]
    public void Only_an_edge_with_a_neighbour_is_reported_and_crossed(float x, float z, bool reported)
    {
        // The ship starts inside the zone, so no sailing is needed and the half second only has to
        // carry the report to the server.
        ShipAt(new Vector3(x, 0, z), level: 9);
        rig.RunSeconds(0.5);
        Assert.Equal(reported, ship.mapManager!.onEnterCollider);
        Assert.Equal(reported, rig.Lines(owner).Any(l => l.StartsWith("[Map] OnColliderEnter: Setting collider state to true, direction: ToTop", StringComparison.Ordinal)));
        // Kept from before the transfer request, so that the case without a neighbour can show
        // that the very same map object is still current.
        var map = ship.mapManager.currentMap;
        rig.On(owner, () => copy.mapManager!.RequestTransferMap());
        rig.RunSeconds(0.3);
        Assert.Equal(reported ? "Map 3-1" : "Map 2-1", ship.mapManager.currentMap!.Name);
        // A crossing sets the ship's Z from the new map, to its maxY plus the arrival inset,
        // rather than keeping the old 240.
        if (reported) Assert.Equal(rig.MapOf(rig.Server, "Map 3-1").maxY + MapManager.EdgeArrivalInset, ship.Transform.Position.Z);
        else Assert.Same(map, ship.mapManager.currentMap);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_direction_outside_the_four_edges_is_refused_and_never_reaches_the_observers(int value)
    {
        ShipAt(new Vector3(30, 0, 0));
        // A valid report comes first, so that the state differs from the refused one in both
        // parts. If any of the bad request were applied, either the flag or the direction would
        // change below.
        rig.On(owner, () => copy.mapManager!.RequestColliderState(true, Direction.ToBottom));
        Assert.True(rig.RunUntil(() => copy.mapManager!.direction == Direction.ToBottom && copy.mapManager.onEnterCollider));

        // C# lets any int be cast to an enum, so values such as 4 or -1 travel to the server and
        // have to be refused there.
        rig.On(owner, () => copy.mapManager!.RequestColliderState(false, (Direction)value));
        Assert.True(rig.RunUntil(() => rig.Lines(rig.Server, LogLevel.Warning).Any(l => l.Contains("CmdSetColliderState refused"))));
        rig.RunSeconds(0.2);
        Assert.Contains($"[MapManager] CmdSetColliderState refused: {value} is not an edge direction, player: {ship.Name}", rig.Lines(rig.Server, LogLevel.Warning));
        Assert.Equal((true, Direction.ToBottom), (ship.mapManager!.onEnterCollider, ship.mapManager.direction));
        Assert.Equal((true, Direction.ToBottom), (copy.mapManager!.onEnterCollider, copy.mapManager.direction));
        Assert.Equal(0, ServerLines("[MapManager] CmdSetColliderState completed - onEnterCollider: False"));
    }
}
