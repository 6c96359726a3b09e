/*
 * Checks that LocalizedText keeps a TextLabel in step with the current language, and that
 * BindLiteralLabels attaches it to labels that hold a known literal text. Each test builds labels
 * on one canvas from the UI harness, with small English and Turkish tables active.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Model;

[Collection(ContentCollection.Name)]
public sealed class LocalizedTextTests : IDisposable
{
    readonly ContentFixtureFolder content = new ContentFixtureFolder()
        .Write("Languages/EN", """{ "entries": [ { "key": "ui_close", "value": "Close" }, { "key": "ui_gold", "value": "{0} gold" }, { "key": "ui_open", "value": "Open" } ] }""")
        .Write("Languages/TR", """{ "entries": [ { "key": "ui_close", "value": "Kapat" }, { "key": "ui_gold", "value": "{0} altın" }, { "key": "ui_open", "value": "Aç" } ] }""")
        .Activate();
    readonly UiTestHarness ui = new();

    /// <summary>
    /// Field initialisers run before this body, so the tables are already active when Initialize
    /// loads the language.
    /// </summary>
    public LocalizedTextTests() => LocalizationManager.Initialize();

    public void Dispose()
    {
        ui.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Created by the first call to Label and then shared, so a test must make a label before it
    /// reads canvas.
    /// </summary>
    Canvas? canvas;

    TextLabel Label(string text)
    {
        canvas ??= ui.Canvas();
        var label = UiTestHarness.TopLeftNode((RectTransform)canvas.Transform, "label", 0, 0, 100, 20).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        return label;
    }

    [Fact]
    public void A_label_follows_the_language_and_waits_for_its_arguments()
    {
        var label = Label("");
        var localized = label.SceneObject.AddComponent<LocalizedText>();
        localized.key = "ui_gold";
        localized.argumentCount = 1;
        // One argument is expected and none is set, so the label is left alone instead of showing
        // a raw {0}.
        localized.UpdateText();
        Assert.Equal("", label.Text);

        localized.SetArguments(5);
        Assert.Equal("5 altın", label.Text);
        LocalizationManager.SetLanguage("EN");
        Assert.Equal("5 gold", label.Text);

        // A disabled component ignores the language change, and the label keeps its English text.
        localized.Enabled = false;
        LocalizationManager.SetLanguage("TR");
        Assert.Equal("5 gold", label.Text);
    }

    [Fact]
    public void Literal_labels_of_the_given_keys_are_bound()
    {
        var close = Label("Close");
        var open = Label("Open");
        var inactive = Label("Close");
        inactive.SceneObject.SetActive(false);
        var panel = canvas!.SceneObject;

        // "Open" also matches a key, but ui_open is not in the list, so that label stays unbound.
        // Inactive objects are searched too, so a hidden label also gets its component and key.
        LocalizedText.BindLiteralLabels(panel, ["ui_close"]);

        Assert.Equal("Kapat", close.Text);
        Assert.Equal("Open", open.Text);
        Assert.Equal("ui_close", inactive.GetComponent<LocalizedText>()!.key);
    }
}
