/*
 * Runs the touch buttons' layout editor inside a full HUD session and checks the screen, the
 * stored preferences and the commands that reach the server. BeginEditing shows an overlay with a
 * toolbar and a handle over each button; a drag moves the button at once, but only SaveLayout
 * writes its place. CancelEditing and a logout both go back to the place held when editing began.
 * Places are fractions of the usable area, stored per button under a prefix with ".x" and ".y".
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.MovementSystems;
using Zav.Game.UI;
using static Zav.Game.Tests.Hud.MobileSkillbarTests;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The layout editor of the touch buttons for a captain at sea on the game's server over loopback:
/// its overlay and toolbar in both languages, dragging a button against the safe area, what Save,
/// Cancel and Defaults store, and a logout in the middle of editing.
/// </summary>
public class MobileControlEditorTests
{
    /// <summary>
    /// Stem of the rocket button's two preference keys; ".x" and ".y" are added where they are
    /// read.
    /// </summary>
    const string Rocket = UIMobileControlLayout.Prefix + "rocket";
    const float Inset = 44;

    static Rect ScreenRect(HudSession session, Component c) => session.OnClient(() =>
    {
        // The rectangle comes from the last layout pass, so canvases are updated first; otherwise
        // a button moved since then would report its old place.
        session.Client.Ui.UpdateCanvases();
        return ((RectTransform)c.Transform).ScreenRect;
    });

    [Theory]
    [InlineData("TR", "Kaydet", "Vazgeç", "Varsayılan")]
    [InlineData("EN", "Save", "Cancel", "Defaults")]
    public void The_editor_opens_once_over_the_sea_and_a_dragged_button_stops_at_the_safe_area_until_saved(string language, string save, string cancel, string defaults)
    {
        using var session = MobileSession(language);
        var client = session.Client;
        var bar = MobileBar(session);
        var screen = session.OnClient(() => client.Ui.ScreenSize);
        // The rectangle takes a position and a size, so the inset comes off twice: once for each
        // side.
        session.OnClient(() => client.Ui.SafeArea = new Rect(Inset, Inset, screen.X - 2 * Inset, screen.Y - 2 * Inset));
        var layout = session.OnClient(() => bar.GetComponent<UIMobileControlLayout>()!);
        session.OnClient(() => layout.BeginEditing());
        // A second call while editing must change nothing; the Single below would fail on a second
        // overlay, even an inactive one.
        session.OnClient(() => layout.BeginEditing());
        client.Frame();
        var canvas = client.Hud!.Canvas;
        var overlays = session.OnClient(() => canvas.SceneObject.GetComponentsInChildren<ModalBlocker>(includeInactive: true).Where(b => b.SceneObject.Name == UIMobileControlLayout.OverlayName).ToList());
        var overlay = Assert.Single(overlays);
        Assert.Equal(UIMobileControlLayout.OverlayColor, session.OnClient(() => overlay.GetComponent<Image>()!.Color));
        // The last sibling is drawn on top and hit first, which is how the overlay keeps touches
        // from the sea and the HUD.
        Assert.Equal(canvas.ChildCount - 1, session.OnClient(() => overlay.Transform.GetSiblingIndex()));
        var toolbar = session.OnClient(() => (RectTransform)overlay.Transform.Find("Toolbar")!);
        Assert.Equal((new Vector2(680, 100), new Vector2(0, -90)), session.OnClient(() => (toolbar.SizeDelta, toolbar.AnchoredPosition)));
        Assert.Equal([save, cancel, defaults], session.OnClient(() => toolbar.SceneObject.GetComponentsInChildren<Button>().Select(b => b.SceneObject.Name).ToArray()));

        var navigate = nameof(NetworkNavMeshAgentRubberbanding.CmdNavigate);
        // Counted before the touch, as sailing out may already have sent moves.
        var moves = session.Received(typeof(NetworkNavMeshAgentRubberbanding), navigate);
        var sea = new Vector2(screen.X * 0.4f, screen.Y * 0.6f);
        Assert.Same(overlay.SceneObject, session.OnClient(() => client.Ui.Raycast(sea)));
        // With the mouse reported absent the touch is the only pointer; it is switched back on
        // afterwards because the drag below uses it.
        client.Input.MousePresent = false;
        client.Input.Touches.Add(new UiTouch(0, sea, Engine.Input.TouchPhase.Began));
        client.Frame();
        client.Input.Touches.Clear();
        client.Input.Touches.Add(new UiTouch(0, sea, Engine.Input.TouchPhase.Ended));
        client.Frame();
        client.Input.MousePresent = true;
        client.Frame(3);
        // Commands still under way must arrive before the counts are compared, or a move sent by
        // the touch could be missed.
        session.AwaitCommands();
        Assert.Equal(moves, session.Received(typeof(NetworkNavMeshAgentRubberbanding), navigate));

        var rocket = bar.rocketSlot!;
        var start = ScreenRect(session, rocket);
        var handle = session.OnClient(() => layout.entries.Single(e => e.id == "rocket").handle!);
        Assert.Equal(start, ScreenRect(session, handle));
        // Dropped 300 past the right edge and 40 higher. Only the x is out of range, so the button
        // stops with its right side at the screen's width less 44, while the height follows the
        // pointer.
        client.Drag(handle, new Vector2(screen.X + 300, start.Center.Y + 40));
        client.Frame();
        var moved = ScreenRect(session, rocket);
        Assert.Equal(screen.X - Inset, moved.XMax, 0.01);
        Assert.Equal(start.Center.Y + 40, moved.Center.Y, 1);
        Assert.Equal(moved, ScreenRect(session, handle));
        Assert.False(client.Preferences.HasKey(Rocket + ".x"), "a drag stored the place before Save");

        session.OnClient(() => layout.SaveLayout());
        Assert.False(session.OnClient(() => overlay.SceneObject.ActiveSelf));
        var (x, y) = (client.Preferences.GetFloat(Rocket + ".x"), client.Preferences.GetFloat(Rocket + ".y"));
        // A button against the safe area's right side is stored as exactly 1, not as a pixel
        // position, so it can be found on a screen of another size.
        Assert.Equal(1, x);
        Assert.InRange(y, 0, 1);
    }

    [Fact]
    public void Defaults_then_cancel_restores_the_places_defaults_then_save_stores_the_scenes_and_a_logout_cancels()
    {
        using var session = MobileSession();
        var client = session.Client;
        var bar = MobileBar(session);
        var layout = session.OnClient(() => bar.GetComponent<UIMobileControlLayout>()!);
        var rocket = session.OnClient(() => layout.entries.Single(e => e.id == "rocket"));
        var scene = session.OnClient(() => layout.NormalisedPlace(rocket));
        // Moved off the scene's place before editing starts, so that "back to the defaults" and
        // "back to where it was" give different answers.
        session.OnClient(() => layout.Place(rocket, 0.5f, 0.5f));
        session.OnClient(() => layout.BeginEditing());
        session.OnClient(() => layout.ResetLayout());
        Assert.Equal(scene, session.OnClient(() => layout.NormalisedPlace(rocket)));
        Assert.True(session.OnClient(() => layout.IsEditing));
        session.OnClient(() => layout.CancelEditing());
        // Cancel after Defaults returns to 0.5, the place at BeginEditing, and not to the scene's
        // own.
        Assert.Equal(new Vector2(0.5f), session.OnClient(() => layout.NormalisedPlace(rocket)));
        Assert.False(client.Preferences.HasKey(Rocket + ".x"));

        session.OnClient(() => layout.BeginEditing());
        session.OnClient(() => layout.ResetLayout());
        session.OnClient(() => layout.SaveLayout());
        Assert.Equal(scene, new Vector2(client.Preferences.GetFloat(Rocket + ".x"), client.Preferences.GetFloat(Rocket + ".y")));

        session.OnClient(() => layout.BeginEditing());
        // A move that is never saved; if the logout kept it, the last check would read 0.3.
        session.OnClient(() => layout.Place(rocket, 0.3f, 0.3f));
        var overlay = session.OnClient(() => layout.overlay!.SceneObject);
        // The overlay takes every touch, so the logout comes from elsewhere (here the quit button pressed in code).
        session.OnClient(() => session.Bar.quitButton!.Press());
        Assert.True(client.StepUntil(() => session.OnClient(() => Zav.Game.Players.Player.localPlayer) == null, 20), "the captain did not leave");
        // One more frame lets the HUD react to the missing player and end the editing.
        client.Frame();
        Assert.False(session.OnClient(() => layout.IsEditing));
        Assert.False(session.OnClient(() => overlay.ActiveSelf));
        Assert.Equal(scene, session.OnClient(() => layout.NormalisedPlace(rocket)));
    }
}
