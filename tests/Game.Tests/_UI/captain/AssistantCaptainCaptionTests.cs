/*
 * Checks how the assistant-captain panel turns the Turkish texts it is given into language keys,
 * and what it shows when that is impossible. The first test feeds JSON straight to
 * `ReadCaptionKeys`; the second activates a content folder without a Turkish table and follows the
 * fallback from the static lookups to the labels of a built panel.
 */
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Tests.Content;
using Zav.Game.UI;

namespace Zav.Game.Tests.Captain;

/// <summary>
/// The panel's reverse lookup in the Turkish table: a later captain key with the same value wins,
/// values with an argument and keys of other windows are left out, and without a Turkish table the
/// panel shows every text as written.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class AssistantCaptainCaptionTests
{
    [Fact]
    public void The_later_of_two_captain_keys_with_one_value_wins_and_values_with_an_argument_are_skipped()
    {
        // The first two entries share "Hazır", so one pair remains and holds the later key. "Kalan
        // {0}" is dropped for its argument, and `promo_ready` because it is not a captain key.
        var keys = AssistantCaptainPanel.ReadCaptionKeys("""
            { "entries": [
              { "key": "ui_captain_first", "value": "Hazır" },
              { "key": "ui_captain_second", "value": "Hazır" },
              { "key": "ui_captain_left", "value": "Kalan {0}" },
              { "key": "promo_ready", "value": "Hazır değil" }
            ] }
            """);
        Assert.Equal(new Dictionary<string, string> { ["Hazır"] = "ui_captain_second" }, keys);
        // Missing or malformed JSON yields an empty map instead of an exception.
        Assert.Empty(AssistantCaptainPanel.ReadCaptionKeys(null));
        Assert.Empty(AssistantCaptainPanel.ReadCaptionKeys("{ broken"));
    }

    [Fact]
    public void Without_a_turkish_table_every_text_shows_as_written()
    {
        // The English table does hold `ui_captain_ready`, yet "Hazır" must not become "Ready": the
        // way to a key leads through the Turkish values, which are absent here.
        using var content = new ContentFixtureFolder()
            .Write("Languages/EN", """{ "entries": [ { "key": "ui_captain_ready", "value": "Ready" }, { "key": "ui_captain_target_name", "value": "Target: {0}" } ] }""")
            .Activate();
        using var ui = new UiTestHarness();
        LocalizationManager.Initialize();
        Assert.Null(AssistantCaptainPanel.CaptionKey("Hazır"));
        Assert.Equal("Hazır", AssistantCaptainPanel.Caption("Hazır", false));
        Assert.Equal("NPC aranıyor", AssistantCaptainPanel.Caption("NPC aranıyor", true));
        var o = new Engine.Core.SceneObject("Panel", new RectTransform());
        o.Transform.SetParent(ui.Canvas().RectTransform, worldPositionStays: false);
        var panel = o.AddComponent<AssistantCaptainPanel>();
        panel.Build(belowBoard: false);
        panel.SetState(false, 60, "Kapalı", false, null, 50, [""], false);
        Assert.Equal(("Hazır", "Kapalı"), (panel.StateLabel!.Text, panel.DockStatus!.Text));
        Assert.Equal("YARDIMCI KAPTAN", panel.Window!.Find("Header/Title")!.SceneObject.GetComponent<TextLabel>()!.Text);
    }
}
