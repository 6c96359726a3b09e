/*
 * Builds a strip with three sections under the window's main area and fills it with the captain's
 * class, progress and next class. EnsureEliteStrip runs until its nodes are there and visible,
 * then raises the main area, takes the existing point bar out of its old place and puts it in the
 * middle section. A set eliteStrip marks the work as done, and UpdateEliteStripLabels returns
 * early without it. Bar fill and point text are written elsewhere in the class, by
 * UpdateShipPointText.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

// The class strip along the window's bottom: the current elite class, the ship-point bar moved in
// from the window's layout, and the next class or the note that the highest one is reached.
public sealed partial class UINewShipSelectionPanel
{
    /// <summary>
    /// Heights above the window's bottom: the strip is 42 high, and HostBottom keeps the area above
    /// 6 clear of it. The info column ends at HostBottom too.
    /// </summary>
    public const float StripBottom = 14, StripTop = 56, HostBottom = 62;
    public static readonly Color StripHeaderColor = new(0.78f, 0.70f, 0.50f, 1);
    public static readonly Color StripGold = new(0.96f, 0.79f, 0.40f, 1);
    public static readonly Color StripNextColor = new(0.93f, 0.91f, 0.86f, 1);
    public static readonly Color StripLine = new(0.78f, 0.62f, 0.32f, 0.45f);
    static readonly Color StripFlat = new(0.07f, 0.07f, 0.08f, 0.92f);
    static readonly Color BarFrameColor = new(0.3f, 0.24f, 0.16f, 1);
    static readonly Color BarColor = new(0.56f, 0.36f, 0.86f, 1);
    static readonly Color PointTextColor = new(1, 0.97f, 0.9f, 1);
    static readonly Color PointOutline = new(40 / 255f, 26 / 255f, 10 / 255f, 1);
    // An outline width is a share of the font's size; the engine's outline shifts copies by units.
    const float OutlineWidth = 0.18f, OutlineUnitsPerWidth = 4;

    [NotCloned] public RectTransform? eliteStrip;
    [NotCloned] public TextLabel? stripCurrentHeader;
    [NotCloned] public TextLabel? stripNextHeader;
    [NotCloned] public TextLabel? stripMaxText;
    [NotCloned] public TextLabel? currentClassText;
    [NotCloned] public TextLabel? nextClassText;
    [NotCloned] public SceneObject? stripNextGroup;
    [NotCloned] public SceneObject? stripMaxGroup;
    /// <summary>
    /// Language the headers were last written in; null forces them to be written at the next
    /// update.
    /// </summary>
    [NotCloned] public string? stripLanguage;

    /// <summary>
    /// Borrowed from the window's own image, so frames match it; null without a panel, image or
    /// sprite, which callers have to allow for.
    /// </summary>
    Sprite? WindowSprite => panel?.GetComponent<Image>()?.Sprite;

    /// <summary>Builds the strip once, in the first frame the ship-point text is shown.</summary>
    public void EnsureEliteStrip()
    {
        if (eliteStrip != null || shipPointBar == null) return;
        // Expects the bar inside a frame, the frame inside a host and the host inside a root.
        // BuildPointsSection breaks this chain by moving the frame, so the lookup holds only
        // before the build.
        if (shipPointBar.Transform.Parent is not RectTransform frame || frame.Parent is not RectTransform host || host.Parent is not RectTransform root) return;
        // Visibility is judged by the point text, or by the bar's frame when there is no text.
        if (!((SceneObject?)shipPointText?.SceneObject ?? frame.SceneObject).ActiveInHierarchy) return;
        // Only ever raises the bottom edge: 40 becomes 62, 80 stays 80.
        host.OffsetMin = new Vector2(host.OffsetMin.X, Math.Max(host.OffsetMin.Y, HostBottom));
        var strip = ShipyardNodes.Node("EliteStrip", root, Vector2.Zero, new Vector2(1, 0));
        // Takes the host's side offsets, so the strip lines up with the area above it.
        strip.OffsetMin = new Vector2(host.OffsetMin.X, StripBottom);
        strip.OffsetMax = new Vector2(host.OffsetMax.X, StripTop);
        ShipyardNodes.Framed(strip, WindowSprite, StripFlat);
        // The separators stand on the section borders, 24%, 48% and 28% of the width; the same
        // 0.24 and 0.72 are repeated in the three section builders and have to change together.
        Separator(strip, 0.24f);
        Separator(strip, 0.72f);
        BuildCurrentSection(strip);
        BuildPointsSection(strip, frame);
        BuildNextSection(strip);
        stripLanguage = null;
        // Assigned last, so the strip does not count as built before its sections exist.
        eliteStrip = strip;
    }

    static RectTransform StripNode(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax) =>
        ShipyardNodes.Node(name, parent, anchorMin, anchorMax);

    static void Separator(RectTransform parent, float x)
    {
        // Both anchors share one x, so the line's width comes from SizeDelta alone; its height is
        // the middle 64% of the strip.
        var line = StripNode("Separator", parent, new Vector2(x, 0.18f), new Vector2(x, 0.82f));
        line.SizeDelta = new Vector2(1, 0);
        var image = line.SceneObject.AddComponent<Image>();
        image.Color = StripLine;
        image.RaycastTarget = false;
    }

    void BuildCurrentSection(RectTransform strip)
    {
        var section = StripNode("Current", strip, Vector2.Zero, new Vector2(0.24f, 1));
        stripCurrentHeader = Header(section);
        currentClassText = Value(section, StripGold);
    }

    /// <summary>
    /// Header and value boxes overlap slightly (0.52 against 0.56), but the header hangs at its
    /// box's bottom and the value at its top, which brings the two lines close together.
    /// </summary>
    static TextLabel Header(RectTransform section) =>
        ShipyardNodes.StripLabel("Header", section, TextAnchor.LowerCenter, new Vector2(0, 0.52f), Vector2.One, 13, StripHeaderColor);

    static TextLabel Value(RectTransform section, Color color) =>
        ShipyardNodes.StripLabel("Value", section, TextAnchor.UpperCenter, Vector2.Zero, new Vector2(1, 0.56f), 20, color);

    void BuildPointsSection(RectTransform strip, RectTransform frame)
    {
        var section = StripNode("ElitePoints", strip, new Vector2(0.24f, 0), new Vector2(0.72f, 1));
        frame.SetParent(section, worldPositionStays: false);
        // Centred in the section, 22 high and 40 narrower than it, so 20 stay free at either side.
        frame.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(-40, 22));
        // The frame may come with an image already; it is reused and recoloured, and keeps its own
        // sprite if the window has none.
        var frameImage = frame.SceneObject.GetComponent<Image>() ?? frame.SceneObject.AddComponent<Image>();
        if (WindowSprite is { } sprite)
        {
            frameImage.Sprite = sprite;
            frameImage.Type = ImageType.Sliced;
        }
        frameImage.Color = BarFrameColor;
        var bar = shipPointBar!.RectTransform;
        // Stretched over the frame less 4 in each direction, so a border of 2 remains visible
        // around the bar.
        bar.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-4, -4));
        shipPointBar.Color = BarColor;
        if (shipPointText != null) StylePointText(shipPointText);
    }

    static void StylePointText(TextLabel text)
    {
        ShipyardNodes.Place(text.RectTransform, Vector2.Zero, Vector2.Zero);
        // Off, so that the fixed size of 15 holds.
        text.AutoSize = false;
        text.FontSize = 15;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = PointTextColor;
        var outline = text.SceneObject.GetComponent<Outline>() ?? text.SceneObject.AddComponent<Outline>();
        outline.EffectColor = PointOutline;
        // 0.18 * 4 shifts the outline copies by 0.72 units, to the right and down.
        outline.EffectDistance = new Vector2(OutlineWidth * OutlineUnitsPerWidth, -OutlineWidth * OutlineUnitsPerWidth);
        // Later siblings are drawn on top, so the text stays readable over the bar.
        text.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// Puts two groups in the same place: the next class, and a check mark with the highest-class
    /// note. The second starts hidden, and UpdateEliteStripLabels keeps exactly one of them shown.
    /// </summary>
    void BuildNextSection(RectTransform strip)
    {
        var section = StripNode("Next", strip, new Vector2(0.72f, 0), Vector2.One);
        var next = StripNode("NextClass", section, Vector2.Zero, Vector2.One);
        stripNextHeader = Header(next);
        nextClassText = Value(next, StripNextColor);
        stripNextGroup = next.SceneObject;
        var max = StripNode("MaxClass", section, Vector2.Zero, Vector2.One);
        var row = max.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 8;
        // The row sizes its children itself, which is why the check and text have zero anchors and
        // the check needs a LayoutElement to get its 18 by 18.
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        var check = StripNode("Check", max, Vector2.Zero, Vector2.Zero);
        var glyph = check.SceneObject.AddComponent<CaptainGlyph>();
        glyph.symbol = CaptainGlyph.Symbol.Check;
        glyph.Color = StripGold;
        var size = check.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = size.PreferredHeight = 18;
        stripMaxText = ShipyardNodes.StripLabel("Text", max, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.Zero, 19, StripGold);
        stripMaxText.Overflow = TextOverflow.Overflow;
        stripMaxGroup = max.SceneObject;
        stripMaxGroup.SetActive(false);
    }

    /// <summary>Fills the strip from the current and next elite ships; headers follow the language.</summary>
    public void UpdateEliteStripLabels(EquipmentItem? current, EquipmentItem? next)
    {
        if (eliteStrip == null) return;
        var language = LocalizationManager.CurrentLanguage;
        // Headers are looked up again only when the language changes; the class names below are
        // compared on every call.
        if (language != stripLanguage)
        {
            stripLanguage = language;
            ShipyardNodes.SetIfChanged(stripCurrentHeader, L("ui_shipyard_current_class"));
            ShipyardNodes.SetIfChanged(stripNextHeader, L("ui_shipyard_next_class"));
            ShipyardNodes.SetIfChanged(stripMaxText, L("ui_shipyard_max_class"));
        }
        ShipyardNodes.SetIfChanged(currentClassText, current?.name ?? "-");
        // Compares first, so SetActive runs only on a real change. Without a next ship the old
        // name stays in the hidden label and is replaced before it matters again.
        if (stripNextGroup != null && stripNextGroup.ActiveSelf != (next != null)) stripNextGroup.SetActive(next != null);
        if (stripMaxGroup != null && stripMaxGroup.ActiveSelf != (next == null)) stripMaxGroup.SetActive(next == null);
        if (next != null) ShipyardNodes.SetIfChanged(nextClassText, next.name);
    }
}
