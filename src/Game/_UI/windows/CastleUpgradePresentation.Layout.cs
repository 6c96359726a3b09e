/*
 * Sizes and positions the upgrade panel's elements from coordinates written for a 470 × 762 panel,
 * scaling width and height separately. Layout is the entry: it places the outer elements first,
 * because the artwork is then measured from the forge's new size, and afterwards turns the
 * scrolling effects list into a fixed table that fits its box. The results are plain numbers taken
 * from the panel's size at the time of the call, so a resized panel needs another Layout. It
 * relies on the forge and details that Initialize stores.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

public sealed partial class CastleUpgradePresentation
{
    public const float ReferenceWidth = 470, ReferenceHeight = 762;
    /// <summary>
    /// Must match the size given to bodyScroll in PlaceAll, since the table is divided up from
    /// these numbers.
    /// </summary>
    const float BodyWidth = 422, BodyHeight = 168;
    /// <summary>
    /// RowHeight is both the tallest a row may be and the space kept above the rows for the
    /// heading: 4 gap + 36 heading = 40, which leaves 4 of the 44 free.
    /// </summary>
    const float RowHeight = 44, HeadingHeight = 36, HeadingGap = 4;
    const float LeastAutoSize = 12;

    /// <summary>Places the panel's elements on the reference layout scaled to the panel, and fits the effects table into the body.</summary>
    public void Layout()
    {
        var sx = Panel.Width / ReferenceWidth;
        var sy = Panel.Height / ReferenceHeight;
        // A panel without a size yet would collapse everything to nothing, and PlaceArtwork
        // dereferences the forge unchecked.
        if (sx <= 0 || sy <= 0 || seal == null || details == null) return;
        PlaceAll(details, new Vector2(sx, sy));
        PlaceArtwork();
        SqueezeBody(details, sx, sy);
        SetAutoSizes(details);
    }

    /// <summary>
    /// Coordinates are reference units from the panel's top left, y downwards. An element that is
    /// null or not found by name is passed over. The boxes stack without overlap: the body ends at
    /// 180 + 168 = 348, where the forge begins.
    /// </summary>
    void PlaceAll(CastleSkillUpgradeDetails d, Vector2 scale)
    {
        Place(d.title, 132, 18, 314, 64, scale);
        Place(d.levelText, 132, 86, 314, 28, scale);
        Place(d.icon, 24, 18, 96, 96, scale);
        Place(Panel.Find("SelectedIconFrame"), 20, 14, 104, 104, scale);
        Place(d.status, 24, 122, 422, 36, scale);
        Place(Panel.Find("StatusBackground"), 20, 120, 430, 40, scale);
        Place(Panel.Find("Separator"), 24, 168, 422, 1, scale);
        Place(d.bodyScroll, 24, 180, 422, 168, scale);
        Place(seal, 24, 348, 422, 138, scale);
        Place(chance, 24, 490, 422, 28, scale);
        Place(d.nextLevel, 24, 520, 422, 26, scale);
        Place(Panel.Find("CostBackground"), 20, 552, 430, 58, scale);
        Place(d.currency, 24, 556, 422, 50, scale);
        Place(d.requirement, 24, 616, 422, 28, scale);
        Place(warning, 24, 646, 422, 28, scale);
        Place(d.action, 24, 678, 422, 58, scale);
    }

    static void Place(Component? element, float x, float y, float w, float h, Vector2 scale) => Place(element?.Transform, x, y, w, h, scale);

    static void Place(Transform? element, float x, float y, float w, float h, Vector2 scale)
    {
        if (element is RectTransform rect) TopLeft(rect, scale.X * x, scale.Y * y, scale.X * w, scale.Y * h);
    }

    /// <summary>
    /// Anchors and pivot sit at the parent's top left, and y is negated because the UI's y axis
    /// points up.
    /// </summary>
    static void TopLeft(RectTransform rect, float x, float y, float w, float h) =>
        rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));

    /// <summary>The artwork sits on the forge's centre inside its rings; the caption fills the forge's foot.</summary>
    void PlaceArtwork()
    {
        var forge = seal!.RectTransform;
        if (artworkMask != null)
        {
            // The circle's radius is limited by both forge sides, less a margin of 8. For a 422 ×
            // 138 forge: min(92.84, 46.92) - 8 = 38.92, so the side is 77.84. The floor of 1 keeps
            // a tiny forge from giving a negative size.
            var side = MathF.Max(1, 2 * (MathF.Min(0.22f * forge.Width, 0.34f * forge.Height) - 8));
            var centre = new Vector2(0.5f, 0.6f);
            artworkMask.Set(centre, centre, new Vector2(0.5f), Vector2.Zero, new Vector2(side));
        }
        artwork?.RectTransform.Stretch();
        phase?.RectTransform.Set(Vector2.Zero, new Vector2(1, 0.18f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>
    /// Stacks description, heading and rows from the top of the body; the description's height
    /// pushes down all that follows.
    /// </summary>
    static void SqueezeBody(CastleSkillUpgradeDetails d, float sx, float sy)
    {
        if (d.bodyScroll is not { } scroll) return;
        StopScrolling(scroll);
        var width = BodyWidth * sx;
        var body = BodyHeight * sy;
        var descriptionHeight = PlaceDescription(d.description, width, body, sy);
        if (d.currentHeading?.Transform.Parent is RectTransform heading)
            PlaceRow(heading, HeadingGap * sy + descriptionHeight, width, HeadingHeight * sy);
        if (d.comparisonContent is not { } list) return;
        // Hidden rows take no space, so the visible ones close up.
        var rows = list.Children.OfType<RectTransform>().Where(r => r.SceneObject.ActiveSelf).ToList();
        // Rows share what the description and heading leave, up to the full row height. At scale 1
        // with a description of 26, 98 remain: two rows get 44 each, three get 32.67. The Max
        // avoids a division by zero when no row is active.
        var rowHeight = MathF.Min(RowHeight * sy, (body - descriptionHeight - RowHeight * sy) / Math.Max(1, rows.Count));
        TopLeft(list, 0, RowHeight * sy + descriptionHeight, width, rows.Count * rowHeight);
        for (var k = 0; k < rows.Count; k++) PlaceRow(rows[k], k * rowHeight, width, rowHeight);
    }

    /// <summary>The body becomes a still table: no motion, mask, scrollbar or automatic layout.</summary>
    static void StopScrolling(ScrollRect scroll)
    {
        scroll.StopMovement();
        scroll.Enabled = false;
        if (scroll.Viewport is { } viewport)
        {
            if (viewport.SceneObject.GetComponent<RectMask>() is { } rectMask) rectMask.Enabled = false;
            if (viewport.SceneObject.GetComponent<Mask>() is { } mask) mask.Enabled = false;
            if (viewport.SceneObject.GetComponent<Image>() is { } image) image.Enabled = false;
        }
        scroll.VerticalScrollbar?.SceneObject.SetActive(false);
        if (scroll.Content is not { } content) return;
        // Active layout groups and fitters would overwrite the positions set by hand; inactive
        // children are included so that a row shown later does not bring its own back.
        foreach (var group in content.SceneObject.GetComponentsInChildren<LayoutGroup>(includeInactive: true)) group.Enabled = false;
        foreach (var fitter in content.SceneObject.GetComponentsInChildren<ContentSizeFitter>(includeInactive: true)) fitter.Enabled = false;
        content.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        content.LocalScale = Vector3.One;
    }

    static float PlaceDescription(TextLabel? description, float width, float body, float sy)
    {
        if (description == null) return 0;
        // At least 26 reference units, otherwise the text's preferred height up to 32 % of the
        // body (53.76 of 168), so a long description cannot crowd out the rows.
        var height = MathF.Max(26 * sy, MathF.Min(0.32f * body, description.GetPreferredHeight(width)));
        TopLeft(description.RectTransform, 0, 0, width, height);
        return height;
    }

    /// <summary>
    /// The heading and the rows share these column shares, which keeps them aligned: Name spans
    /// 2–42 % of the width, Current 43–69 %, and a child of any other name 70–99 %.
    /// </summary>
    static void PlaceRow(RectTransform row, float top, float width, float height)
    {
        TopLeft(row, 0, top, width, height);
        foreach (var column in row.Children.OfType<RectTransform>())
        {
            var (x, w) = column.SceneObject.Name switch
            {
                "Name" => (0.02f, 0.4f),
                "Current" => (0.43f, 0.26f),
                _ => (0.7f, 0.29f),
            };
            TopLeft(column, x * width, 0, w * width, height);
        }
    }

    void SetAutoSizes(CastleSkillUpgradeDetails d)
    {
        foreach (var label in SceneObject.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            label.AutoSize = true;
            label.MinFontSize = LeastAutoSize;
            // These limits are font sizes that do not scale with the panel; auto-sizing picks
            // between 12 and the limit to fit each label's box.
            label.MaxFontSize = label == phase ? 23 : label == d.title ? 26 : label == warning ? 14 : 22;
        }
    }
}
