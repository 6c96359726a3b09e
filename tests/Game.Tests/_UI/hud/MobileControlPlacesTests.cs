/*
 * Builds the touch bar on an empty canvas, without server or captain, and checks its buttons and
 * where they land. Each test makes a Rig, which can change the scene or the stored preferences
 * before the bar wakes, and then measures buttons by their id in the layout's entries. A stored
 * place is a fraction of the usable area for the button's centre, and is then pushed inward until
 * the whole button fits. The last test needs no bar: it reads the layout choice and the safe area
 * from environment variables.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The touch layout built on a bare canvas without a captain: whether it wakes at all, the copied
/// slow-missile button, and the stored places of the buttons read back on other screens and inside
/// a notched screen's safe area.
/// </summary>
public class MobileControlPlacesTests
{
    const string Rocket = UIMobileControlLayout.Prefix + "rocket";

    /// <summary>
    /// A canvas with the desktop skill bar, whose forceMobile decides whether the touch bar wakes,
    /// and the touch bar itself.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly UiTestHarness Ui;
        public readonly UIMobileSkillbar Bar;

        public Rig(bool forceMobile, int width = 1280, int height = 720, Action<UiTestHarness>? beforeStart = null)
        {
            Ui = new UiTestHarness(width, height);
            var canvas = Ui.Canvas("HudCanvas").RectTransform;
            canvas.SceneObject.AddComponent<UISkillbar>().forceMobile = forceMobile;
            Bar = UIMobileSkillbarLayout.Build(canvas);
            // Runs after the bar is built but before it is switched on, so preferences stored or
            // buttons removed here are already in place when the bar first wakes.
            beforeStart?.Invoke(Ui);
            Bar.SceneObject.SetActive(true);
            Ui.Frame();
        }

        /// <summary>
        /// Present only when the touch layout was chosen; Entry and ScreenRect rely on it, so they
        /// are of no use on a desktop rig.
        /// </summary>
        public UIMobileControlLayout Layout => Bar.GetComponent<UIMobileControlLayout>()!;
        public UIMobileControlLayout.Entry Entry(string id) => Layout.entries.Single(e => e.id == id);
        public Rect ScreenRect(string id)
        {
            Ui.Ui.UpdateCanvases();
            return Entry(id).rect.ScreenRect;
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Without_the_touch_layout_the_bar_stays_inert_and_with_it_gets_a_slow_missile_copy_and_the_editor()
    {
        using (var desktop = new Rig(forceMobile: false))
        {
            // The layout component and the slow-missile slot are added when the bar wakes as a
            // touch layout, so their absence shows that it did not.
            Assert.Null(desktop.Bar.GetComponent<UIMobileControlLayout>());
            Assert.Null(desktop.Bar.slowMissileSlot);
        }
        using var mobile = new Rig(forceMobile: true);
        var slow = (RectTransform)mobile.Bar.slowMissileSlot!.Transform;
        Assert.Equal(UIMobileSkillbar.SlowMissileSlotName, slow.SceneObject.Name);
        Assert.Equal(new Vector2(-380, 340), slow.AnchoredPosition);
        Assert.Equal(new Vector2(100, 100), slow.SizeDelta);
        Assert.Same(mobile.Bar.rocketSlot!.Transform.Parent, slow.Parent);
        // Order matters here: it is the order in which the buttons were registered.
        Assert.Equal(["attack", "rocket", "slow", "speed", "repair", "powder", "shield", "cannon", "harpoon", "cancel"], mobile.Layout.entries.Select(e => e.id));
        foreach (var slot in mobile.Bar.SceneObject.GetComponentsInChildren<UISkillbarSlot>(includeInactive: true))
        {
            Assert.True(slot.image!.PreserveAspect, slot.SceneObject.Name);
            Assert.Equal((ImageType.Filled, FillMethod.Radial360), (slot.cooldownOverlay!.Type, slot.cooldownOverlay.FillMethod));
        }
        // The copy presses itself, not the rocket it was made from.
        var pressed = "";
        // Both handlers write the same variable, so a click that reached the rocket's handler,
        // alone or last, would leave "rocket" in it.
        mobile.Bar.rocketSlot.click = () => pressed = "rocket";
        mobile.Bar.slowMissileSlot.click = () => pressed = "slow";
        mobile.Ui.Click(mobile.Bar.slowMissileSlot);
        Assert.Equal("slow", pressed);
    }

    [Fact]
    public void A_scene_without_the_stop_button_registers_nine_buttons_and_still_reads_their_places()
    {
        using var bare = new Rig(forceMobile: true, beforeStart: ui =>
        {
            // The bar is still switched off at this point, hence includeInactive.
            var mobile = ui.World.Scene.FindObjectOfType<UIMobileSkillbar>(includeInactive: true)!;
            EngineObject.Destroy(mobile.cancelAttackButton!.SceneObject);
            // The field is cleared along with the object, so the bar finds no stop button to
            // register.
            mobile.cancelAttackButton = null;
            ui.World.Preferences.SetFloat(Rocket + ".x", 0.5f);
            ui.World.Preferences.SetFloat(Rocket + ".y", 0.5f);
        });
        Assert.Equal(9, bare.Layout.entries.Count);
        Assert.DoesNotContain(bare.Layout.entries, e => e.id == "cancel");
        // Half of 1280 by 720; the missing tenth button must not keep the others from reading
        // their places.
        Assert.Equal(new Vector2(640, 360), bare.ScreenRect("rocket").Center);
    }

    /// <summary>
    /// 1.7 is brought back to the right edge, so the button's side touches 1280 while y 0.5 gives
    /// 360. NaN makes the whole pair ignored, even with a good y, and the default place stays. A
    /// missing y counts as 0, so the button rests on the bottom edge with its centre at 0.25 * 1280
    /// = 320.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 0.5f, "right edge")]
    [InlineData(float.NaN, 0.5f, "kept")]
    [InlineData(0.25f, null, "bottom edge")]
    public void Stored_places_are_clamped_to_the_canvas_and_ignored_when_not_numbers(float x, float? y, string expected)
    {
        var defaultCentre = Vector2.Zero;
        // The default centre is measured on a separate rig with nothing stored, so the expected
        // value follows the scene and is not written down twice.
        using (var plain = new Rig(forceMobile: true)) defaultCentre = plain.ScreenRect("rocket").Center;
        using var rig = new Rig(forceMobile: true, beforeStart: ui =>
        {
            ui.World.Preferences.SetFloat(Rocket + ".x", x);
            if (y is { } stored) ui.World.Preferences.SetFloat(Rocket + ".y", stored);
        });
        var rect = rig.ScreenRect("rocket");
        switch (expected)
        {
            case "right edge":
                Assert.Equal(1280, rect.XMax, 0.01);
                Assert.Equal(360, rect.Center.Y, 0.01);
                break;
            case "kept":
                Assert.Equal(defaultCentre, rect.Center);
                break;
            default:
                Assert.Equal(0, rect.Y, 0.01);
                Assert.Equal(320, rect.Center.X, 0.01);
                break;
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(2560, 1080)]
    public void A_button_saved_at_the_right_edge_stays_there_on_another_screen_inside_the_safe_area(int width, int height)
    {
        const float inset = 44;
        using var rig = new Rig(forceMobile: true, width: 1920, height: 1080, beforeStart: ui =>
            ui.Ui.SafeArea = new Rect(inset, inset, 1920 - 2 * inset, 1080 - 2 * inset));
        var layout = rig.Layout;
        // A centre at fraction 1 would put half the button outside, so it is pushed in until its
        // right side is at 1920 - 44 = 1876.
        layout.Place(rig.Entry("rocket"), 1, 0.5f);
        Assert.Equal(1920 - inset, rig.ScreenRect("rocket").XMax, 0.01);
        var stored = layout.NormalisedPlace(rig.Entry("rocket"));
        rig.Ui.World.Preferences.SetFloat(Rocket + ".x", stored.X);
        rig.Ui.World.Preferences.SetFloat(Rocket + ".y", stored.Y);

        // Screen and safe area change together before the frame, in which the layout notices and
        // places the buttons again.
        rig.Ui.Ui.ScreenSize = new Vector2(width, height);
        rig.Ui.Ui.SafeArea = new Rect(inset, inset, width - 2 * inset, height - 2 * inset);
        rig.Ui.Frame();
        var rect = rig.ScreenRect("rocket");
        Assert.Equal(width - inset, rect.XMax, 0.01);
        // Not just the moved rocket: the buttons left at their scene places must fit the tall and
        // the wide screen too. The 0.01 allows for rounding.
        foreach (var entry in layout.entries)
        {
            var shown = rig.ScreenRect(entry.id);
            Assert.True(shown.X >= inset - 0.01 && shown.Y >= inset - 0.01 && shown.XMax <= width - inset + 0.01 && shown.YMax <= height - inset + 0.01, $"{entry.id} at {shown}");
        }
    }

    /// <summary>
    /// Without the variable the width decides: 900 is narrow, 1280 is not. "1" and "yes" choose the
    /// touch layout, "0" does not. The insets "10,20,44,0" give x 10, y 20, width 1280 - 10 - 44 =
    /// 1226 and height 720 - 20 - 0 = 700. Two numbers instead of four, a part that is no number,
    /// or a negative one leave the whole screen as safe area.
    /// </summary>
    [Theory]
    [InlineData(1280, null, null, false, "0,0,1280,720")]
    [InlineData(900, null, null, true, "0,0,900,720")]
    [InlineData(1280, "1", "10,20,44,0", true, "10,20,1226,700")]
    [InlineData(1280, "0", "44,0", false, "0,0,1280,720")]
    [InlineData(1280, "yes", "1,2,x,4", true, "0,0,1280,720")]
    [InlineData(1280, null, "-5,0,0,0", false, "0,0,1280,720")]
    public void The_layout_is_chosen_by_its_variable_or_a_narrow_window_and_the_insets_make_the_safe_area(int width, string? mobile, string? insets, bool chosen, string area)
    {
        using var ui = new UiTestHarness(width, 720);
        if (mobile != null) ui.World.EnvironmentOverrides[MobileLayoutSettings.MobileLayoutVariable] = mobile;
        if (insets != null) ui.World.EnvironmentOverrides[MobileLayoutSettings.SafeAreaVariable] = insets;
        MobileLayoutSettings.ApplySafeArea(ui.Ui);
        Assert.Equal(chosen, MobileLayoutSettings.MobileLayoutWanted(ui.Ui));
        var safe = ui.Ui.SafeArea;
        // Invariant formatting keeps the text comparable where the machine's culture writes a
        // decimal comma.
        Assert.Equal(area, FormattableString.Invariant($"{safe.X},{safe.Y},{safe.Width},{safe.Height}"));
    }
}
