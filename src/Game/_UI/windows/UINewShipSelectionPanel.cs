using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The shipyard: a grid of ship cards on an elite and a special tab, the details of the ship the
/// captain points at (else of the one he sails), his ship points towards the next elite class in
/// the class strip, and his fighting stack. Confirm claims an elite ship he does not hold yet and
/// equips it once the server has answered; the server decides both. The bar's ship button shows
/// and hides the panel; the window notices the panel becoming visible.
/// </summary>
public sealed partial class UINewShipSelectionPanel : Behaviour
{
    public enum ShipTab { Elite = 0, Special = 1 }

    public const float OwnershipRefreshSeconds = 0.25f;
    public const float CellExtraHeight = 28;

    public ShipTab currentTab = ShipTab.Elite;
    public SceneObject? panel;
    public Button? _exitButton;
    public Button? confirmSelectionButton;
    public ScrollRect? scrollView;
    public RectTransform? gridContainer;
    public GridLayoutGroup? gridLayoutGroup;
    public ToggleGroup? toggleGroup;
    public Button? eliteShipsTabButton;
    public Button? specialShipsTabButton;
    public EquipmentItem?[] eliteShips = [];
    public EquipmentItem?[] allSpecialShips = [];
    public UINewShipSelectionSlot? _slotPrefab;
    public TextLabel? shipPointText;
    public Image? shipPointBar;
    public SceneObject? shipSpecificationsPanel;
    public TextLabel? shipSpecificationsTitle;
    public TextLabel? shipSpecificationsInfo;
    public TextLabel? playerShipStackInfo;
    public int gridColumns = 4;
    public Vector2 cellSize = new(150, 180);
    public Vector2 spacing = new(10, 10);

    [NotCloned] public bool selectedAny;
    [NotCloned] public UINewShipSelectionSlot[] slots = [];
    [NotCloned] public readonly List<EquipmentItem?> currentDisplayShips = new();
    [NotCloned] public EquipmentItem? infoShip;
    [NotCloned] public EquipmentItem? selectedShip;
    [NotCloned] public readonly Dictionary<EquipmentItem, bool> ownershipCache = new();
    [NotCloned] public double nextOwnershipRefresh;
    [NotCloned] public bool wasPanelActive;

    protected override void Start()
    {
        if (!ClientOnly.IsActive(this))
        {
            Enabled = false;
            return;
        }
        InitializePanel();
        SetupButtons();
        SetupGridLayout();
        CreateShipGrid();
    }

    public void InitializePanel()
    {
        panel?.SetActive(false);
        shipSpecificationsPanel?.SetActive(true);
        if (shipSpecificationsTitle != null) shipSpecificationsTitle.Text = LocalizationManager.Get("ui_shipyard_title_specs");
    }

    public void SetupButtons()
    {
        if (confirmSelectionButton != null)
        {
            confirmSelectionButton.OnClick.Set(() =>
            {
                if (selectedAny && infoShip != null) SelectShip(infoShip);
            });
            confirmSelectionButton.Interactable = false;
        }
        _exitButton?.OnClick.Set(() =>
        {
            selectedAny = false;
            ClosePanel();
        });
        eliteShipsTabButton?.OnClick.Set(() => SwitchTab(ShipTab.Elite));
        specialShipsTabButton?.OnClick.Set(() => SwitchTab(ShipTab.Special));
    }

    // The cell is w × (w + 28), so the card's picture area comes out square.
    public void SetupGridLayout()
    {
        if (gridLayoutGroup == null) return;
        gridLayoutGroup.Constraint = GridConstraint.FixedColumnCount;
        gridLayoutGroup.ConstraintCount = gridColumns;
        gridLayoutGroup.CellSize = new Vector2(cellSize.X, cellSize.X + CellExtraHeight);
        gridLayoutGroup.Spacing = spacing;
        gridLayoutGroup.ChildAlignment = TextAnchor.UpperLeft;
    }

    public void SwitchTab(ShipTab tab)
    {
        currentTab = tab;
        selectedAny = false;
        CreateShipGrid();
    }

    /// <summary>Rebuilds the cards of the current tab: every elite ship, or the special ships the captain holds or sails.</summary>
    public void CreateShipGrid()
    {
        ClearGrid();
        var player = Player.localPlayer;
        if (player == null) return;
        currentDisplayShips.Clear();
        if (currentTab == ShipTab.Special)
            currentDisplayShips.AddRange(allSpecialShips.Where(ship => ship != null && PlayerOwnsShip(player, ship)));
        else currentDisplayShips.AddRange(eliteShips);
        if (_slotPrefab == null || gridContainer == null) return;
        var cards = new List<UINewShipSelectionSlot>();
        for (var i = 0; i < currentDisplayShips.Count; i++)
        {
            var ship = currentDisplayShips[i];
            var card = EngineObject.Instantiate(_slotPrefab, gridContainer);
            card.SceneObject.SetActive(true);
            if (card.slotToggle != null && toggleGroup != null) card.slotToggle.Group = toggleGroup;
            card.SetSlot(ship, i);
            card.SetOnClickCallback(() =>
            {
                selectedAny = true;
                infoShip = ship;
                UpdateShipSpecifications(ship);
            });
            cards.Add(card);
        }
        slots = cards.ToArray();
    }

    void ClearGrid()
    {
        foreach (var card in slots)
            if (card != null && !card.IsDestroyed) EngineObject.DestroyImmediate(card.SceneObject);
        slots = [];
        if (gridContainer == null) return;
        foreach (var child in gridContainer.Children.ToList()) EngineObject.DestroyImmediate(child.SceneObject);
    }

    public void ClosePanel()
    {
        panel?.SetActive(false);
        selectedAny = false;
    }

    /// <summary>Appends a ship to the elite list; a null ship changes nothing.</summary>
    public void AddShip(EquipmentItem? ship)
    {
        if (ship != null) AddShips([ship]);
    }

    /// <summary>Appends ships to the elite list; a null or empty list changes nothing.</summary>
    public void AddShips(IReadOnlyList<EquipmentItem>? ships)
    {
        if (ships == null || ships.Count == 0) return;
        eliteShips = [.. eliteShips, .. ships];
        RefreshEliteTab();
    }

    /// <summary>Removes the elite ship at the index; an index outside the list is ignored.</summary>
    public void RemoveShip(int index)
    {
        if (index < 0 || index >= eliteShips.Length) return;
        eliteShips = eliteShips.Where((_, i) => i != index).ToArray();
        RefreshEliteTab();
    }

    void RefreshEliteTab()
    {
        if (currentTab == ShipTab.Elite) CreateShipGrid();
    }

    /// <summary>Whether an inventory slot with an amount holds the ship, or the captain sails it.</summary>
    public static bool PlayerOwnsShip(Player? player, EquipmentItem? ship)
    {
        if (player == null || ship == null) return false;
        if (player.inventory?.GetItemIndexByName(ship.name) >= 0) return true;
        return player.playerEquipment?.equipedShip?.name == ship.name;
    }

    protected override void OnEnable() => LocalizationManager.OnLanguageChanged += OnLanguageChanged;

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged -= OnLanguageChanged;

    // The clicked ship's details are written at the click; the others are rewritten every frame.
    void OnLanguageChanged()
    {
        if (selectedAny) UpdateShipSpecifications(infoShip);
    }

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player == null) panel?.SetActive(false);
        var visible = panel != null && panel.ActiveSelf;
        if (visible && !wasPanelActive) SwitchTab(ShipTab.Elite);
        wasPanelActive = visible;
        if (confirmSelectionButton != null)
            confirmSelectionButton.Interactable = player != null && selectedAny && infoShip != null && player.shipPoint >= infoShip.requiredShipPoint;
        if (player?.playerEquipment is not { } equipment) return;
        AwaitClaim(player);
        if (!selectedAny)
        {
            infoShip = equipment.equipedShip;
            if (infoShip != null) UpdateShipSpecifications(infoShip);
        }
        UpdateSlots(player);
        UpdateShipPointText(player);
        UpdatePlayerShipStack(player);
    }

    /// <summary>Each card's ownership from the cache, refreshed for all cards at most every 0.25 s of unscaled time.</summary>
    public void UpdateSlots(Player player)
    {
        var now = World!.Clock.UnscaledTime;
        var refreshAll = now >= nextOwnershipRefresh;
        if (refreshAll) nextOwnershipRefresh = now + OwnershipRefreshSeconds;
        var count = Math.Min(slots.Length, currentDisplayShips.Count);
        for (var i = 0; i < count; i++)
        {
            if (currentDisplayShips[i] is not { } ship || slots[i] is not { IsDestroyed: false } card) continue;
            var lacking = player.shipPoint < ship.requiredShipPoint;
            card.SetSelectButtonInteractable(!lacking);
            var shown = ship == infoShip;
            card.SetHighlighted(shown);
            if (refreshAll || !ownershipCache.TryGetValue(ship, out var owned)) ownershipCache[ship] = owned = PlayerOwnsShip(player, ship);
            card.SetOwnershipPresentation(!lacking && (owned || !ship.isSpecialShip), owned, shown);
        }
    }

    /// <summary>
    /// Claims the ship when the captain does not hold it yet and equips it once the claim is answered;
    /// one he holds is equipped at once. Too few ship points only write a log line.
    /// </summary>
    public void SelectShip(EquipmentItem ship)
    {
        var player = Player.localPlayer;
        if (player == null || !ClientOnly.Check(this, nameof(SelectShip))) return;
        if (player.shipPoint < ship.requiredShipPoint)
        {
            Log.Info(string.Format("[Shipyard] Insufficient ship points! Required: {0}, Current: {1}", ship.requiredShipPoint, player.shipPoint));
            return;
        }
        if (PlayerOwnsShip(player, ship)) player.playerEquipment?.ChangeEquipedShip(ship);
        else BeginClaim(player, ship);
        selectedShip = ship;
        selectedAny = false;
        Log.Info("[Shipyard] Ship selected: " + ship.name);
        ClosePanel();
    }
}
