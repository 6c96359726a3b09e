/*
 * Checks NetworkTransform both ways: a pose written on the server and followed by a client, and a
 * pose written by the owning client, which the server may refuse through acceptOwnerPose. A test
 * moves one copy, runs the rig's frames and compares the positions of the others. OwnedMover
 * prepares the rig for the owner-written cases.
 */
using System.Numerics;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

public class NetworkTransformTests
{
    /// <summary>
    /// Used for poses that are followed; the teleport is compared exactly instead.
    /// </summary>
    static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.02f;

    [Fact]
    public void Clients_follow_the_servers_motion_and_jump_on_a_teleport()
    {
        using var rig = NetRig.Start(1);
        rig.ReadyWithPlayers(0);
        var mover = rig.SpawnOnServer<NetworkTransform>(TestTemplates.Mover, new Vector3(0, 0, 1));
        Assert.True(rig.RunUntil(() => rig.OnClient<NetworkTransform>(0, mover) != null));
        var copy = rig.OnClient<NetworkTransform>(0, mover)!;
        Assert.True(Near(new Vector3(0, 0, 1), copy.Transform.Position));

        // Twenty steps of 0.5, one a frame, end at x = 10; the wait after the loop lets the copy
        // catch up.
        for (var i = 1; i <= 20; i++)
        {
            rig.OnServer(() => mover.Transform.Position = new Vector3(i * 0.5f, 0, 1));
            rig.Run(1);
        }
        Assert.True(rig.RunUntil(() => Near(new Vector3(10, 0, 1), copy.Transform.Position)));

        rig.OnServer(() => mover.ServerTeleport(new Vector3(40, 0, 1), Quaternion.Identity));
        Assert.True(rig.RunUntil(() => copy.Transform.Position == new Vector3(40, 0, 1)));
        // Called on a client's copy, ServerTeleport must change nothing.
        rig.OnClient(0, () => copy.ServerTeleport(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(new Vector3(40, 0, 1), copy.Transform.Position);
    }

    /// <summary>Two clients; the first owns a mover it writes, the second observes it.</summary>
    static (NetRig rig, NetworkTransform mover, NetworkTransform mine, NetworkTransform other) OwnedMover(Func<Vector3, Quaternion, bool>? accept = null)
    {
        // The rig is returned undisposed, so the calling test has to dispose of it.
        var rig = NetRig.Start(2);
        // Both ships stand within 100 of the mover at x = 1, so both clients get a copy.
        rig.ReadyWithPlayers(0, 10);
        // The lowest connection id is taken as client 0's, whose copy is returned as mine.
        var connA = rig.Server.connections.Values.OrderBy(c => c.connectionId).First();
        NetworkTransform? mover = null;
        rig.OnServer(() =>
        {
            var obj = TestTemplates.OwnerMover.Instantiate(new Vector3(1, 0, 0), Quaternion.Identity);
            Assert.True(rig.Server.Spawn(obj, connA));
            mover = obj.GetComponent<NetworkTransform>();
            // Set in the same server action as the spawn, before a frame can bring an owner's
            // pose.
            mover!.acceptOwnerPose = accept;
        });
        Assert.True(rig.RunUntil(() => rig.OnClient<NetworkTransform>(0, mover!) != null && rig.OnClient<NetworkTransform>(1, mover!) != null));
        return (rig, mover!, rig.OnClient<NetworkTransform>(0, mover!)!, rig.OnClient<NetworkTransform>(1, mover!)!);
    }

    [Fact]
    public void An_owner_written_pose_reaches_the_server_and_the_other_clients()
    {
        var (rig, mover, mine, other) = OwnedMover();
        using var _ = rig;
        Assert.True(mine.HasSyncAuthority);
        rig.OnClient(0, () => mine.Transform.Position = new Vector3(5, 0, 2));
        Assert.True(rig.RunUntil(() => Near(new Vector3(5, 0, 2), mover.Transform.Position) && Near(new Vector3(5, 0, 2), other.Transform.Position)));
        // The owner's own copy must not be pulled away by what the server sends on.
        Assert.True(Near(new Vector3(5, 0, 2), mine.Transform.Position));
    }

    [Fact]
    public void A_pose_the_server_refuses_is_neither_applied_nor_passed_on()
    {
        var (rig, mover, mine, other) = OwnedMover((position, _) => position.Y < 100);
        using var _ = rig;

        var highest = float.MinValue;
        rig.OnClient(0, () => mine.Transform.Position = new Vector3(3, 500, 0));
        // The highest Y is kept over all ten frames, since a refused pose shown for one frame
        // would escape a check at the end.
        for (var i = 0; i < 10; i++)
        {
            rig.Run(1);
            highest = MathF.Max(highest, MathF.Max(mover.Transform.Position.Y, other.Transform.Position.Y));
        }
        // An acceptable pose must still get through after the refusal, on the server and on the
        // observer.
        rig.OnClient(0, () => mine.Transform.Position = new Vector3(4, 0, 0));
        Assert.True(rig.RunUntil(() => Near(new Vector3(4, 0, 0), mover.Transform.Position) && Near(new Vector3(4, 0, 0), other.Transform.Position)));
        Assert.True(highest < 100, $"the refused pose was seen at {highest}");
    }
}
