/*
 * Checks the language drop-down on the login screen of a client that needs no server. One test
 * compares the options with LanguageCatalog, then clicks through opening, picking and dismissing,
 * looking at the texts, the saved preference and which options are enabled after each step. The
 * other moves the control under a parent of a chosen size and calls Fit directly, comparing the
 * list's size and scale. Clicks go through the rig, while direct reads of scene objects run inside
 * the client's world by way of On or OnWorld.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.Tests.Client;

/// <summary>
/// The login screen's language drop-down, driven by pointer clicks: the fourteen languages with
/// flags and native names, the current one disabled, a pick that switches the client at once, a tap
/// outside that closes it unchanged, and a list fitted to narrow and low screens.
/// </summary>
public sealed class LanguageMenuTests : IDisposable
{
    readonly ClientScreenRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Runs the action with the client's world entered, which lets several assertions share one
    /// scope.
    /// </summary>
    void On(Action action)
    {
        using (rig.World.Enter()) action();
    }

    /// <summary>
    /// Searches the scene at each use, inactive objects included, so tests keep the result in a
    /// local.
    /// </summary>
    UILanguageSelect Select => rig.OnWorld(() => rig.Scene.Presentation.GetComponentInChildren<UILanguageSelect>(includeInactive: true)!);

    [Fact]
    public void The_list_holds_every_language_and_a_pick_switches_the_client()
    {
        rig.Frame(2);
        var select = Select;
        // Compares names in order as well as in content; the loop below relies on it when it pairs
        // option i with catalogue entry i.
        Assert.Equal(LanguageCatalog.All.Select(l => "Language_" + l.Code), rig.OnWorld(() => select.options.Select(o => o.SceneObject.Name)));
        Assert.Equal(14, select.OptionCount);
        On(() =>
        {
            for (var i = 0; i < select.options.Count; i++)
            {
                var option = select.options[i];
                Assert.Equal(LanguageCatalog.All[i].NativeName, option.Transform.Find("Label")!.SceneObject.GetComponent<TextLabel>()!.Text);
                var flag = option.Transform.Find("Image")!.SceneObject.GetComponent<Image>()!;
                // Same instance, not an equal picture: the option must use the texture the
                // catalogue hands out.
                Assert.Same(LanguageCatalog.Flag(LanguageCatalog.All[i].Code), flag.Sprite!.Texture);
                Assert.Equal(new Vector2(30, 20), flag.RectTransform.SizeDelta);
            }
            Assert.Equal("TR  v", Corner(select).Text);
            Assert.False(select.buttonEN!.SceneObject.ActiveSelf);
        });
        // The client starts in Turkish, the first entry, and the language in use cannot be picked
        // again.
        Assert.False(rig.OnWorld(() => select.options[0].Interactable));
        Assert.All(rig.OnWorld(() => select.options.Skip(1).Select(o => o.Interactable).ToList()), Assert.True);
        Assert.False(select.IsOpen);
        var labels = rig.Scene.Presentation.translatedLabels;
        // ToList reads the texts now. Left lazy, the query would run after the switch and compare
        // the new language with itself.
        var turkish = rig.OnWorld(() => labels.Select(l => l.Text).ToList());

        rig.Click(select.buttonTR!);
        Assert.True(select.IsOpen);
        rig.Click(select.options.Single(o => o.SceneObject.Name == "Language_DE"));
        Assert.False(select.IsOpen);
        Assert.Equal("DE", rig.OnWorld(() => LocalizationManager.CurrentLanguage));
        // The choice is also written to the preferences, not just applied to the running client.
        Assert.Equal("DE", rig.Preferences.GetString(LocalizationManager.LanguagePreference, ""));
        On(() =>
        {
            // Despite its name, buttonTR stands for the current language: its label and flag now
            // show German, and the disabled option has moved along with them.
            Assert.Equal("DE  v", Corner(select).Text);
            Assert.Same(LanguageCatalog.Flag("DE"), select.buttonTR!.Transform.Find("Image")!.SceneObject.GetComponent<Image>()!.Sprite!.Texture);
            Assert.True(select.options[0].Interactable);
            Assert.False(select.options.Single(o => o.SceneObject.Name == "Language_DE").Interactable);
        });
        // Differs as soon as one label does, so texts that are alike in both languages do no harm.
        Assert.NotEqual(turkish, rig.OnWorld(() => labels.Select(l => l.Text).ToList()));

        rig.Click(select.buttonTR!);
        Assert.True(select.IsOpen);
        // The dismiss control takes the click outside the list; closing this way must leave the
        // language as it was.
        rig.Click(rig.OnWorld(() => select.dismiss!));
        Assert.False(select.IsOpen);
        Assert.Equal("DE", rig.OnWorld(() => LocalizationManager.CurrentLanguage));
    }

    static TextLabel Corner(UILanguageSelect select) => select.buttonTR!.Transform.Find("Label")!.SceneObject.GetComponent<TextLabel>()!;

    /// <summary>
    /// The rows agree with a width of the parent's less 48, held between 250 and 420, and a scale
    /// of (height - 95) / 336, held between 0.65 and 1. So 400 gives 352, and 200 gives the minimum
    /// of 250; height 347 gives 252 / 336 = 0.75, and 263 would give 0.5 but stops at 0.65.
    /// </summary>
    [Theory]
    [InlineData(200, 800, 250, 1)]
    [InlineData(1280, 300, 420, 0.65)]
    [InlineData(400, 431, 352, 1)]
    [InlineData(1280, 263, 420, 0.65)]
    [InlineData(1280, 347, 420, 0.75)]
    public void The_list_is_fitted_to_its_parent_and_scaled_not_clipped(float width, float height, float listWidth, float scale)
    {
        rig.Frame(2);
        var select = Select;
        On(() =>
        {
            var parent = NavalUiWidgets.Rect((RectTransform)rig.Scene.Presentation.Transform, "Probe", 0, 0, width, height);
            // Without keeping the world position, the control takes its place relative to the
            // probe, whose size is what Fit has to measure.
            select.Transform.SetParent(parent, worldPositionStays: false);
            select.Fit();
            // The height stays 336 in each case; a low screen is met by the scale alone.
            Assert.Equal(new Vector2(listWidth, 336), select.popup!.SizeDelta);
            // The cells share the width less 26 between two columns: a list of 420 has cells 197
            // wide, one of 250 has cells 112 wide.
            Assert.Equal(new Vector2((listWidth - 26) / 2, 40), select.popup.SceneObject.GetComponent<GridLayoutGroup>()!.CellSize);
            Assert.Equal(scale, select.popup.LocalScale.X, 3);
        });
    }
}
