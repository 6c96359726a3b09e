/*
 * Checks the card's static rules and generated sprites by calling them directly, so most cases
 * need no world or window. Choosing an event, formatting the time and computing a pixel are each
 * compared with tabled inputs and results. Only the headless case starts a World, and it expects
 * no card to be built there.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.UI;
using Zav.Game.GameEvents;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The event card's rules without a screen: which event it shows, how the time left reads, and its painted sprites.</summary>
public class GameEventHudRulesTests
{
    /// <summary>
    /// Sets only the id and the end, the two values the cases below vary.
    /// </summary>
    static GameEventInfoView Event(string id, long ends) => new() { eventId = id, endsUnix = ends };

    [Theory]
    [InlineData("a:300,b:120", "b")]
    [InlineData("a:0,b:600", "b")]
    [InlineData("a:600,b:0", "a")]
    [InlineData("a:0", "a")]
    [InlineData("a:0,b:0", "a")]
    [InlineData("a:120,b:120", "a")]
    [InlineData("a:500,b:200,c:300", "b")]
    [InlineData("", null)]
    public void The_card_takes_the_soonest_end_and_the_earlier_one_on_a_tie(string events, string? expected)
    {
        // "a:300,b:120" becomes event a ending at 300 and b at 120. Dropping empty entries turns
        // "" into an empty list; otherwise p[1] would be out of range.
        var list = events.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split(':')).Select(p => Event(p[0], long.Parse(p[1]))).ToList();
        Assert.Equal(expected, UIGameEventHud.Choose(list)?.eventId);
    }

    [Theory]
    [InlineData(0L, "00:00:00")]
    [InlineData(120L, "00:02:00")]
    [InlineData(3661L, "01:01:01")]
    [InlineData(4 * 86400L, "96:00:00")]
    [InlineData(1000 * 3600L + 59, "1000:00:59")]
    public void The_time_left_reads_hours_minutes_seconds_with_hours_unbounded(long seconds, string expected) =>
        Assert.Equal(expected, UIGameEventHud.FormatLeft(seconds));

    /// <summary>
    /// Distances run from (32, 32) to the pixel's middle: (4, 31) lies about 27.5 px out, just past
    /// the red.
    /// </summary>
    [Theory]
    [InlineData(31, 31, 0.78f, 1f)]
    [InlineData(4, 31, 0.88f, 1f)]
    [InlineData(32, 3, 0.88f, 1f)]
    [InlineData(0, 0, 0.88f, 0f)]
    public void The_badge_disc_is_red_inside_27_px_with_a_golden_ring_and_a_soft_edge(int x, int y, float red, float alpha)
    {
        var pixel = GameEventHudSprites.DiscPixel(x, y);
        Assert.Equal(red, pixel.R, 3);
        Assert.Equal(alpha, pixel.A, 3);
    }

    [Fact]
    public void The_disc_edge_fades_over_the_pixel_at_radius_31_to_32()
    {
        // (32.5, 12.5) lies 19.5 px from the middle: opaque; (32.5, 0.5) lies 31.504 px out: just under half.
        Assert.Equal(0.496f, GameEventHudSprites.DiscPixel(32, 0).A, 3);
        Assert.Equal(1f, GameEventHudSprites.DiscPixel(32, 12).A, 3);
    }

    /// <summary>
    /// Columns 0 and 255 match, so the ends mirror each other; row 0 is half clear at mid-length
    /// but empty in the corners.
    /// </summary>
    [Theory]
    [InlineData(128, 12, 1f)]
    [InlineData(128, 0, 0.5f)]
    [InlineData(12, 12, 1f)]
    [InlineData(0, 12, 0.4837f)]
    [InlineData(255, 12, 0.4837f)]
    [InlineData(255, 0, 0f)]
    [InlineData(0, 0, 0f)]
    public void The_pill_is_opaque_along_its_axis_and_clear_past_its_ends(int x, int y, float alpha) =>
        Assert.Equal(alpha, GameEventHudSprites.PillPixel(x, y).A, 3);

    /// <summary>
    /// Compares references, so a sprite painted anew on each read would fail.
    /// </summary>
    [Fact]
    public void The_generated_sprites_are_painted_once_and_shared() =>
        Assert.Same(GameEventHudSprites.Disc, GameEventHudSprites.Disc);

    [Fact]
    public void A_headless_world_builds_no_card()
    {
        var world = new World(new WorldOptions { Name = "event-card-" + Guid.NewGuid().ToString("N"), Headless = true, Preferences = Preferences.InMemory() });
        try
        {
            // Declared inside the try, so the world is left before the finally block quits it.
            using var entered = world.Enter();
            var canvas = new SceneObject("HudCanvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            Assert.Null(UIGameEventHud.Create((RectTransform)canvas.Transform, null));
            // A null result alone would not show that nothing was left on the canvas, even
            // inactive.
            Assert.Null(canvas.GetComponentInChildren<UIGameEventHud>(includeInactive: true));
        }
        finally { world.Quit(); }
    }
}
