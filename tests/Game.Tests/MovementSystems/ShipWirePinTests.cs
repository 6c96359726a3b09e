/*
 * Fixes the wire format of ship movement, so that a change which would break other programs
 * speaking the protocol fails here. The first test serialises a ship with known values and
 * compares the snapshot byte by byte; the second compares the call ids and the encoding of call
 * arguments. Numbers have a fixed width in the snapshot but a variable one in the calls.
 */
using System.Numerics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>The bytes of the ship's movement snapshot and of its four calls, as docs/protocol.md lists them.</summary>
public sealed class ShipWirePinTests
{
    [Fact]
    public void The_snapshot_is_forty_bytes_of_fixed_width_fields_in_order()
    {
        using var world = new EntityTestWorld(server: true);
        byte[] bytes;
        using (world.World.Enter())
        {
            NavMesh.AddNavMeshData(NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(0, 0, 100, 100), new NavMeshBuildSettings()));
            // Two frames of 0.25 s bring the server clock to 0.5, which a double holds exactly, so
            // its bytes are predictable.
            world.World.RunFrames(2, 0.25);
            var ship = ShipMovementRig.Ship.Value.Instantiate(new Vector3(12.5f, 0, 40), Quaternion.Identity);
            var sync = ship.GetComponent<NetworkNavMeshAgentRubberbanding>()!;
            sync.agent!.Speed = 5;
            // Epoch and sequence get different values, so that swapping the two fields would
            // change the bytes.
            sync.epoch = 7;
            sync.lastServerSequence = 300;
            var writer = new NetworkWriter();
            sync.OnSerialize(writer, initialState: true);
            bytes = writer.ToArray();
        }
        // 12 bytes of position, 4 of speed, 4 of yaw, 8 of clock and 4 each for epoch, target yaw
        // and sequence make 40.
        Assert.Equal(NetworkNavMeshAgentRubberbanding.SnapshotBytes, bytes.Length);
        Assert.Equal(
            "00004841" + "00000000" + "00002042" // position 12.5, 0, 40
            + "0000A040"                         // speed 5
            + "00000000"                         // yaw 0
            + "000000000000E03F"                 // server clock 0.5 s
            + "07000000"                         // epoch 7
            + "00000000"                         // turn target yaw 0
            + "2C010000",                        // last seen sequence 300
            Convert.ToHexString(bytes));
    }

    [Fact]
    public void The_calls_carry_their_numbers_as_varuint_under_their_ids()
    {
        // An id is a hash of the type's full name and the method name, so renaming the namespace,
        // the type or the method changes it and breaks this test.
        Assert.Equal(0x19917442u, ShipWire.CallId(nameof(NetworkNavMeshAgentRubberbanding.CmdNavigate)));
        Assert.Equal(0xCD26CAD7u, ShipWire.CallId(nameof(NetworkNavMeshAgentRubberbanding.CmdStopNavigation)));
        Assert.Equal(0x20894A4Cu, ShipWire.CallId(nameof(NetworkNavMeshAgentRubberbanding.RpcWarp)));
        Assert.Equal(0x9AF5E7CCu, ShipWire.CallId(nameof(NetworkNavMeshAgentRubberbanding.TargetResetMovement)));

        var position = new Vector3(1, 2, 3);
        // Here 7 takes one byte and 300 two, against four each in the snapshot; uint.MaxValue
        // below takes five. The u suffixes matter, because the argument's type picks the codec.
        Assert.Equal("0000803F" + "00000040" + "00004040" + "0000003F" + "F13C" + "07",
            Arguments(w => { w.Write(position); w.Write(0.5f); w.Write(300u); w.Write(7u); }));
        Assert.Equal("FBFFFFFFFF" + "F13C", Arguments(w => { w.Write(uint.MaxValue); w.Write(300u); }));
        Assert.Equal("0000803F" + "00000040" + "00004040" + "07", Arguments(w => { w.Write(position); w.Write(7u); }));
    }

    /// <summary>Arguments written the way the layer writes a call's (each through its type's codec).</summary>
    static string Arguments(Action<NetworkWriter> write)
    {
        var writer = new NetworkWriter();
        write(writer);
        return Convert.ToHexString(writer.ToArray());
    }
}
