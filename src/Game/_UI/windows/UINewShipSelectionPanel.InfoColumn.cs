/*
 * Rearranges the window's existing stack and details boxes into one column at the right, and adds
 * a divider, a framed picture and a name. EnsureShipInfoLayout does this once and gives up without
 * a trace while a needed node is missing or the window is hidden, so it can be called again until
 * it succeeds. UpdateShipInfoLayout does nothing before that, then keeps the picture, the name and
 * the confirm label current. UpdateShipPointText calls the two in that order. HostBottom,
 * StripGold and WindowSprite are shared with the class strip.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

// The info column along the window's right edge: the captain's stack on top, below it the framed
// picture, the name and the details of the ship shown. Offsets run from the window's edges.
public sealed partial class UINewShipSelectionPanel
{
    /// <summary>
    /// ColumnWidth has to equal ColumnRight - ColumnLeft (-16 + 338 = 322): the stack box is placed
    /// by width, the details box and background by the two edges. The top is a positive distance
    /// downwards.
    /// </summary>
    public const float ColumnTopWithoutGrid = 126, ColumnLeft = -338, ColumnRight = -16, StackHeight = 178, ColumnWidth = 322;
    public const string StackBackgroundName = "ShipStack Bg", StackTitleName = "ShipStack Title", SpecificationsBackgroundName = "Ship Specifications Bg";
    static readonly Color TitleColor = new(0.93f, 0.91f, 0.86f, 1);
    static readonly Color StatColor = new(0.9f, 0.88f, 0.83f, 1);
    static readonly Color DividerColor = new(0.78f, 0.7f, 0.5f, 0.35f);
    static readonly Color PreviewFlat = new(0.2f, 0.17f, 0.12f, 1);
    // The authored spacing of 6 hundredths of a line.
    const float StatLineSpacing = 1.06f;

    /// <summary>
    /// Set once the layout's checks have passed; guards against building the nodes twice and
    /// against updating them too early.
    /// </summary>
    [NotCloned] public bool shipInfoLayoutReady;
    [NotCloned] public Image? specShipImage;
    [NotCloned] public TextLabel? specShipName;
    [NotCloned] public TextLabel? selectButtonText;
    /// <summary>
    /// Language the confirm label was last written in; null at first, so the first update writes
    /// it.
    /// </summary>
    [NotCloned] public string? selectButtonLanguage;

    /// <summary>Lays the column out once, when the window is first shown: the stack box from the grid area's top, the details box under it.</summary>
    public void EnsureShipInfoLayout()
    {
        if (shipInfoLayoutReady || playerShipStackInfo == null || shipSpecificationsPanel == null) return;
        // Checks everything before the first change, so a failed attempt leaves the window as it
        // was.
        if (panel?.Transform is not RectTransform window || playerShipStackInfo.Transform.Parent is not RectTransform stackHost
            || shipSpecificationsPanel.Transform is not RectTransform details) return;
        // Neither region exists before the window is first shown.
        if (!window.SceneObject.ActiveInHierarchy) return;
        shipInfoLayoutReady = true;
        // An offset below the top edge is negative, so the sign is turned: an OffsetMax.Y of -100
        // gives a top of 100. Without a grid area the constant is used.
        var top = scrollView?.Transform.Parent is RectTransform gridArea ? -gridArea.OffsetMax.Y : ColumnTopWithoutGrid;
        MoveStackBackground(window, stackHost, details, top);
        // The background moved just above already spans this box too, so the box's own is hidden.
        Child(details, SpecificationsBackgroundName)?.SceneObject.SetActive(false);
        // Pinned by its top right corner; 322 wide from -16, its left edge falls on ColumnLeft.
        stackHost.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(ColumnRight, -top), new Vector2(ColumnWidth, StackHeight));
        if (Child(stackHost, StackTitleName)?.SceneObject.GetComponent<TextLabel>() is { } stackTitle) StyleSectionTitle(stackTitle);
        StyleStatText(playerShipStackInfo, 18);
        ShipyardNodes.Place(playerShipStackInfo.RectTransform, new Vector2(18, 10), new Vector2(-18, -54));
        // Stretches from 62 above the window's bottom up to the stack box's lower edge: with a top
        // of 126 it begins 304 below the window's top.
        ShipyardNodes.Anchor(details, new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), new Vector2(ColumnLeft, HostBottom), new Vector2(ColumnRight, -StackHeight - top));
        if (shipSpecificationsTitle != null) StyleSectionTitle(shipSpecificationsTitle);
        BuildDivider(details);
        BuildPreview(details);
        BuildShipName(details);
        if (shipSpecificationsInfo != null)
        {
            StyleStatText(shipSpecificationsInfo, 18);
            // The upper limit matches the size just set, so a long text can shrink to 12 but does
            // not grow. Its top at -190 leaves 14 under the picture, which ends at -176.
            ShipyardNodes.AutoSize(shipSpecificationsInfo, 12, 18);
            ShipyardNodes.Place(shipSpecificationsInfo.RectTransform, new Vector2(18, 12), new Vector2(-18, -190));
        }
        // Inactive children count as well, since the label may be hidden at the moment of the only
        // lookup.
        selectButtonText = confirmSelectionButton?.GetComponentInChildren<TextLabel>(includeInactive: true);
    }

    /// <summary>
    /// Looks at direct children only and takes the first with the name; null when there is none or
    /// it is no RectTransform.
    /// </summary>
    static RectTransform? Child(RectTransform parent, string name) =>
        parent.Children.FirstOrDefault(c => c.SceneObject.Name == name) as RectTransform;

    // The stack's background becomes the whole column's, drawn before both boxes.
    static void MoveStackBackground(RectTransform window, RectTransform stackHost, RectTransform details, float top)
    {
        if (Child(stackHost, StackBackgroundName) is not { } background) return;
        // Read before the background is moved, because the move changes the window's children.
        // With the boxes at 3 and 5 the background goes to 3 and pushes both behind it, so they
        // are drawn over it.
        var before = Math.Min(IndexIn(window, stackHost), IndexIn(window, details));
        background.SetParent(window, worldPositionStays: false);
        background.SetSiblingIndex(before);
        ShipyardNodes.Anchor(background, new Vector2(1, 0), Vector2.One, new Vector2(0.5f), new Vector2(ColumnLeft, HostBottom), new Vector2(ColumnRight, -top));
    }

    /// <summary>
    /// A node outside the window gives the child count, which never wins the minimum against a real
    /// index; if both are outside, the background goes to the end.
    /// </summary>
    static int IndexIn(RectTransform window, RectTransform node) => node.Parent == window ? node.GetSiblingIndex() : window.ChildCount;

    /// <summary>A 22-high title band 12 below the top, 18 in from each side.</summary>
    public static void StyleSectionTitle(TextLabel label)
    {
        label.Alignment = TextAnchor.MiddleLeft;
        label.FontStyle = Engine.Text.FontStyle.Regular;
        label.FontSize = 22;
        label.Color = TitleColor;
        // The band spans 12 to 50 below the parent's top, 38 high; 22 is the font size. The
        // stack's text starts at 54, clear of it.
        ShipyardNodes.Anchor(label.RectTransform, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(18, -50), new Vector2(-18, -12));
    }

    public static void StyleStatText(TextLabel label, float size)
    {
        label.Alignment = TextAnchor.UpperLeft;
        label.Color = StatColor;
        label.FontSize = size;
        // The rows from StatRow carry colour tags, which would show as plain characters without
        // this.
        label.RichText = true;
        label.LineSpacing = StatLineSpacing;
    }

    static void BuildDivider(RectTransform details)
    {
        var line = ShipyardNodes.Node("Divider", details, new Vector2(0, 1), Vector2.One);
        line.OffsetMin = new Vector2(18, -1);
        line.OffsetMax = new Vector2(-18, 0);
        var image = line.SceneObject.AddComponent<Image>();
        image.Color = DividerColor;
        image.RaycastTarget = false;
    }

    /// <summary>
    /// A square of 118, whose picture is inset by 3 on each side to leave the frame visible. The
    /// image stays off until an update finds a sprite for it.
    /// </summary>
    void BuildPreview(RectTransform details)
    {
        var frame = ShipyardNodes.Node("ShipPreviewFrame", details, new Vector2(0, 1), new Vector2(0, 1));
        frame.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(18, -58), new Vector2(118, 118));
        ShipyardNodes.Framed(frame, WindowSprite, PreviewFlat);
        var preview = ShipyardNodes.Node("ShipPreview", frame, Vector2.Zero, Vector2.One);
        ShipyardNodes.Place(preview, new Vector2(3, 3), new Vector2(-3, -3));
        specShipImage = preview.SceneObject.AddComponent<Image>();
        specShipImage.PreserveAspect = true;
        specShipImage.RaycastTarget = false;
        specShipImage.Enabled = false;
    }

    void BuildShipName(RectTransform details)
    {
        var node = ShipyardNodes.Node("ShipName", details, new Vector2(0, 1), Vector2.One);
        // Left edge is the picture's 18 + 118 plus a gap of 12; top and bottom match the frame's,
        // so the name is centred beside it.
        node.OffsetMin = new Vector2(148, -176);
        node.OffsetMax = new Vector2(-12, -58);
        specShipName = node.SceneObject.AddComponent<TextLabel>();
        specShipName.Alignment = TextAnchor.MiddleLeft;
        specShipName.Color = StripGold;
        specShipName.FontSize = 24;
        // One line only: a long name shrinks towards 14 instead of breaking.
        specShipName.WordWrap = false;
        specShipName.RaycastTarget = false;
        ShipyardNodes.AutoSize(specShipName, 14, 24);
    }

    /// <summary>The details box's picture and name follow the ship shown; the confirm label follows the language.</summary>
    public void UpdateShipInfoLayout()
    {
        if (!shipInfoLayoutReady) return;
        if (specShipImage != null)
        {
            // With no ship shown or no picture found the image is switched off, not left with the
            // last ship's sprite.
            var sprite = infoShip == null ? null : UINewShipSelectionSlot.Picture(infoShip);
            if (specShipImage.Sprite != sprite) specShipImage.Sprite = sprite;
            specShipImage.Enabled = sprite != null;
        }
        ShipyardNodes.SetIfChanged(specShipName, infoShip?.name ?? "");
        var language = LocalizationManager.CurrentLanguage;
        // Leaves the method on most calls, so anything that must follow the ship belongs above
        // this line.
        if (language == selectButtonLanguage) return;
        selectButtonLanguage = language;
        if (selectButtonText != null) selectButtonText.Text = L("ui_shipyard_select");
    }
}
