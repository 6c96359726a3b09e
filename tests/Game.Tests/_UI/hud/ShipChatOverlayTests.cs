/*
 * Checks the speech bubble on a bare Player and a main camera, with no server or HUD. The
 * constructor builds ship, camera and overlay once per test; the tests then call Show and move
 * time on by frames of a fixed length, so durations and fading are exact and do not depend on the
 * machine's speed. Show either replaces text, colour and timer together or refuses the message and
 * leaves the bubble as it was.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The speech bubble over a ship: what it shows, how long, its fade, its colour and where it stands.</summary>
public sealed class ShipChatOverlayTests : IDisposable
{
    readonly ClientScreenRig client = new(Preferences.InMemory());
    readonly Player ship;
    readonly Camera camera;
    readonly ShipChatOverlay overlay;

    public ShipChatOverlayTests()
    {
        (ship, camera) = client.OnWorld(() =>
        {
            var player = new SceneObject("Ship").AddComponent<Player>();
            player.Transform.Position = new Vector3(10, 0, -4);
            var view = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag }.AddComponent<Camera>();
            view.Transform.Position = new Vector3(10, 20, -20);
            // Tilts the camera by 45 degrees, so its up vector differs from the world's and the
            // placement test can tell the two apart.
            view.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4);
            return (player, view);
        });
        overlay = client.OnWorld(() => ShipChatOverlay.Create(ship))!;
    }

    public void Dispose() => client.Dispose();

    void Show(string text, bool gameMaster = false, float seconds = 6) => client.OnWorld(() => { overlay.Show(text, gameMaster, seconds); return 0; });
    string Text => client.OnWorld(() => overlay.label!.Text);
    bool Shown => client.OnWorld(() => overlay.SceneObject.ActiveSelf);

    /// <summary>Frames of a tenth of a second until the bubble is hidden; the seconds it stayed.</summary>
    double SecondsShown()
    {
        var frames = 0;
        // The cap of 200 frames, or 20 seconds, is twice the longest duration allowed. A bubble
        // that never hides thus ends the loop and fails the caller's range check instead of
        // hanging the test.
        while (Shown && frames < 200) { client.Frame(1, 0.1); frames++; }
        return frames * 0.1;
    }

    [Theory]
    [InlineData(70, true)]
    [InlineData(71, false)]
    public void Seventy_characters_show_and_seventy_one_are_refused(int length, bool shown)
    {
        Show(new string('a', length));
        Assert.Equal(shown, Shown);
        // A refused first message leaves the label empty, as no earlier text exists.
        Assert.Equal(shown ? new string('a', length) : "", Text);
    }

    [Fact]
    public void A_command_never_shows_blanks_fold_and_a_refused_bubble_keeps_the_old_text_and_timer()
    {
        Show("/w ali selam");
        Assert.False(Shown);
        Show("  iki\t  kelime  ");
        Assert.Equal("iki kelime", Text);
        // The expiry is remembered before a second passes, so a refused message that restarted the
        // timer would show up as a later value.
        var expires = client.OnWorld(() => overlay.expiresAt);
        client.Frame(10, 0.1);
        Show(new string('x', 71));
        Show("   ");
        Assert.Equal("iki kelime", Text);
        Assert.Equal(expires, client.OnWorld(() => overlay.expiresAt));
        Assert.True(Shown);
    }

    [Fact]
    public void Markup_shows_without_its_tags_and_is_never_read_as_rich_text()
    {
        Show("<b>kalın</b> yazı");
        Assert.Equal("kalın yazı", Text);
        Assert.False(client.OnWorld(() => overlay.label!.RichText));
    }

    [Theory]
    [InlineData(0.2f, 1.0)]
    [InlineData(6f, 6.0)]
    [InlineData(30f, 10.0)]
    public void The_duration_is_clamped_to_one_to_ten_seconds(float asked, double lasts)
    {
        Show("merhaba", seconds: asked);
        Assert.Equal(lasts, client.OnWorld(() => overlay.Remaining), 6);
        // The bubble is seen to hide only at a frame boundary, so the measured time may run one
        // frame of 0.1 over, plus a little for rounding.
        Assert.InRange(SecondsShown(), lasts, lasts + 0.11);
    }

    [Fact]
    public void A_second_message_three_seconds_later_replaces_the_first_and_lives_six_seconds_from_it()
    {
        Show("birinci");
        // Half of the first message's six seconds are used up here. If the second one kept the old
        // timer, only about three would remain.
        client.Frame(30, 0.1);
        Show("ikinci");
        Assert.Equal("ikinci", Text);
        Assert.InRange(SecondsShown(), 6.0, 6.11);
    }

    [Fact]
    public void The_alpha_is_the_remaining_time_in_the_last_second_and_a_slower_game_changes_nothing()
    {
        // At half speed, fading on game time would run late. On real time the 2 second bubble has
        // 1.5 left after 5 frames (alpha 1), 0.8 after 12, 0.3 after 17, and is gone after 20.
        client.OnWorld(() => client.World.Clock.TimeScale = 0.5);
        Show("yavaş", seconds: 2);
        client.Frame(5, 0.1);
        Assert.Equal(1f, client.OnWorld(() => overlay.label!.Color.A), 3);
        client.Frame(7, 0.1);
        Assert.Equal(0.8f, client.OnWorld(() => overlay.label!.Color.A), 3);
        client.Frame(5, 0.1);
        Assert.Equal(0.3f, client.OnWorld(() => overlay.label!.Color.A), 3);
        client.Frame(3, 0.1);
        Assert.False(Shown);
    }

    [Fact]
    public void A_game_masters_bubble_takes_the_chat_colour_and_the_next_ordinary_one_is_white()
    {
        Show("duyuru", gameMaster: true);
        Assert.Equal(UIChat.GameMasterMessageColor, client.OnWorld(() => overlay.label!.Color));
        // The colour is set anew by each message, so the game master's does not stick to the
        // bubble.
        Show("selam");
        Assert.Equal(Color.White, client.OnWorld(() => overlay.label!.Color));
    }

    [Fact]
    public void The_bubble_stands_half_a_unit_up_and_two_point_four_camera_ups_above_the_ship_turned_like_the_camera()
    {
        Show("burada");
        var (at, rotation, expectedUp, cameraRotation, order) = client.OnWorld(() =>
            (overlay.Transform.Position, overlay.Transform.Rotation, camera.Transform.Up, camera.Transform.Rotation, overlay.label!.SortingOrder));
        // With the 45 degree tilt, 2.4 camera ups add about 1.7 to both Y and Z, which puts the
        // bubble near (10, 2.2, -2.3).
        var expected = new Vector3(10, 0.5f, -4) + expectedUp * 2.4f;
        Assert.True(Vector3.Distance(expected, at) < 1e-4f, $"{at} is not {expected}");
        Assert.Equal(cameraRotation, rotation);
        Assert.Equal(4000, order);
        Assert.Equal(new Vector2(200, 140), client.OnWorld(() => overlay.label!.BoxSize));
    }

    [Fact]
    public void A_long_bubble_wraps_inside_its_box_and_the_ship_gone_hides_it_at_once()
    {
        // Eight words of seven letters, seven blanks and " deniz" make 69 characters, just inside
        // the limit of 70, so the text is long enough to wrap but is not refused.
        Show(string.Join(' ', Enumerable.Repeat("dalgalı", 8)) + " deniz");
        var lines = client.OnWorld(() => overlay.label!.BoxedLines());
        Assert.True(lines.Count > 1);
        Assert.All(lines, line => Assert.True(line.Width <= 200));
        client.OnWorld(() => { EngineObject.Destroy(ship.SceneObject); return 0; });
        client.Frame();
        // Either outcome will do. IsDestroyed is asked first, so Shown is not read from an overlay
        // that went away with its ship.
        Assert.True(overlay.IsDestroyed || !Shown);
    }

    [Fact]
    public void No_player_gets_no_overlay()
    {
        Assert.Null(client.OnWorld(() => ShipChatOverlay.Create(null)));
    }
}
