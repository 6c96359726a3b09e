/*
 * Tests the top bar at three depths: in a full session at sea, where the finished layout and live
 * readings are inspected; on UILatency.Show alone, which turns a round trip into text and colour;
 * and on probe labels in a ClientScreenRig, where the frame time is chosen by the test. Placement
 * and Child serve the layout checks, which compare anchored position and size exactly. A last test
 * gives the layout code a tree that is not the bar and expects it untouched.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The HUD's top app bar at sea against the game's server: its cells laid out in code and framed like
/// the inventory button and hooked to the grid's top ruler, the ping's thresholds and offset, and the
/// frame rate's colours and setting.
/// </summary>
public sealed class TopAppBarTests
{
    /// <summary>
    /// Pairs position and size so that one assertion compares both and a failure prints the whole
    /// placement.
    /// </summary>
    static (Vector2 position, Vector2 size) Placement(RectTransform rect) => (rect.AnchoredPosition, rect.SizeDelta);

    static RectTransform Child(RectTransform root, string path) => (RectTransform)root.Find(path)!;

    [Fact]
    public void At_sea_the_bar_is_laid_out_framed_and_measuring_and_the_ping_goes_when_the_client_stops()
    {
        using var session = new HudSession();
        var client = session.Client;
        var canvas = client.Hud!.Canvas;
        var strip = session.OnClient(() => (RectTransform)canvas.Find(TopAppBarLayout.StripName)!);
        Assert.True(session.OnClient(() => strip.SceneObject.ActiveSelf), "the top strip is hidden at sea");
        // The grid's rulers must hold this very strip, not merely one like it, as the panel they
        // take account of.
        Assert.Same(strip, session.OnClient(() => canvas.SceneObject.GetComponentInChildren<UICoordinate>()!.topHudPanel));
        var root = session.OnClient(() => Child(strip, "AppBar/Content"));
        // The inventory button's graphic is the reference for the frames: the cells below must
        // share its sprite instance.
        var frame = session.OnClient(() => (Image)session.Bar.inventoryButton!.TargetGraphic!);
        session.OnClient(() =>
        {
            // The numbers fit together: the lower row starts at -40, which is the upper cell's -6
            // less its height of 30 and a gap of 4. Two frames of 114 with 4 between them fill the
            // same width of 232, and each text is inset by 8 on both sides (8 + 98 + 8 = 114).
            // Changing one size means changing its neighbours too.
            var server = Child(root, "OnlineStatus");
            Assert.Equal((new Vector2(9, -6), new Vector2(232, 30)), Placement(server));
            Assert.Same(frame.Sprite, server.SceneObject.GetComponent<Image>()!.Sprite);
            Assert.Equal((new Vector2(0, 0), new Vector2(32, 30)), Placement(Child(server, "Image")));
            Assert.False(Child(server, "Image").SceneObject.GetComponent<Image>()!.Enabled);
            Assert.Equal((new Vector2(10, -9), new Vector2(12, 12)), Placement(Child(server, "Image/StatusDot")));
            var online = Child(server, "OnlineText");
            Assert.Equal((new Vector2(34, 0), new Vector2(186, 30)), Placement(online));
            Assert.Equal("", online.SceneObject.GetComponent<TextLabel>()!.Text);
            var row = Child(root, "Game Fbs - Ping");
            Assert.Equal((new Vector2(9, -40), new Vector2(232, 30)), Placement(row));
            Assert.Equal((new Vector2(0, 0), new Vector2(114, 30)), Placement(Child(row, "FpsFrame")));
            Assert.Equal((new Vector2(118, 0), new Vector2(114, 30)), Placement(Child(row, "PingFrame")));
            Assert.Same(frame.Sprite, Child(row, "PingFrame").SceneObject.GetComponent<Image>()!.Sprite);
            Assert.Equal((new Vector2(8, 0), new Vector2(98, 30)), Placement(Child(row, "FbsText")));
            Assert.Equal((new Vector2(126, 0), new Vector2(98, 30)), Placement(Child(row, "PingText")));
            // The frames take the first two sibling places, in either order, so both texts come
            // after them.
            Assert.Equal([0, 1], new[] { Child(row, "PingFrame").GetSiblingIndex(), Child(row, "FpsFrame").GetSiblingIndex() }.Order());
            var ping = Child(row, "PingText").SceneObject.GetComponent<TextLabel>()!;
            Assert.Equal((15f, 11f, 15f, TextAnchor.MiddleRight), (ping.FontSize, ping.MinFontSize, ping.MaxFontSize, ping.Alignment));
        });
        var fps = session.OnClient(() => Child(root, "Game Fbs - Ping/FbsText").SceneObject.GetComponent<TextLabel>()!);
        var ping = session.OnClient(() => Child(root, "Game Fbs - Ping/PingText").SceneObject.GetComponent<TextLabel>()!);
        // The session's frames come out at 30 a second, which falls in the bad range and so must
        // be red.
        Assert.True(client.StepUntil(() => session.OnClient(() => fps.Text) == "30 FPS"));
        Assert.Equal(new Color(1, 0, 0, 1), session.OnClient(() => fps.Color));
        Assert.True(client.StepUntil(() => session.OnClient(() => ping.Text).EndsWith(" MS")));
        Assert.True(session.OnClient(() => ping.Enabled));

        // The setting is read while running: switching it off hides the label within a second, and
        // switching it on shows it again in a single frame.
        session.OnClient(() => ClientSettings.Current.showFps = false);
        client.StepFor(1);
        Assert.False(session.OnClient(() => fps.Enabled));
        session.OnClient(() => ClientSettings.Current.showFps = true);
        client.Frame();
        Assert.True(session.OnClient(() => fps.Enabled));

        session.OnClient(() => client.Manager.StopClient());
        // Either a disabled label or an inactive parent counts as hidden.
        Assert.True(client.StepUntil(() => session.OnClient(() => !(ping.Enabled && ping.SceneObject.ActiveInHierarchy))), "the ping stayed shown after the client stopped");
    }

    /// <summary>
    /// A client's ping is the round trip less 30 ms: 0.179 s gives 149. The colours change between
    /// 149 and 150 and between 250 and 251. A measured trip never shows less than 1, so 20 ms,
    /// which would be -10, reads \"1 MS\", while an rtt of zero means nothing measured yet and
    /// reads \"-- MS\". A host gets no offset: its zero is a real 0, and 280.5 ms shows as 280.
    /// </summary>
    [Theory]
    [InlineData(0.179, false, "149 MS", "good")]
    [InlineData(0.18, false, "150 MS", "okay")]
    [InlineData(0.28, false, "250 MS", "okay")]
    [InlineData(0.281, false, "251 MS", "bad")]
    [InlineData(0.02, false, "1 MS", "good")]
    [InlineData(0.0, false, "-- MS", "good")]
    [InlineData(0.0, true, "0 MS", "good")]
    [InlineData(0.2805, true, "280 MS", "bad")]
    [InlineData(0.0305, false, "1 MS", "good")]
    public void The_ping_shows_the_offset_round_trip_in_its_quality_colour(double rtt, bool host, string text, string quality)
    {
        // No scene is needed, since Show works from its arguments and the component's own colours.
        var latency = new UILatency();
        var colour = quality switch { "good" => latency.goodColor, "okay" => latency.okayColor, _ => latency.badColor };
        Assert.Equal((text, colour), latency.Show(rtt, host));
    }

    [Fact]
    public void The_frame_rate_is_coloured_by_its_thresholds_the_ping_hides_offline_and_a_missing_text_switches_it_off()
    {
        using var rig = new ClientScreenRig(hud: true);
        var fps = rig.OnWorld(() =>
        {
            // The component is tested on a label of its own, so the bar's layout plays no part in
            // the result.
            var label = NavalUiWidgets.Label(rig.Hud!.Canvas, "FpsProbe", "", 0, 0, 98, 30, 15);
            var component = label.SceneObject.AddComponent<UIFPS>();
            component.fpsText = label;
            return component;
        });
        (double frame, string text, Color colour)[] cases =
        [
            (1.0 / 128, "128 FPS", fps.goodColor),
            (1.0 / 64, "64 FPS", fps.okayColor),
            (1.0 / 32, "32 FPS", fps.badColor),
        ];
        // Each case runs 1.1 s, long enough for a fresh reading at the new rate. The frame times
        // are powers of two, which a double holds exactly, so their sums do not drift and the
        // counts come out whole.
        foreach (var (frame, text, colour) in cases)
        {
            rig.StepFor(1.1, frame);
            Assert.Equal((text, colour), rig.OnWorld(() => (fps.fpsText!.Text, fps.fpsText.Color)));
        }

        // Not connected: the ping hides.
        var latency = rig.OnWorld(() =>
        {
            var label = NavalUiWidgets.Label(rig.Hud!.Canvas, "PingProbe", "", 0, 0, 98, 30, 15);
            var component = label.SceneObject.AddComponent<UILatency>();
            component.latencyText = label;
            return component;
        });
        // There is no connection in this rig, so the label must be both disabled and empty,
        // without even the \"-- MS\" placeholder.
        rig.StepFor(1.5);
        Assert.False(rig.OnWorld(() => latency.latencyText!.Enabled));
        Assert.Equal("", rig.OnWorld(() => latency.latencyText!.Text));

        // A component without its text must switch itself off in its first frame and log the
        // Turkish message that the FPS text is not assigned.
        var bare = rig.OnWorld(() => new SceneObject("BareFps").AddComponent<UIFPS>());
        rig.Frame();
        Assert.False(rig.OnWorld(() => bare.Enabled));
        Assert.Contains(rig.Lines, l => l.Contains("FPS Text bileşeni atanmamış!"));
    }

    [Fact]
    public void Without_the_bar_ancestry_the_scene_layout_stays()
    {
        using var rig = new ClientScreenRig(hud: true);
        using (rig.World.Enter())
        {
            // The names inside match the real bar, but the content's parent is not called
            // \"AppBar\" as it is there. Position, parent and font size must all stay as set,
            // whereas in the bar the online text sits inside the OnlineStatus cell.
            var holder = NavalUiWidgets.Rect(rig.Hud!.Canvas, "NotABar", 0, 0, 300, 80);
            var root = NavalUiWidgets.Rect(holder, "Content", 0, 0, 300, 80);
            var server = NavalUiWidgets.Rect(root, "OnlineStatus", 40, -20, 100, 20);
            NavalUiWidgets.Rect(root, "Game Fbs - Ping", 40, -50, 100, 20);
            var text = NavalUiWidgets.Label(root, "OnlineText", "", 5, -5, 50, 20, 12);
            var online = text.SceneObject.AddComponent<UIOnlinePlayer>();
            online.onlinePlayerText = text;
            online.ApplyServerInfoPresentation(null);
            Assert.Equal((new Vector2(40, -20), new Vector2(100, 20)), Placement(server));
            Assert.Same(root, text.Transform.Parent);
            Assert.Equal(12f, text.FontSize);
        }
    }
}
