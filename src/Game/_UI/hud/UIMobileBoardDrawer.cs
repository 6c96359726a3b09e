/*
 * Moves the existing server board into a scrolling drawer and drives it from a cloned rail button.
 * Create checks the scene, adds a stretched node in the board's place and hands over to
 * Initialise, which measures the board, builds the drawer around it and leaves it closed. Toggle
 * and Escape both go through SetVisible, which keeps the drawer, its scrolling and the button's
 * tint in step. LateUpdate keeps the button beside its neighbour and, while the drawer is open,
 * calls Fit again so it follows layout changes. Positions are compared in this node's space,
 * through InNode.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// The server board in a see-through drawer that scrolls: a button on the shortcut rail opens it
/// and Escape closes it. In the touch layout it hangs from the rail's top, to the rail's left,
/// and ends above the combat buttons; on a desktop it shows the board where the HUD placed it.
/// </summary>
public sealed class UIMobileBoardDrawer : Behaviour
{
    public const string NodeName = "MobileBoardControls";
    public const string DrawerName = "BoardDrawer";
    public const string ToggleName = "MobileBoardToggle";
    public const string RailName = "Shortcuts";
    public const float BoardAlpha = 0.6f;
    public const float PageAlpha = 0.12f;
    public const float CardAlpha = 0.24f;
    public const float ScrollSensitivity = 30;
    public const float ToggleDrop = 60;
    /// <summary>
    /// Measured up from the node's lower edge: in touch layout the drawer's bottom limit starts
    /// here, and active combat buttons can only raise it.
    /// </summary>
    public const float FloorAboveNode = 420;
    public const float ClearOfCombat = 24;
    public const float RailGap = 12;
    public const float MinHeight = 64;
    public static readonly Color OpenTint = new(0.65f, 1, 0.65f, 1);
    static readonly string[] cardNames = ["QuestCard", "LocationCard"];

    public UIServerBoard? board;
    public RectTransform? canvasRect;
    public RectTransform? shortcuts;
    public RectTransform? drawer;
    public RectTransform? content;
    public Button? toggle;
    public ScrollRect? scroll;
    public CanvasGroup? visibility;
    public RectTransform[] combatSlots = [];
    /// <summary>
    /// Reused by InNode, so measuring every frame allocates nothing. Each call overwrites it.
    /// </summary>
    readonly Vector3[] corners = new Vector3[4];
    public bool visible;
    public bool mobile;
    /// <summary>
    /// Offset of the board's upper-right corner from the node's upper-right corner, taken before
    /// the board is moved into the drawer.
    /// </summary>
    public Vector2 desktopPosition;
    RectTransform? settingsButton;

    /// <summary>The board's drawer, made once; none without the rail and its settings button beside the board.</summary>
    public static UIMobileBoardDrawer? Create(UIServerBoard? board)
    {
        if (board == null) return null;
        // Building moves the board under this component, so a second call finds the first drawer
        // among the board's parents and returns it.
        if (board.GetComponentInParent<UIMobileBoardDrawer>(includeInactive: true) is { } existing) return existing;
        if (board.Transform.Parent is not RectTransform parent || parent.Find(RailName) is not RectTransform rail) return null;
        if (rail.Find(ShortcutRailIcons.SettingsButtonName)?.SceneObject.GetComponent<Button>() is not { } template) return null;
        ShortcutRailIcons.Apply(rail);
        var node = NavalUiWidgets.Rect(parent, NodeName, 0, 0, 0, 0);
        // Taking over the board's sibling index keeps the drawer at the same drawing depth among
        // its neighbours.
        node.SetSiblingIndex(board.Transform.GetSiblingIndex());
        node.Stretch();
        var controls = node.SceneObject.AddComponent<UIMobileBoardDrawer>();
        controls.Initialise(board, rail, template);
        return controls;
    }

    /// <summary>
    /// The order matters: canvasRect must be set before InNode can measure, and the board's corner
    /// must be read before BuildDrawer gives it a new parent.
    /// </summary>
    void Initialise(UIServerBoard serverBoard, RectTransform rail, Button template)
    {
        board = serverBoard;
        shortcuts = rail;
        canvasRect = (RectTransform)Transform;
        var parent = canvasRect.ParentRect!;
        // Read once; the layout chosen here holds for the drawer's lifetime unless the field is
        // set from outside.
        mobile = parent.SceneObject.GetComponentInChildren<UISkillbar>(includeInactive: true)?.forceMobile == true;
        var boardRect = (RectTransform)serverBoard.Transform;
        // The drawer is anchored and pivoted at its upper-right corner, so this difference is
        // directly its anchored position: a corner at (900, 500) in a node reaching to (960, 540)
        // gives (-60, -40).
        desktopPosition = InNode(boardRect, 2) - new Vector2(canvasRect.Rect.XMax, canvasRect.Rect.YMax);
        MakeSeeThrough(serverBoard);
        // Inactive slots are collected too, because they may be shown later; Fit skips those not
        // active at the time.
        combatSlots = parent.SceneObject.GetComponentInChildren<UIMobileSkillbar>(includeInactive: true)?
            .GetComponentsInChildren<UISkillbarSlot>(includeInactive: true).Select(s => (RectTransform)s.Transform).ToArray() ?? [];
        BuildDrawer(boardRect);
        toggle = CloneToggle(template);
        // Called here because SetVisible(false) returns before its own Fit, and the closed drawer
        // should already have a valid size.
        Fit();
        SetVisible(false);
    }

    /// <summary>
    /// Changes only the alpha of background images, so their hues stay and the board's texts remain
    /// fully opaque. Cards are found by object name and come last, so a card's alpha wins over a
    /// page's.
    /// </summary>
    static void MakeSeeThrough(UIServerBoard serverBoard)
    {
        if (serverBoard.GetComponent<Image>() is { } back) back.Color = back.Color with { A = BoardAlpha };
        if (serverBoard.GetComponent<Outline>() is { } outline) outline.Enabled = false;
        foreach (var page in serverBoard.pages)
            if (page?.GetComponent<Image>() is { } image) image.Color = image.Color with { A = PageAlpha };
        foreach (var image in serverBoard.GetComponentsInChildren<Image>(includeInactive: true))
            if (cardNames.Contains(image.SceneObject.Name)) image.Color = image.Color with { A = CardAlpha };
    }

    void BuildDrawer(RectTransform boardRect)
    {
        drawer = NavalUiWidgets.Rect(canvasRect!, DrawerName, 0, 0, 0, 0);
        drawer.Set(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, boardRect.SizeDelta);
        visibility = drawer.SceneObject.AddComponent<CanvasGroup>();
        scroll = drawer.SceneObject.AddComponent<ScrollRect>();
        var viewport = NavalUiWidgets.Fill(drawer, "Viewport");
        viewport.SceneObject.AddComponent<RectMask>();
        // Clear, it draws nothing; it only catches the drags that scroll the board.
        viewport.SceneObject.AddComponent<Image>().Color = Color.Clear;
        content = NavalUiWidgets.Rect(viewport, "Content", 0, 0, boardRect.Width, boardRect.Height);
        // Local values are kept because the board is placed afresh inside the content on the next
        // line.
        boardRect.SetParent(content, worldPositionStays: false);
        NavalUiWidgets.Place(boardRect, 0, 0, boardRect.SizeDelta.X, boardRect.SizeDelta.Y);
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = ScrollMovement.Clamped;
        scroll.ScrollSensitivity = ScrollSensitivity;
    }

    Button CloneToggle(Button template)
    {
        // The copy sits in the rail beside its template but is excluded from the rail's automatic
        // layout, so only PlaceToggle positions it.
        var copy = EngineObject.Instantiate(template, template.Transform.Parent);
        copy.SceneObject.Name = ToggleName;
        (copy.SceneObject.GetComponent<LayoutElement>() ?? copy.SceneObject.AddComponent<LayoutElement>()).IgnoreLayout = true;
        copy.OnClick.RemoveAllListeners();
        copy.OnClick.AddListener(Toggle);
        ShortcutRailIcons.Apply(copy, "board");
        settingsButton = (RectTransform)template.Transform;
        // Set before the method returns because PlaceToggle reads the field, and Initialise
        // assigns it only afterwards.
        toggle = copy;
        PlaceToggle();
        return copy;
    }

    // The rail lays its buttons out after it is first shown: the toggle keeps to the settings button wherever that lands.
    void PlaceToggle()
    {
        if (toggle == null || settingsButton == null) return;
        var place = settingsButton;
        ((RectTransform)toggle.Transform).Set(place.AnchorMin, place.AnchorMax, place.Pivot, place.AnchoredPosition - new Vector2(0, ToggleDrop), place.SizeDelta);
    }

    public void Toggle() => SetVisible(!visible);

    /// <summary>
    /// Opens or closes the drawer without deactivating anything. Closing stops after the visuals;
    /// opening also fits the drawer and then scrolls to the top (1), in that order because the
    /// scroll position depends on the fitted sizes.
    /// </summary>
    public void SetVisible(bool value)
    {
        visible = value;
        if (visibility != null)
        {
            visibility.Alpha = value ? 1 : 0;
            visibility.BlocksRaycasts = visibility.Interactable = value;
        }
        if (scroll != null) scroll.Enabled = value;
        if (toggle?.TargetGraphic is { } graphic) graphic.Color = value ? OpenTint : Color.White;
        if (!value) return;
        Fit();
        if (scroll != null) scroll.VerticalNormalizedPosition = 1;
    }

    protected override void LateUpdate()
    {
        // Runs even when the drawer is closed, since the button stays in the rail either way.
        PlaceToggle();
        if (!visible) return;
        if (InputState.Current.GetKeyDown(KeyCode.Escape)) SetVisible(false);
        else Fit();
    }

    /// <summary>Places and sizes the drawer for the layout in force.</summary>
    public void Fit()
    {
        if (board == null || drawer == null || content == null || canvasRect == null || shortcuts == null) return;
        var size = ((RectTransform)board.Transform).SizeDelta;
        var node = canvasRect.Rect;
        // On the desktop the drawer is as large as the board, so content and viewport match and
        // there is nothing to scroll.
        if (!mobile)
        {
            drawer.AnchoredPosition = desktopPosition;
            drawer.SizeDelta = size;
            content.SizeDelta = drawer.SizeDelta;
            return;
        }
        var rail = InNode(shortcuts, 1);
        var bottom = node.Y + FloorAboveNode;
        // Each visible combat button lifts the lower limit to 24 above its top edge; the highest
        // one decides.
        foreach (var slot in combatSlots)
            if (slot != null && slot.SceneObject.ActiveInHierarchy) bottom = Math.Max(bottom, InNode(slot, 1).Y + ClearOfCombat);
        // The height is the room between the rail's top and the lower limit, capped by the board
        // and at least MinHeight. With the rail top at 300, the limit at -120 and a board 600
        // high, the drawer gets 420 and the remaining 180 scrolls.
        var height = Math.Max(MinHeight, Math.Min(size.Y, rail.Y - bottom));
        // Normally the drawer ends 12 left of the rail. On a narrow screen the second value wins
        // and keeps the left edge 12 inside the node: with the node starting at -480 and a board
        // 400 wide, the right edge is never left of -68.
        var right = Math.Max(rail.X - RailGap, node.X + size.X + RailGap);
        drawer.SizeDelta = new Vector2(size.X, height);
        // Turns the wanted upper-right corner into an offset from the node's, as the drawer's
        // anchors expect.
        drawer.AnchoredPosition = new Vector2(right - node.XMax, rail.Y - node.YMax);
        // The content keeps the board's full size; whatever exceeds the drawer's height becomes
        // the scrolling range.
        content.SizeDelta = size;
    }

    // A corner of a rectangle (0 lower-left, 1 upper-left, 2 upper-right) in this node's space.
    Vector2 InNode(RectTransform rect, int corner)
    {
        rect.GetWorldCorners(corners);
        // Going through world space makes rectangles under different parents comparable, with the
        // canvas's scale removed.
        var local = canvasRect!.InverseTransformPoint(corners[corner]);
        return new Vector2(local.X, local.Y);
    }
}
