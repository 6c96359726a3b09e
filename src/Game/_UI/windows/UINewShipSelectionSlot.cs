/*
 * Presents one ship and reports clicks on it to whoever set the callback. SetSlot starts a card
 * off: it fills in or empties it, clears the highlight and ownership look, and wires the clicks;
 * SetHighlighted and SetOwnershipPresentation can then be called every frame. The frame and the
 * ownership pieces are built in code at first need and afterwards switched on and off. A click on
 * the picture goes through the toggle, whose change to on invokes the callback, so the toggle
 * group and the callback stay in step.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

/// <summary>
/// One ship card of the shipyard grid: the ship's picture and name, a gold frame while its ship is
/// shown in the details, and its ownership look (a dark shade with a padlock when out of reach, a
/// small check when held, a "chosen" caption on the card shown). The first time it shows an
/// ownership state it lays its template out in code: a square picture, a name plate along the bottom
/// and a status spot at the bottom right.
/// </summary>
public sealed class UINewShipSelectionSlot : Behaviour
{
    public const string NamePlateSprite = "UI/Shipyard/ship_name_plate";
    public const string PadlockSprite = "UI/Shipyard/shiplock";
    /// <summary>
    /// The order in which the cases win is decided in SetOwnershipPresentation, not by these
    /// numbers.
    /// </summary>
    public const int Locked = 0, Available = 1, Held = 2, Chosen = 3;
    public static readonly Color FrameColor = new(1, 0.8f, 0.16f, 1);
    public static readonly Color ShadeColor = new(0, 0, 0, 0.8f);
    public static readonly Color NameColor = new(0.93f, 0.91f, 0.86f, 1);
    public static readonly Color CaptionColor = new(0.91f, 0.77f, 0.43f, 1);
    public static readonly Color CheckColor = new(0.86f, 0.84f, 0.80f, 1);

    public EquipmentItem? ship;
    public int slotIndex;
    public Toggle? slotToggle;
    public Button? selectButton;
    public Image? shipImage;
    public Button? shipImageButton;
    public TextLabel? shipNameText;
    [NotCloned] public RectTransform? selectionFrame;
    /// <summary>
    /// Set once the toggle's graphics are off, so later SetSlot calls skip the search through its
    /// children.
    /// </summary>
    [NotCloned] public bool selectionCircleHidden;
    [NotCloned] public Action? onSlotClickCallback;
    [NotCloned] public Image? lockedShade;
    [NotCloned] public CaptainGlyph? ownedCheck;
    [NotCloned] public TextLabel? ownershipLabel;
    [NotCloned] public SceneObject? ownershipBand;
    /// <summary>
    /// Once true, the shade, check, caption and band exist, which is what the null-forgiving uses
    /// in SetOwnershipPresentation rely on.
    /// </summary>
    [NotCloned] public bool ownershipReady;
    /// <summary>
    /// The value -1 equals none of the four states, so the next presentation redraws whatever its
    /// state.
    /// </summary>
    [NotCloned] public int previousOwnershipState = -1;
    [NotCloned] public string? previousOwnershipLanguage;

    public bool IsEmpty => ship == null;

    /// <summary>Shows a ship, or an empty card for none; the highlight and the ownership look start afresh.</summary>
    public void SetSlot(EquipmentItem? shown, int index)
    {
        ship = shown;
        slotIndex = index;
        if (shown != null)
        {
            if (shipImage != null)
            {
                shipImage.Sprite = Picture(shown);
                shipImage.SceneObject.SetActive(true);
            }
            if (shipNameText != null)
            {
                shipNameText.Text = shown.name;
                shipNameText.SceneObject.SetActive(true);
            }
            if (slotToggle != null) slotToggle.Interactable = true;
            selectButton?.SceneObject.SetActive(false);
        }
        else SetEmptySlot();
        HideToggleGraphics();
        SetHighlighted(false);
        // Must follow the ship change: the state remembered for the previous ship could equal the
        // new one's and suppress the redraw.
        ResetOwnershipPresentation();
        SetListeners();
    }

    /// <summary>The ship's portrait under "Profiles/", else its item picture.</summary>
    public static Sprite? Picture(EquipmentItem ship) => EntityPortrait.Load(ship.name) ?? ItemIcons.Of(ship);

    /// <summary>
    /// Clears the ship as well as the visuals, because the click handlers and the highlight test
    /// the ship for null.
    /// </summary>
    public void SetEmptySlot()
    {
        ship = null;
        ResetOwnershipPresentation();
        shipImage?.SceneObject.SetActive(false);
        shipNameText?.SceneObject.SetActive(false);
        if (slotToggle != null) slotToggle.Interactable = false;
        selectButton?.SceneObject.SetActive(false);
    }

    // The card's look comes from the picture, the frame and the ownership pieces alone.
    void HideToggleGraphics()
    {
        if (selectionCircleHidden || slotToggle == null) return;
        selectionCircleHidden = true;
        foreach (var graphic in slotToggle.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.Enabled = false;
            graphic.RaycastTarget = false;
        }
        // With both references cleared the toggle has no graphic left to show or tint, and serves
        // purely as on/off state.
        slotToggle.Graphic = null;
        slotToggle.TargetGraphic = null;
    }

    void SetListeners()
    {
        shipImageButton ??= shipImage?.GetComponent<Button>();
        shipImageButton?.OnClick.Set(OnPictureClicked);
        if (slotToggle != null)
        {
            // SetSlot may run again on the same card; without the removal each run would add
            // another handler and one click would report several times.
            slotToggle.OnValueChanged.RemoveAllListeners();
            slotToggle.OnValueChanged.AddListener(on =>
            {
                // Switching off is ignored, so the card that loses the selection to another one
                // reports nothing. The ship is read when the toggle changes, not when the handler
                // is added.
                if (on && ship != null) onSlotClickCallback?.Invoke();
            });
        }
    }

    // A second click on the card already on still reports: the toggle would not change.
    void OnPictureClicked()
    {
        if (ship == null || slotToggle is not { Interactable: true } toggle) return;
        // Turning the toggle on already reaches the callback through OnValueChanged; invoking it
        // here as well would report the click twice.
        if (!toggle.IsOn) toggle.IsOn = true;
        else onSlotClickCallback?.Invoke();
    }

    /// <summary>
    /// Affects the select button alone. The toggle stays interactable, so a ship beyond the
    /// captain's points can still be clicked to read its details.
    /// </summary>
    public void SetSelectButtonInteractable(bool interactable)
    {
        if (selectButton != null) selectButton.Interactable = interactable;
    }

    /// <summary>
    /// Holds a single callback: a new one replaces the last, and null stops the reports.
    /// </summary>
    public void SetOnClickCallback(Action? action) => onSlotClickCallback = action;

    /// <summary>The gold frame shows exactly while highlighted and holding a ship.</summary>
    public void SetHighlighted(bool highlighted)
    {
        var shown = highlighted && ship != null;
        if (selectionFrame == null)
        {
            // A card that was never highlighted has nothing to hide, so no frame is built for it.
            if (!shown) return;
            selectionFrame = BuildFrame();
        }
        selectionFrame.SceneObject.SetActive(shown);
    }

    RectTransform BuildFrame()
    {
        var frame = Node("SelectionFrame", (RectTransform)Transform);
        ShipyardNodes.Place(frame, new Vector2(2, 2), new Vector2(-2, -2));
        // The four strips are 3 units thick, in the order top, bottom, left, right. The top one is
        // anchored to the upper edge (y = 1 to 1) and reaches from -3 to 0 below it.
        Edge(frame, 0, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -3), Vector2.Zero);
        Edge(frame, 1, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 3));
        Edge(frame, 2, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(3, 0));
        Edge(frame, 3, new Vector2(1, 0), Vector2.One, new Vector2(-3, 0), Vector2.Zero);
        return frame;
    }

    static void Edge(RectTransform frame, int index, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var edge = Node("Edge" + index, frame);
        ShipyardNodes.Anchor(edge, anchorMin, anchorMax, new Vector2(0.5f), offsetMin, offsetMax);
        var image = edge.SceneObject.AddComponent<Image>();
        image.Color = FrameColor;
        // The strips lie over the card, so they must let clicks through to the picture.
        image.RaycastTarget = false;
    }

    static RectTransform Node(string name, RectTransform parent) => ShipyardNodes.Node(name, parent, Vector2.Zero, Vector2.One);

    /// <summary>0 locked, 3 chosen, 2 held, else 1; redrawn only when the state or the language changed.</summary>
    public void SetOwnershipPresentation(bool unlocked, bool owned, bool highlighted)
    {
        if (ship == null)
        {
            ResetOwnershipPresentation();
            return;
        }
        if (!EnsureOwnershipPieces()) return;
        // Locked wins over chosen, and chosen over held. An owned ship that is unlocked and
        // highlighted gives 3, showing the caption without the check; the same ship not
        // highlighted gives 2 and shows the check; not unlocked, it gives 0 either way.
        var state = !unlocked ? Locked : highlighted ? Chosen : owned ? Held : Available;
        var language = LocalizationManager.CurrentLanguage;
        // The language counts too, because the caption is localized text that would otherwise stay
        // in the old language while the state is unchanged.
        if (state == previousOwnershipState && language == previousOwnershipLanguage) return;
        previousOwnershipState = state;
        previousOwnershipLanguage = language;
        lockedShade!.SceneObject.SetActive(!unlocked);
        ownedCheck!.SceneObject.SetActive(unlocked && owned && !highlighted);
        var captioned = highlighted && unlocked;
        ownershipLabel!.Text = captioned ? LocalizationManager.Get("ui_shipyard_state_selected") : "";
        ownershipBand!.SetActive(captioned);
    }

    public void ResetOwnershipPresentation()
    {
        previousOwnershipState = -1;
        lockedShade?.SceneObject.SetActive(false);
        ownedCheck?.SceneObject.SetActive(false);
        ownershipBand?.SetActive(false);
    }

    /// <summary>
    /// Returns false while the picture or the name label is missing; nothing is marked then, so a
    /// later call tries again. The flag is set before building, so the pieces are created once.
    /// </summary>
    bool EnsureOwnershipPieces()
    {
        if (ownershipReady) return true;
        if (shipImage == null || shipNameText == null) return false;
        ownershipReady = true;
        LayoutCard();
        BuildShade();
        BuildStatusSpot();
        return true;
    }

    // The picture is square in a cell of w × (w + 28); the name leaves room for the status spot.
    void LayoutCard()
    {
        // The insets leave a square: a cell 150 wide is 178 high, the picture 150 - 6 - 6 = 138
        // wide and 178 - 34 - 6 = 138 high.
        ShipyardNodes.Place(shipImage!.RectTransform, new Vector2(6, 34), new Vector2(-6, -6));
        var bottom = new Vector2(0.5f, 0);
        if (UiArt.Find(NamePlateSprite) is { } plateSprite)
        {
            var plate = ShipyardNodes.Node("NamePlate", (RectTransform)Transform, Vector2.Zero, new Vector2(1, 0));
            ShipyardNodes.Anchor(plate, Vector2.Zero, new Vector2(1, 0), bottom, new Vector2(6, 6), new Vector2(-6, 32));
            // Taking over the name's sibling index puts the plate just before the name, so it is
            // drawn behind the text.
            plate.SetSiblingIndex(shipNameText!.Transform.GetSiblingIndex());
            var image = plate.SceneObject.AddComponent<Image>();
            image.Sprite = plateSprite;
            image.Type = ImageType.Sliced;
            image.RaycastTarget = false;
        }
        // The right inset of 76 is the status spot's 20 plus the caption's width of 56, so the
        // name ends where the caption begins. On a card 150 wide the name runs from 20 to 74 and
        // the caption from 74 to 130.
        ShipyardNodes.Anchor(shipNameText!.RectTransform, Vector2.Zero, new Vector2(1, 0), bottom, new Vector2(20, 6), new Vector2(-76, 32));
        shipNameText.FontStyle = Engine.Text.FontStyle.Regular;
        shipNameText.Color = NameColor;
        shipNameText.Alignment = TextAnchor.MiddleLeft;
        shipNameText.WordWrap = false;
        ShipyardNodes.AutoSize(shipNameText, 11, 16);
    }

    void BuildShade()
    {
        // Being a child of the picture, the shade covers the picture and leaves the name readable.
        // The padlock is in turn a child of the shade, so switching the shade switches both.
        var shade = ShipyardNodes.Node("LockedShade", shipImage!.RectTransform, Vector2.Zero, Vector2.One);
        lockedShade = shade.SceneObject.AddComponent<Image>();
        lockedShade.Color = ShadeColor;
        lockedShade.RaycastTarget = false;
        var padlock = ShipyardNodes.Node("GoldPadlock", shade, new Vector2(0.5f), new Vector2(0.5f));
        padlock.SizeDelta = new Vector2(68, 36);
        var image = padlock.SceneObject.AddComponent<Image>();
        image.Sprite = UiArt.Find(PadlockSprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        shade.SceneObject.SetActive(false);
    }

    void BuildStatusSpot()
    {
        var band = StatusNode("OwnershipLabel", new Vector2(56, 26));
        ownershipLabel = band.SceneObject.AddComponent<TextLabel>();
        ownershipLabel.FontSize = 14;
        ShipyardNodes.AutoSize(ownershipLabel, 9, 13);
        ownershipLabel.Color = CaptionColor;
        ownershipLabel.Alignment = TextAnchor.MiddleRight;
        ownershipLabel.WordWrap = false;
        ownershipLabel.RaycastTarget = false;
        // The band is the caption's own object, so hiding the band hides the text with it.
        ownershipBand = band.SceneObject;
        ownershipBand.SetActive(false);
        ownedCheck = StatusNode("OwnedCheck", new Vector2(15, 15)).SceneObject.AddComponent<CaptainGlyph>();
        ownedCheck.symbol = CaptainGlyph.Symbol.Check;
        ownedCheck.Color = CheckColor;
        ownedCheck.SceneObject.SetActive(false);
    }

    RectTransform StatusNode(string name, Vector2 size)
    {
        var node = ShipyardNodes.Node(name, (RectTransform)Transform, new Vector2(1, 0), new Vector2(1, 0));
        node.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0.5f), new Vector2(-20, 19), size);
        return node;
    }
}
