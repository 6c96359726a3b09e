/*
 * Tests WorldTargetPicker, which finds the entity under a screen press, and the touch rule of
 * MobileWorldPointer. Monsters are spawned on the server and looked up as the first client's
 * copies; ScreenOf turns a world point into a press and Pick hands it to the picker on behalf of
 * that client's captain. Camera and scene objects belong to the client's world, so code that makes
 * or measures them enters that world first. The ellipse and touch tests are plain calculations on
 * their arguments.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Npc;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// Picking the entity under a press through a real camera 31 units above and 12.21 behind the
/// origin: monsters spawned by a server on loopback and seen by a client, measured by their
/// colliders or by models given to them here.
/// </summary>
public class WorldPickingTests : IDisposable
{
    readonly NpcRig rig = new();
    readonly Camera camera;

    /// <summary>
    /// Builds the camera inside the client's world and turns it to face the origin, about 33.3
    /// units away. Field of view and target size are fixed, so a world point lands on the same
    /// pixel in each run.
    /// </summary>
    public WorldPickingTests()
    {
        using (Client.Enter())
        {
            var offset = new Vector3(0, 31, -12.21f);
            var cameraObject = new SceneObject("Pick Camera");
            cameraObject.Transform.Position = offset;
            cameraObject.Transform.Rotation = MathUtil.LookRotation(-offset);
            camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 40;
            // Its own target keeps the process's screen size out of it.
            camera.TargetTexture = new RenderTexture(1280, 720, "pick target");
        }
    }

    public void Dispose() => rig.Dispose();

    World Client => rig.Clients[0];

    /// <summary>
    /// Spawns a monster that neither wanders nor attacks, so it stays where the test puts it, and
    /// returns the client's copy once that has arrived. Changes made to the result do not touch the
    /// server's monster.
    /// </summary>
    Monster SeenMonster(Vector3 position)
    {
        var server = rig.Spawn<Monster>("Shark", position, m => { m.moveProbability = 0; m.aggressive = false; });
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(server) != null));
        return rig.Copy<Monster>(server)!;
    }

    /// <summary>
    /// Drops the depth, so a point behind the camera yields a pixel as well; the test of the
    /// monster behind the camera relies on that.
    /// </summary>
    Vector2 ScreenOf(Vector3 world)
    {
        using (Client.Enter())
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }
    }

    Entity? Pick(Vector2 press)
    {
        using (Client.Enter()) return WorldTargetPicker.Pick(camera, press, rig.Copy<Player>(rig.Ship)!);
    }

    /// <summary>
    /// With half sizes 10 and 5 a press is inside while (dx/10)² + (dy/5)² is at most 1. For (7.2,
    /// 3.6) that is 0.5184 + 0.5184 = 1.0368, just outside, though it lies only 8.05 pixels from
    /// the centre. The distance returned is in plain pixels, not scaled to the ellipse.
    /// </summary>
    [Theory]
    [InlineData(10, 0, true)]
    [InlineData(0, 5, true)]
    [InlineData(-10, 0, true)]
    [InlineData(0, -5, true)]
    [InlineData(10.01, 0, false)]
    [InlineData(7.2, 3.6, false)]
    public void The_ellipse_in_the_screen_box_counts_its_border_as_inside(float dx, float dy, bool inside)
    {
        var centre = new Vector2(100, 100);
        var (within, distance) = WorldTargetPicker.Contains(centre + new Vector2(dx, dy), centre, new Vector2(10, 5));
        Assert.Equal(inside, within);
        Assert.Equal(new Vector2(dx, dy).Length(), distance, 4);
        // An ellipse without width contains nothing, not even its own centre.
        Assert.False(WorldTargetPicker.Contains(centre, centre, new Vector2(0, 5)).inside);
    }

    [Fact]
    public void Of_two_overlapping_monsters_the_nearer_centre_wins_and_a_tie_goes_to_the_first_spawned()
    {
        var first = SeenMonster(new Vector3(0, 0, 10));
        var second = SeenMonster(new Vector3(0, 0, 10));
        var third = SeenMonster(new Vector3(1.5f, 0, 10));
        // The first two share one spot, so their distances are equal and only the order of
        // spawning decides. At x = 1.6 the third is 0.1 away and they are 1.6 away; at 0.1 they
        // are the nearer again and the second must still lose.
        Assert.Equal(first, Pick(ScreenOf(new Vector3(0, 0, 10))));
        Assert.Equal(third, Pick(ScreenOf(new Vector3(1.6f, 0, 10))));
        Assert.NotEqual(second, Pick(ScreenOf(new Vector3(0.1f, 0, 10))));
    }

    [Fact]
    public void A_model_less_monster_is_the_circle_of_its_collider_and_one_behind_the_camera_is_never_picked()
    {
        var monster = SeenMonster(new Vector3(-4, 0, 6));
        using (Client.Enter())
        {
            var bounds = monster.entityCollider!.Bounds;
            var (centre, half, _) = WorldTargetPicker.GetScreenArea(camera, monster);
            // Without a model the radius is the mean of the collider's X and Z extents, scaled to
            // pixels at its centre, and it serves both half axes.
            var r = (bounds.Extents.X + bounds.Extents.Z) / 2 * WorldTargetPicker.PixelsPerUnit(camera, bounds.Center);
            Assert.Equal(r, half.X, 3);
            Assert.Equal(r, half.Y, 3);
            Assert.Equal(ScreenOf(bounds.Center), centre);
        }
        Assert.Equal(monster, Pick(ScreenOf(new Vector3(-4, 0, 6))));

        // The camera looks steeply down, so a point must lie far back to be behind it: at ground
        // level the border is near z = -91, and -120 is about 10.7 units past it. The check of Z
        // confirms this before the pick is tried.
        var behind = SeenMonster(new Vector3(0, 0, -120));
        using (Client.Enter()) Assert.True(camera.WorldToScreenPoint(behind.Transform.Position).Z <= 0);
        Assert.Null(Pick(ScreenOf(behind.Transform.Position)));
    }

    [Fact]
    public void A_press_beside_the_mast_top_outside_the_hull_ellipse_picks_the_ship_through_the_ring()
    {
        var monster = SeenMonster(new Vector3(3, 0, 12));
        using (Client.Enter())
        {
            // The hull reaches up to 0.8 and the mast to 6, which is the height expected below.
            Part(monster, "Hull", new Vector3(0, 0.4f, 0), new Vector3(2, 0.8f, 5));
            Part(monster, "Mast", new Vector3(0, 3, 0), new Vector3(0.2f, 6, 0.2f));
        }
        // The press is 0.6 beside the mast and 0.2 below its top. It misses the hull's ellipse and
        // hits the upright cylinder over the ring, so only the second test can pick the ship. At
        // 2.5 units beside the mast, the last assertion, both miss.
        var press = ScreenOf(new Vector3(3.6f, 5.8f, 12));
        using (Client.Enter())
        {
            var (centre, half, height) = WorldTargetPicker.GetScreenArea(camera, monster);
            Assert.Equal(6, height, 3);
            Assert.False(WorldTargetPicker.Contains(press, centre, half).inside);
            Assert.True(WorldTargetPicker.InsideRingCylinder(camera, monster.Transform.Position, height, press));
        }
        Assert.Equal(monster, Pick(press));
        Assert.Null(Pick(ScreenOf(new Vector3(5.5f, 5.8f, 12))));
    }

    /// <summary>
    /// Hangs a cube on the entity, placed relative to it and scaled to the given size. The caller
    /// must have entered the client's world, where the new object is made.
    /// </summary>
    static void Part(Entity entity, string name, Vector3 position, Vector3 size)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(entity.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        part.AddComponent<PrimitiveRenderer>().Shape = PrimitiveType.Cube;
    }

    [Fact]
    public void A_sunk_monster_with_loot_stays_pickable_but_one_without_a_dead_ship_and_the_own_ship_do_not()
    {
        var looted = SeenMonster(new Vector3(0, 0, 10));
        var empty = SeenMonster(new Vector3(5, 0, 10));
        var own = rig.Copy<Player>(rig.Ship)!;
        var bonny = rig.GiveCaptain(rig.AddClient(), "Bonny", new Vector3(-5, 0, 10));
        // The second captain belongs to another client, so the first one's copy of him has to
        // arrive before it can be tested.
        Assert.True(rig.RunUntil(() => rig.Copy<Player>(bonny) != null));
        var other = rig.Copy<Player>(bonny)!;
        using (Client.Enter())
        {
            Assert.True(WorldTargetPicker.Clickable(other, own));
            Assert.False(WorldTargetPicker.Clickable(own, own));
            Assert.False(WorldTargetPicker.Clickable(null, own));
            // Health and gold are set on the client's copies and checked at once, with no frame
            // between in which the server's values could come back.
            looted.health!.current = 0;
            looted.gold = 25;
            empty.health!.current = 0;
            other.health!.current = 0;
            Assert.True(WorldTargetPicker.Clickable(looted, own));
            Assert.False(WorldTargetPicker.Clickable(empty, own));
            Assert.False(WorldTargetPicker.Clickable(other, own));
            // Loot alone is not enough: the same wreck stops being clickable when its collider is
            // off.
            looted.entityCollider!.Enabled = false;
            Assert.False(WorldTargetPicker.Clickable(looted, own));
        }
    }

    /// <summary>
    /// The touch must have just begun, be off the interface and not be the joystick's finger. A
    /// lone touch passes with no joystick held; with two touches and no joystick finger it is
    /// refused, but finger 4 passes beside joystick finger 3, even as one of three.
    /// </summary>
    [Theory]
    [InlineData(3, TouchPhase.Began, 1, MobileWorldPointer.NoFinger, false, true)]
    [InlineData(3, TouchPhase.Moved, 1, MobileWorldPointer.NoFinger, false, false)]
    [InlineData(3, TouchPhase.Stationary, 1, MobileWorldPointer.NoFinger, false, false)]
    [InlineData(3, TouchPhase.Began, 1, MobileWorldPointer.NoFinger, true, false)]
    [InlineData(3, TouchPhase.Began, 2, 3, false, false)]
    [InlineData(3, TouchPhase.Began, 2, MobileWorldPointer.NoFinger, false, false)]
    [InlineData(4, TouchPhase.Began, 2, 3, false, true)]
    [InlineData(4, TouchPhase.Began, 3, 3, false, true)]
    [InlineData(4, TouchPhase.Began, 2, 3, true, false)]
    public void A_touch_presses_the_world_only_when_new_off_the_interface_and_not_the_joysticks(int finger, TouchPhase phase, int touches, int joystick, bool overUi, bool presses) =>
        Assert.Equal(presses, MobileWorldPointer.AllowsTouch(finger, phase, touches, joystick, overUi));
}
