using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Players;
using static Zav.Game.Worlds.Mapping.MapManager;

namespace Zav.Game.Tests.Worlds;

/// <summary>The owner's edge-zone report as a client can abuse it: every frame, or with a direction that is no edge.</summary>
public sealed class ColliderStateReportTests : IDisposable
{
    readonly SeaWorldRig rig = new();
    readonly World owner;
    readonly Player ship;
    readonly Player copy;

    public ColliderStateReportTests()
    {
        owner = rig.Clients[0];
        ship = rig.GiveShip(owner, new Vector3(30, 0, 0));
        copy = rig.Copy(ship, owner)!;
    }

    public void Dispose() => rig.Dispose();

    int ServerLines(string start) => rig.Lines(rig.Server).Count(l => l.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void A_report_every_frame_leaves_one_line_pair_per_interval()
    {
        const string called = "[MapManager] CmdSetColliderState called on server - enterCollider: True, direction: ToTop, player: ";
        const string completed = "[MapManager] CmdSetColliderState completed - onEnterCollider: True, direction: ToTop";
        var frames = (int)Math.Round(10.5 / SeaWorldRig.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            rig.On(owner, () => copy.mapManager!.RequestColliderState(true, Direction.ToTop));
            rig.RunSeconds(SeaWorldRig.FrameSeconds);
        }
        rig.RunSeconds(0.2);
        Assert.True(ship.mapManager!.onEnterCollider);
        Assert.Equal(Direction.ToTop, ship.mapManager.direction);
        Assert.Equal(2, ServerLines(called));
        Assert.Equal(2, ServerLines(completed));
        Assert.Contains(rig.Lines(rig.Server), l => l.StartsWith(called + ship.Name + " (", StringComparison.Ordinal) && l.EndsWith("similar lines left out)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_direction_outside_the_four_edges_is_refused_and_never_reaches_the_observers(int value)
    {
        rig.On(owner, () => copy.mapManager!.RequestColliderState(true, Direction.ToBottom));
        Assert.True(rig.RunUntil(() => copy.mapManager!.direction == Direction.ToBottom && copy.mapManager.onEnterCollider));

        rig.On(owner, () => copy.mapManager!.RequestColliderState(false, (Direction)value));
        Assert.True(rig.RunUntil(() => rig.Lines(rig.Server, LogLevel.Warning).Any(l => l.Contains("CmdSetColliderState refused"))));
        rig.RunSeconds(0.2);
        Assert.Contains($"[MapManager] CmdSetColliderState refused: {value} is not an edge direction, player: {ship.Name}", rig.Lines(rig.Server, LogLevel.Warning));
        Assert.Equal((true, Direction.ToBottom), (ship.mapManager!.onEnterCollider, ship.mapManager.direction));
        Assert.Equal((true, Direction.ToBottom), (copy.mapManager!.onEnterCollider, copy.mapManager.direction));
        Assert.Equal(0, ServerLines("[MapManager] CmdSetColliderState completed - onEnterCollider: False"));
    }
}
