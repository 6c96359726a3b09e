/*
 * Drives a character controller through small built scenes and checks where it ends up and what it
 * reports. Most tests create a world, enter it for the whole method, place boxes with Box and a
 * capsule with Character, then call Move or TrySetHeight and read the result at once. The trigger
 * test differs: it leaves the world scope before running frames, because enter events are checked
 * only after frames have run.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;
using Zav.Engine.Tests.Core;

namespace Zav.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// The position is the middle of the box, so a floor of height 1 placed at y = -0.5 has its top
    /// at 0. Pitch tilts the box about the x axis to make slopes.
    /// </summary>
    static BoxCollider Box(string name, Vector3 position, Vector3 size, float pitch = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = MathUtil.Euler(pitch, 0, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// The transform is put at the wanted foot point, so tests can compare Foot with the position
    /// they passed in.
    /// </summary>
    static CharacterController Character(Vector3 foot)
    {
        var o = new SceneObject("captain");
        o.Transform.Position = foot;
        return o.AddComponent<CharacterController>();
    }

    [Fact]
    public void Gravity_brings_the_capsule_onto_the_ground_and_it_stands_there()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var character = Character(new Vector3(0, 1, 0));
        // The loop ends on first contact; its 40 steps of 0.1 allow a fall of 4, ample for the
        // drop of 1, and keep a missed landing from looping forever.
        for (var i = 0; i < 40 && !character.IsGrounded; i++) character.Move(new Vector3(0, -0.1f, 0));
        Assert.True(character.IsGrounded);
        Assert.InRange(character.Foot.Y, -0.01f, 0.03f);
        Assert.False(character.IsSlidingDownSlope);
        // The downward part keeps pressing the capsule to the floor, so Below must be reported
        // while the sideways 0.5 is still travelled in full.
        Assert.Equal(CollisionFlags.Below, character.Move(new Vector3(0.5f, -0.1f, 0)) & CollisionFlags.Below);
        Assert.Equal(0.5f, character.Transform.Position.X, 3);
    }

    [Fact]
    public void A_wall_stops_the_capsule_and_it_slides_along_it()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        Box("wall", new Vector3(3, 1, 0), new Vector3(2, 4, 40));
        var character = Character(new Vector3(0, 0, 0));
        character.Center = new Vector3(0, 1.5f, 0);
        var flags = character.Move(new Vector3(5, 0, 5));
        Assert.True((flags & CollisionFlags.Sides) != 0);
        // The near face of the wall is at x = 3 - 1 = 2, so the capsule must halt 0.5 to 0.55
        // short of it, while the z part of the same move is kept whole.
        Assert.InRange(character.Transform.Position.X, 1.45f, 1.5f);
        Assert.Equal(5f, character.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_wall_of_the_capsules_ignore_group_does_not_stop_it()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        var wall = Box("wall", new Vector3(3, 1, 0), new Vector3(2, 4, 40));
        var character = Character(Vector3.Zero);
        character.Center = new Vector3(0, 1.5f, 0);
        (wall.IgnoreGroup, character.IgnoreGroup) = (7, 7);
        Assert.Equal(CollisionFlags.None, character.Move(new Vector3(5, 0, 0)) & CollisionFlags.Sides);
        // The wall fills x from 2 to 4, so reaching 5 means the capsule went through it and out at
        // the far side.
        Assert.Equal(5f, character.Transform.Position.X, 2);
    }

    [Fact]
    public void Steep_ground_is_slid_down_and_gentle_ground_is_stood_on()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        Box("steep", new Vector3(0, 0, 0), new Vector3(10, 1, 10), pitch: 60);
        Box("gentle", new Vector3(50, 0, 0), new Vector3(10, 1, 10), pitch: 20);
        var onSteep = Character(new Vector3(0, 4, 0));
        var onGentle = Character(new Vector3(50, 3, 0));
        // Sixty steps of 0.1 offer 6 units of descent, more than either start height, so both
        // capsules reach their slope and go on being pushed against it.
        for (var i = 0; i < 60; i++)
        {
            onSteep.Move(new Vector3(0, -0.1f, 0));
            onGentle.Move(new Vector3(0, -0.1f, 0));
        }
        Assert.True(onSteep.IsGrounded);
        Assert.True(onSteep.IsSlidingDownSlope);
        Assert.True(onGentle.IsGrounded);
        Assert.False(onGentle.IsSlidingDownSlope);
    }

    [Fact]
    public void A_height_change_keeps_the_foot_and_is_refused_under_a_low_roof()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        // The underside of the roof is at 1.25 - 0.25 = 1, which leaves room for a height of 0.5
        // but not for 2.
        Box("roof", new Vector3(0, 1.25f, 0), new Vector3(4, 0.5f, 4));
        var character = Character(new Vector3(10, 0, 0));
        Assert.True(character.TrySetHeight(0.5f));
        Assert.Equal(0f, character.Foot.Y, 4);
        character.Transform.Position = Vector3.Zero;
        Assert.False(character.TrySetHeight(2f));
        // A refused change must leave the old height in place, not a partly grown capsule.
        Assert.Equal(0.5f, character.Height);
        character.Transform.Position = new Vector3(10, 0, 0);
        Assert.True(character.TrySetHeight(2f));
        Assert.Equal(0f, character.Foot.Y, 4);
    }

    sealed class WaterWatcher : Behaviour, ITriggerListener
    {
        public bool InWater;
        /// <summary>
        /// One flag serves every trigger, so it tells only whether the latest event was an enter or
        /// an exit.
        /// </summary>
        public void OnTriggerEnter(Collider other) => InWater = true;
        public void OnTriggerExit(Collider other) => InWater = false;
    }

    [Fact]
    public void A_character_controller_enters_triggers_without_a_rigid_body()
    {
        var world = TestWorld.Create();
        WaterWatcher watcher;
        CharacterController character;
        using (world.Enter())
        {
            // The water spans z from 5 to 15: the capsule starts outside at 0 and is inside after
            // moving 8.
            Box("water", new Vector3(0, 0, 10), new Vector3(10, 2, 10)).IsTrigger = true;
            character = Character(Vector3.Zero);
            watcher = character.SceneObject.AddComponent<WaterWatcher>();
        }
        world.RunFrames(2);
        Assert.False(watcher.InWater);
        using (world.Enter()) character.Move(new Vector3(0, 0, 8));
        world.RunFrames(2);
        Assert.True(watcher.InWater);
    }
}
