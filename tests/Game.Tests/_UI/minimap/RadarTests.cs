/*
 * Checks the radar's two generated sprites pixel by pixel, then its layout over a small scene. The
 * sprite tests call the static pixel and triangle functions directly. The layout tests build a
 * RadarRig, add entities or chests, and read the blips that a Pass returns. A blip's position is
 * the world position scaled so that the picture's edge lies 100 units from its centre; at the
 * rig's camera size that doubles it, so a monster at x 10 is looked up at (20, 0). The local
 * player and the event list are static state that outlives a single pass.
 */
using System.Numerics;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.GameEvents;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.UI;
using Zav.Tests.Support;

namespace Zav.Game.Tests.Minimap;

/// <summary>The radar's generated sprites and its layout rules: what shows, where, in which look, and that a pass allocates nothing once its pool has grown.</summary>
public class RadarTests
{
    [Theory]
    [InlineData(15, 15, 1f)]
    [InlineData(15, 29, 1f)]
    [InlineData(1, 15, 0.07f)]
    [InlineData(15, 30, 0.08f)]
    [InlineData(0, 0, 0f)]
    [InlineData(31, 31, 0f)]
    public void The_disc_is_white_with_a_soft_one_pixel_rim(int x, int y, float alpha)
    {
        // The rim is a one-pixel ramp around radius 14.08, measured from (15.5, 15.5), the point
        // between the four middle pixels. Pixel (1, 15) is 14.51 away, so 14.08 - 14.51 + 0.5
        // leaves 0.07; (15, 29) is 13.51 away, gives 1.07 and is clamped to 1.
        var expected = Math.Clamp(14.08f - Vector2.Distance(new(x, y), new(15.5f, 15.5f)) + 0.5f, 0, 1);
        var pixel = UIRadarSystem.CirclePixel(x, y);
        Assert.Equal(expected, pixel.A, 3);
        // The table's alpha is compared to one decimal, so its 0.07 and 0.08 both stand for a
        // faint rim pixel that rounds to 0.1.
        Assert.Equal(alpha, pixel.A, 1);
        // The colour stays white even where alpha is 0, because bilinear sampling would otherwise
        // mix a darker colour into the rim.
        Assert.Equal((1f, 1f, 1f), (pixel.R, pixel.G, pixel.B));
    }

    /// <summary>
    /// Row 29 is near the tip and row 5 near the base, so y grows upwards. At the base the corner
    /// (8, 5) is filled while the middle (16, 5) is empty, which is the notch.
    /// </summary>
    [Theory]
    [InlineData(16, 20, true)]
    [InlineData(16, 29, true)]
    [InlineData(8, 5, true)]
    [InlineData(16, 5, false)]
    [InlineData(16, 31, false)]
    [InlineData(3, 3, false)]
    public void The_arrowhead_points_up_with_a_notch_at_its_base(int x, int y, bool opaque) =>
        Assert.Equal(opaque ? 1f : 0f, UIRadarSystem.TrianglePixel(x, y).A);

    [Theory]
    [InlineData(0, 0, true)]     // a corner
    [InlineData(5, 0, true)]     // on an edge
    [InlineData(3, 3, true)]     // on the slanted edge
    [InlineData(2, 2, true)]
    [InlineData(4, 4, false)]
    [InlineData(-1, 0, false)]
    public void A_point_on_an_edge_of_a_triangle_counts_as_inside(float x, float y, bool inside)
    {
        // The same triangle goes in with both windings, since a sign test written for one winding
        // would reject the inside of the other. The slanted edge is x + y = 6: (3, 3) lies on it,
        // (4, 4) beyond it.
        Assert.Equal(inside, UIRadarSystem.IsPointInTriangle(new(x, y), new(0, 0), new(6, 0), new(0, 6)));
        Assert.Equal(inside, UIRadarSystem.IsPointInTriangle(new(x, y), new(0, 6), new(6, 0), new(0, 0)));
    }

    [Fact]
    public void The_sprites_are_32_pixels_bilinear_with_their_pivot_at_the_centre()
    {
        foreach (var sprite in new[] { UIRadarSystem.CircleSprite, UIRadarSystem.TriangleSprite })
        {
            Assert.Equal((32, 32), (sprite.Texture.Width, sprite.Texture.Height));
            Assert.Equal(TextureFilter.Bilinear, sprite.Texture.Filter);
            Assert.Equal(new Vector2(0.5f), sprite.Pivot);
        }
    }

    [Theory]
    [InlineData(49f, 0f, true)]      // |nx| = 0.98
    [InlineData(49.5f, 0f, false)]   // 0.99
    [InlineData(0f, -49f, true)]
    [InlineData(0f, 49.5f, false)]
    public void A_blip_at_the_pictures_edge_shows_and_one_a_little_farther_does_not(float x, float z, bool shown)
    {
        using var rig = new RadarRig();
        rig.Add<Monster>("Kraken", new Vector3(x, 0, z));
        var blips = rig.Pass();
        Assert.Equal(shown ? 1 : 0, blips.Count);
        // World x becomes picture x and world z becomes picture y: 49 / 50 * 100 gives 98.
        if (shown) Assert.Equal(new Vector2(x / RadarRig.CameraSize * 100, z / RadarRig.CameraSize * 100), blips[0].at);
    }

    [Theory]
    [InlineData(100f, 95f, true)]
    [InlineData(100f, 105f, false)]
    [InlineData(null, 145f, true)]
    [InlineData(null, 155f, false)]
    [InlineData(400f, 155f, false)]
    public void The_range_is_the_smaller_of_150_and_the_servers_visibility_range(float? visibility, float distance, bool shown)
    {
        using var rig = new RadarRig();
        // With the camera this wide the picture's edge cannot hide the monster, so the distance
        // rule decides alone.
        rig.Camera.OrthographicSize = 400;
        if (visibility is { } range) rig.Radar.visibility = new InterestManagement { visibilityRange = range };
        // The factors 0.6 and 0.8 put the monster exactly the given distance from the origin. A
        // distance of 105 gives (63, 84), which is hidden at a range of 100, so the range is
        // measured in a straight line and not per axis.
        rig.Add<Monster>("Kraken", new Vector3(distance * 0.6f, 0, distance * 0.8f));
        Assert.Equal(shown ? 1 : 0, rig.Pass().Count);
    }

    [Fact]
    public void Each_kind_of_entity_gets_its_colour_size_sprite_and_heading()
    {
        using var rig = new RadarRig();
        var radar = rig.Radar;
        const int fleet = 7;
        rig.Captain.guild = rig.Captain.SceneObject.AddComponent<Zav.Game.Social.PlayerGuild>();
        rig.Captain.guild.guild = new Guild { name = "Filo", guildId = fleet };
        rig.Add<Player>("Rakip", new Vector3(10, 0, 0), yawDegrees: 90);
        rig.Add<Monster>("Muhafiz", new Vector3(20, 0, 0)).ownerGuildId = fleet;
        rig.Add<Monster>("Yabanci", new Vector3(30, 0, 0)).ownerGuildId = fleet + 1;
        rig.Add<Monster>("Kraken", new Vector3(0, 0, 10));
        var boss = rig.Add<Monster>("Reis", new Vector3(0, 0, 20));
        rig.Add<Zav.Game.Worlds.Npc>("Tuccar", new Vector3(0, 0, 30));
        // The event names the boss by its netId, so the monster has to be added before this
        // message is built.
        GameEventClient.OnMessage(new GameEventQuestsMsg
        {
            json = new GameEventQuestList { events = [new GameEventInfoView { eventId = "fest", npcs = [boss.netId] }] }.ToJson(),
        });
        // The position is the key, so the entities need distinct spots: ToDictionary throws on a
        // repeated key.
        var blips = rig.Pass().ToDictionary(b => b.at);
        var (circle, arrow) = (radar.circleSprite, radar.triangleSprite);
        // The heading is negated: a yaw of 90 degrees about the vertical axis becomes a picture
        // rotation of -90.
        Assert.Equal((new Color(1, 0.9f, 0, 1), new Vector2(18), -90f, arrow), Look(blips[new(20, 0)]));
        Assert.Equal((new Color(0, 1, 0.45f, 1), new Vector2(8), 0f, circle), Look(blips[new(40, 0)]));
        // Another fleet's monster looks the same as one without an owner.
        Assert.Equal((new Color(1, 0.2f, 0.2f, 1), new Vector2(8), 0f, circle), Look(blips[new(60, 0)]));
        Assert.Equal((new Color(1, 0.2f, 0.2f, 1), new Vector2(8), 0f, circle), Look(blips[new(0, 20)]));
        Assert.Equal((new Color(1, 0.55f, 0.1f, 1), new Vector2(12), 0f, circle), Look(blips[new(0, 40)]));
        Assert.Equal((Color.White, new Vector2(8), 0f, circle), Look(blips[new(0, 60)]));
        GameEventClient.Reset();
    }

    /// <summary>
    /// Rounding removes the small error of turning a quaternion into degrees, so the tuples can be
    /// compared exactly.
    /// </summary>
    static (Color, Vector2, float, Sprite?) Look((Vector2 at, Color colour, Vector2 size, float rotation, Sprite? sprite) blip) =>
        (blip.colour, blip.size, MathF.Round(blip.rotation, 2), blip.sprite);

    [Fact]
    public void The_own_arrow_sits_at_the_ship_turned_by_its_heading_and_a_sunk_monster_is_gone_at_the_next_pass()
    {
        using var rig = new RadarRig();
        rig.Captain.Transform.Position = new Vector3(10, 0, -5);
        rig.Captain.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4);
        var kraken = rig.Add<Monster>("Kraken", new Vector3(20, 0, 0));
        // The captain's own ship is not among the blips; it has its own marker.
        Assert.Single(rig.Pass());
        var marker = rig.Radar.localPlayerMarker!;
        Assert.True(marker.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(20, -10), marker.AnchoredPosition);
        Assert.Equal(45f, marker.RotationDegrees, 2);
        Assert.Equal(new Vector2(18), marker.SizeDelta);

        kraken.health = kraken.SceneObject.AddComponent<Health>();
        kraken.health.level = kraken.SceneObject.AddComponent<Level>();
        kraken.health.current = 0;
        Assert.Empty(rig.Pass());
    }

    [Fact]
    public void Chests_show_as_small_dots_pink_for_an_event_and_none_while_hidden_or_not_spawned_here()
    {
        using var rig = new RadarRig();
        rig.Chest(new Vector3(10, 0, 0));
        rig.Chest(new Vector3(20, 0, 0), eventObject: true);
        var unspawned = rig.Chest(new Vector3(30, 0, 0));
        // This chest would show at (60, 0), so its spawn state alone keeps it off the radar.
        RadarRig.MarkNotSpawned(unspawned.netIdentity!);
        rig.Chest(new Vector3(200, 0, 0));
        var blips = rig.Pass().ToDictionary(b => b.at);
        Assert.Equal(2, blips.Count);
        Assert.Equal((new Color(1, 0.94f, 0.4f, 1), new Vector2(5), 0f, rig.Radar.circleSprite), Look(blips[new(20, 0)]));
        Assert.Equal((new Color(1, 0.35f, 0.85f, 1), new Vector2(5), 0f, rig.Radar.circleSprite), Look(blips[new(40, 0)]));
    }

    [Fact]
    public void At_logout_every_blip_and_the_own_arrow_hide()
    {
        using var rig = new RadarRig();
        rig.Add<Monster>("Kraken", new Vector3(20, 0, 0));
        rig.Chest(new Vector3(0, 0, 20));
        Assert.Equal(2, rig.Pass().Count);
        // A pass without a local player still has to hide what the previous pass left showing.
        Player.localPlayer = null;
        Assert.Empty(rig.Pass());
        Assert.False(rig.Radar.localPlayerMarker!.SceneObject.ActiveSelf);
        Assert.All(rig.Radar.blipPool, b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Once_the_pool_has_grown_a_pass_reuses_its_blips_and_allocates_nothing()
    {
        using var rig = new RadarRig();
        // x runs from -20 to 19 and z from -15 to 15, inside both the edge and the range, so 40
        // monsters and 5 chests make 45 blips.
        for (var i = 0; i < 40; i++) rig.Add<Monster>("Kraken " + i, new Vector3(i - 20, 0, (i % 7) * 5 - 15));
        for (var i = 0; i < 5; i++) rig.Chest(new Vector3(i * 3, 0, 30));
        rig.Radar.UpdateRadar();
        // Distinct counts a blip once even if both lists hold it; an equal count after the later
        // passes means that no blip was created.
        var blips = rig.Radar.activeBlips.Concat(rig.Radar.blipPool).Distinct().Count();
        rig.Radar.UpdateRadar();
        Assert.Equal(0, AllocationProbe.LeastBytes(rig.Radar.UpdateRadar));
        Assert.Equal(45, rig.Radar.activeBlips.Count);
        Assert.Equal(blips, rig.Radar.activeBlips.Concat(rig.Radar.blipPool).Distinct().Count());
    }
}
