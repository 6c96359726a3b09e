/*
 * Drives the mount life cycle on a real server with client copies, through the item that summons
 * the mount. Each test gives the captain the item, summons from its slot and lets game time run,
 * then reads server state through OnServer and the client's view through rig.Copy. The ride must
 * change speed, hold back a skill request and place the ship's mesh; the captain's death or the
 * mount's own must undo it. The last test covers only how the mesh child is found.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using static Zav.Game.Tests.Npc.CompanionSteps;

namespace Zav.Game.Tests.Npc;

/// <summary>The "Sea Turtle" carrying a captain on a real server: the ride, the seat, and its death with the ship.</summary>
public sealed class MountTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so no rig is shared between tests and Dispose
    /// ends just this one.
    /// </summary>
    readonly NpcRig rig = Rig();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The server's object. What a client sees is a separate copy, reached through rig.Copy.
    /// </summary>
    Player Anne => rig.Ship;

    [Fact]
    public void While_mounted_the_ship_sails_at_the_mounts_speed_and_a_skill_request_waits_until_dismounted()
    {
        // Read before the summon, because the end of the test needs it to show that dismounting
        // restores the speed.
        var baseSpeed = rig.OnServer(() => Anne.speed);
        var index = Give(rig, Anne, SeaTurtle);
        var mount = SummonMount(rig, Anne, index);
        var monster = rig.Spawn<Monster>(TestMonsters.Skilless.Value.Name, Anne.Transform.Position + new Vector3(0, 0, 5));

        rig.OnServer(() =>
        {
            Assert.True(Anne.IsMounted);
            Assert.Equal(8f, Anne.MountSpeed);
            Assert.Equal(8f, Anne.speed);
            Assert.NotEqual(baseSpeed, Anne.speed);
            Assert.Same(Anne.netIdentity!.connectionToClient, mount.netIdentity!.connectionToClient);
            Assert.Same(mount.SceneObject, Anne.inventory!.slots[index].item.summoned);
            // A target and skill 0 are requested while riding. The request must still stand half a
            // second later and may leave 0 only after the dismount.
            Anne.target = monster;
            Anne.skills!.currentSkill = 0;
        });
        rig.Advance(0.5);
        Assert.Equal(0, rig.OnServer(() => Anne.skills!.currentSkill));
        Assert.True(rig.RunUntil(() => rig.Copy<Player>(Anne)!.IsMounted && rig.Copy<Player>(Anne)!.speed == 8f), "the client did not see the ride");

        rig.Advance(1.1);
        Use(rig, Anne, index);
        Assert.True(rig.RunUntil(() => Gone(mount)), "using the item again did not dismount");
        Assert.True(rig.AdvanceUntil(() => Anne.skills!.currentSkill != 0, 0.5), "the waiting request was not taken up");
        Assert.Equal(baseSpeed, rig.OnServer(() => Anne.speed));
    }

    /// <summary>
    /// Both rows end with one item in the slot: a single item stays, and a stack of two is down to
    /// one.
    /// </summary>
    [Theory]
    [InlineData(SeaTurtle, 1, 1)]
    [InlineData("Dolphin", 2, 1)]
    public void When_the_captain_sinks_the_mount_dies_at_once_and_is_removed_two_seconds_later_with_health_zero_stored(string item, int amount, int left)
    {
        var index = Give(rig, Anne, item, amount: amount);
        var mount = SummonMount(rig, Anne, index);
        var killer = rig.Spawn<Monster>(TestMonsters.Skilless.Value.Name, Anne.Transform.Position + new Vector3(0, 0, 5));

        rig.Sink(killer, Anne);
        rig.Advance(2 * NpcRig.FrameSeconds);
        // Taken two frames after the sinking, so the measured wait can come out about 0.03 s
        // short. The range of 1.8 to 2.2 absorbs that.
        var died = rig.Now;
        rig.OnServer(() =>
        {
            Assert.Equal((0, Entity.StateDead), (mount.health!.current, mount.state));
            Assert.False(Anne.IsMounted);
        });
        Assert.True(rig.AdvanceUntil(() => Gone(mount), 3), "the dead mount was not removed");
        Assert.InRange(rig.Now - died, 1.8, 2.2);
        var slot = Slot(rig, Anne, index);
        Assert.Equal((0, left), (slot.item.summonedHealth, slot.amount));
    }

    [Fact]
    public void The_ships_mesh_sits_below_the_seat_while_mounted_and_drops_back_at_once_when_the_mount_dies()
    {
        var client = rig.Clients[0];
        var own = rig.Copy<Player>(Anne)!;
        Transform mesh;
        // Scene objects belong to the entered world, so this mesh exists on the client only. It is
        // attached before the summon, at local position zero.
        using (client.Enter())
        {
            var model = new SceneObject(PlayerMountControl.MeshName);
            model.Transform.SetParent(own.Transform, worldPositionStays: false);
            mesh = model.Transform;
        }
        var mount = SummonMount(rig, Anne, Give(rig, Anne, SeaTurtle));
        Assert.True(rig.RunUntil(() => rig.Copy<Mount>(mount) is { } copy && copy.owner == own && own.IsMounted), "the client did not see the mount");
        rig.Advance(0.1);
        var seen = rig.Copy<Mount>(mount)!;
        using (client.Enter())
        {
            Assert.InRange(Vector3.Distance(seen.Transform.Position, own.Transform.Position), 0, 0.01f);
            // The mesh hangs one unit below the seat. With the local height of 0.4 checked next,
            // the seat is about 1.4 above the ship's origin.
            Assert.InRange(Vector3.Distance(mesh.Position, seen.seat!.Position - Vector3.UnitY), 0, 0.001f);
            Assert.Equal(0.4f, mesh.LocalPosition.Y, 3);
        }

        // No frame runs between the client seeing health 0 and the checks below, so mesh and
        // mounted flag must have changed by that same frame.
        rig.OnServer(() => mount.health!.current = 0);
        Assert.True(rig.RunUntil(() => seen.health!.current == 0), "the client did not see the mount die");
        using (client.Enter())
        {
            Assert.False(own.IsMounted);
            Assert.Equal(Vector3.Zero, mesh.LocalPosition);
        }
    }

    // The ship has no "Model" on the server: the miss is kept, until a child is attached or renamed into it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_model_that_appears_after_frames_without_one_is_taken_up(bool renamed)
    {
        // Each case lacks one half: "Hull" is attached under the wrong name, the other has the
        // right name but no parent. The local height of 3 shows later whether the mesh was taken
        // up.
        var model = rig.OnServer(() =>
        {
            var child = new SceneObject(renamed ? "Hull" : PlayerMountControl.MeshName);
            if (renamed) child.Transform.SetParent(Anne.Transform, worldPositionStays: false);
            child.Transform.LocalPosition = new Vector3(0, 3, 0);
            return child;
        });
        // Six frames pass without a usable model, so the lookup has already missed when the child
        // becomes valid.
        rig.Advance(0.1);
        rig.OnServer(() =>
        {
            if (renamed) model.Name = PlayerMountControl.MeshName;
            else model.Transform.SetParent(Anne.Transform, worldPositionStays: false);
        });
        rig.Advance(0.1);
        Assert.Equal(Vector3.Zero, rig.OnServer(() => model.Transform.LocalPosition));
    }
}
