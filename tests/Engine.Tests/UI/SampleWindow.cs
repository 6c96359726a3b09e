/*
 * Builds a complete window on a given canvas and returns it with references to the parts a test
 * may want to drive or inspect. Build creates the panels from the outside in, so each parent
 * exists before its children, and hands the drop-down to MakeDropdown. Positions are offsets from
 * the parent's top-left corner.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Engine.Tests.UI;

/// <summary>
/// A window as the game builds them in code: a title bar, an input field, a drop-down and a
/// scroll view of rows, with Turkish texts.
/// </summary>
internal sealed class SampleWindow
{
    public static readonly Color WindowColor = Color.FromBytes(17, 23, 26);
    public static readonly Color TitleColor = Color.FromBytes(153, 120, 61);
    public static readonly Color RowColor = Color.FromBytes(26, 32, 35);
    public static readonly Color RowAltColor = Color.FromBytes(34, 42, 46);
    public static readonly Color ListColor = Color.FromBytes(60, 20, 90);
    public static readonly Color TextColor = Color.FromBytes(230, 224, 203);

    public required Image Window { get; init; }
    public required Image TitleBar { get; init; }
    public required InputField Input { get; init; }
    public required Dropdown Dropdown { get; init; }
    public required ScrollRect Scroll { get; init; }
    /// <summary>
    /// Entry i is the label of row i, whose text starts with i + 1. The list is empty when Build
    /// gets 0 rows.
    /// </summary>
    public required List<TextLabel> RowTexts { get; init; }

    /// <summary>
    /// The title bar and scroll view follow w and h, but the search box and drop-down have fixed
    /// places. The drop-down ends at 330 + 178 = 508, which leaves a margin of 12 at the default
    /// width of 520.
    /// </summary>
    public static SampleWindow Build(Canvas canvas, int rows, float x = 40, float y = 30, float w = 520, float h = 520)
    {
        var window = UiBuilders.Panel(canvas.RectTransform, "Window", x, y, w, h, WindowColor);
        var title = UiBuilders.Panel(window.RectTransform, "TitleBar", 0, 0, w, 36, TitleColor);
        var caption = UiBuilders.Label(title.RectTransform, "<b>Kaptanın Seyir Defteri — İğneada Limanı</b>", 10, 6, w - 60, 24, 17);
        caption.Color = Color.White;
        var close = UiBuilders.Button(title.RectTransform, "X", w - 34, 4, 28, 28);
        close.GetComponent<Image>()!.Color = Color.FromBytes(81, 43, 41);

        var inputBack = UiBuilders.Panel(window.RectTransform, "Search", 12, 48, 300, 32, Color.FromBytes(12, 17, 19));
        var input = inputBack.SceneObject.AddComponent<InputField>();
        input.TextComponent = UiBuilders.Label(inputBack.RectTransform, "", 8, 7, 284, 20, 15);
        input.TextComponent.Color = TextColor;
        // Shares the rectangle of the text label, so the hint stands exactly where typed text will
        // appear.
        var placeholder = UiBuilders.Label(inputBack.RectTransform, "Ara...", 8, 7, 284, 20, 15);
        placeholder.Color = TextColor.WithAlpha(0.4f);
        input.Placeholder = placeholder;

        var dropdown = MakeDropdown(window.RectTransform, 330, 48, 178);

        // Starts below the search row and leaves 12 free at the sides and bottom: at h = 520 it
        // runs from 92 to 92 + 416 = 508.
        var scroll = UiBuilders.ScrollView(window.RectTransform, 12, 92, w - 24, h - 104);
        var texts = new List<TextLabel>();
        for (var i = 0; i < rows; i++)
        {
            // X and Y stay 0 because the scroll content's layout stacks the rows; the
            // LayoutElement below supplies the height it uses.
            var row = UiBuilders.Panel(scroll.Content!, i.ToString(), 0, 0, w - 24, 30, i % 2 == 0 ? RowColor : RowAltColor);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
            var label = UiBuilders.Label(row.RectTransform, $"{i + 1}. Gümüş kılıç · Şişli ığdır çöğüş", 8, 5, w - 40, 20, 15);
            label.Color = TextColor;
            // With wrapping off, a row text too wide for its label is cut on one line with an
            // ellipsis rather than running into a second line.
            label.Overflow = TextOverflow.Ellipsis;
            label.WordWrap = false;
            texts.Add(label);
        }
        return new SampleWindow { Window = window, TitleBar = title, Input = input, Dropdown = dropdown, Scroll = scroll, RowTexts = texts };
    }

    static Dropdown MakeDropdown(RectTransform parent, float x, float y, float w)
    {
        var back = UiBuilders.Panel(parent, "Quality", x, y, w, 32, Color.FromBytes(39, 39, 32));
        back.SceneObject.AddComponent<Outline>().EffectColor = Color.FromBytes(153, 120, 61);
        var dropdown = back.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = UiBuilders.Label(back.RectTransform, "", 8, 7, w - 16, 20, 15);
        dropdown.CaptionText.Color = TextColor;
        // The list opens 2 below the 32 high box. Its height fits the four options added below, at
        // 28 each, plus a margin of 4 above and below; change it together with the options.
        var template = UiBuilders.Panel(back.RectTransform, "Template", 0, 34, w, 4 * 28 + 8, ListColor);
        var item = UiBuilders.Panel(template.RectTransform, "Item", 4, 4, w - 8, 28, ListColor);
        item.SceneObject.AddComponent<Toggle>();
        dropdown.ItemText = UiBuilders.Label(item.RectTransform, "", 8, 5, w - 24, 20, 15);
        dropdown.ItemText.Color = Color.White;
        // The template is only a model for the list, so it is switched off to keep it out of the
        // closed window.
        template.SceneObject.SetActive(false);
        dropdown.Template = template.RectTransform;
        dropdown.AddOptions(["Düşük", "Orta", "Yüksek", "Çok yüksek"]);
        return dropdown;
    }
}
