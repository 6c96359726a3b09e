using System.Numerics;

namespace Zav.Engine.Tests.Networking;

/// <summary>
/// The observer rebuild takes the connections in turns: an object that leaves every player's
/// range is dropped by each connection within one rebuild interval (and a frame), not by all of
/// them in the same frame; and one that comes back is taken up again the same way.
/// </summary>
public class InterestTurnTests
{
    const int Clients = 10;
    const double Interval = 0.5;

    [Fact]
    public void Each_connection_follows_a_move_within_one_interval_and_no_frame_rebuilds_them_all()
    {
        using var rig = NetRig.Start(Clients, configure: m => m.interestRebuildInterval = Interval);
        rig.ReadyWithPlayers(Enumerable.Repeat(0f, Clients).ToArray());
        var monster = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(5, 0, 0));
        var identity = monster.netIdentity!;
        Assert.Equal(Clients, rig.On(rig.server, () => identity.observers.Count));
        var framesPerInterval = (int)Math.Ceiling(Interval / rig.FrameSeconds);

        foreach (var (x, observersAfter) in new[] { (500f, 0), (5f, Clients) })
        {
            rig.OnServer(() => monster.Transform.Position = new Vector3(x, 0, 0));
            var changedPerFrame = new List<int>();
            var before = rig.On(rig.server, () => identity.observers.Count);
            for (var frame = 0; frame <= framesPerInterval && before != observersAfter; frame++)
            {
                rig.Step();
                var now = rig.On(rig.server, () => identity.observers.Count);
                changedPerFrame.Add(Math.Abs(now - before));
                before = now;
            }
            Assert.Equal(observersAfter, before);
            Assert.True(changedPerFrame.Max() < Clients / 2, $"moved to x = {x}: observers changed per frame {string.Join(", ", changedPerFrame)}");
        }
    }
}
