using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// What a sunk monster or NPC ship in the captain's reach still holds: its gold (yellow, or grey and
/// disabled at 0) and one row per loot slot, each taken whole by a click when it fits the hold. It
/// rebuilds itself every frame from the wreck's synchronised state and hides once nothing is left to
/// take, the target changes or sails out of reach.
/// </summary>
public sealed class UILoot : Behaviour
{
    public static readonly Color HasGoldColor = new(1, 0.9216f, 0.0157f, 1);
    public static readonly Color EmptyGoldColor = new(0.5f, 0.5f, 0.5f, 1);
    static readonly WorldLocal<UILoot?> singleton = new();

    public SceneObject? panel;
    public Button? goldButton;
    public TextLabel? goldText;
    public UILootSlot? itemSlotPrefab;
    public Transform? content;

    /// <summary>The current world's loot window, the first one made.</summary>
    public static UILoot? Singleton => singleton.Value;

    protected override void Awake() => singleton.Value ??= this;

    protected override void OnDestroy()
    {
        if (World is { } world && singleton.Get(world) == this) singleton.Set(world, null);
    }

    /// <summary>Opens the registered window; it closes itself when the wreck has nothing left.</summary>
    public static void Show() => Singleton?.panel?.SetActive(true);

    /// <summary>The captain's target when it is a sunk monster within his reach that still has loot.</summary>
    public static Monster? LootableTarget(Player player) =>
        player.target is Monster { health.current: 0 } monster && monster.inventory is { } loot && loot.HasLoot()
        && Utils.ClosestDistance(player, monster) <= player.interactionRange ? monster : null;

    protected override void Update()
    {
        if (panel == null) return;
        var player = Player.localPlayer;
        var monster = player != null && panel.ActiveSelf ? LootableTarget(player) : null;
        if (monster == null)
        {
            panel.SetActive(false);
            return;
        }
        RefreshGold(player!, monster);
        RefreshItems(player!, monster.inventory!);
    }

    void RefreshGold(Player player, Monster monster)
    {
        var gold = monster.gold;
        if (goldButton != null)
        {
            goldButton.Interactable = gold > 0;
            goldButton.OnClick.Set(() => player.GetComponent<PlayerLooting>()?.RequestTakeGold());
        }
        if (goldText == null) return;
        goldText.Text = gold.ToString();
        goldText.Color = gold > 0 ? HasGoldColor : EmptyGoldColor;
    }

    void RefreshItems(Player player, MonsterInventory loot)
    {
        if (itemSlotPrefab == null || content == null) return;
        UIUtils.BalancePrefabs(itemSlotPrefab.SceneObject, loot.slots.Count, content);
        for (var i = 0; i < loot.slots.Count; i++)
        {
            var row = content.GetChild(i).GetComponent<UILootSlot>()!;
            if (row.dragAndDropable != null) row.dragAndDropable.SceneObject.Name = i.ToString();
            var slot = loot.slots[i];
            if (slot.amount > 0) ShowFilled(row, slot, i, player);
            else ShowEmpty(row);
        }
    }

    static void ShowEmpty(UILootSlot row)
    {
        if (row.button != null)
        {
            row.button.Interactable = false;
            row.button.OnClick.RemoveAllListeners();
        }
        if (row.tooltip != null)
        {
            row.tooltip.Enabled = false;
            row.tooltip.text = "";
        }
        if (row.image != null)
        {
            row.image.Color = Color.Clear;
            row.image.Sprite = null;
        }
        if (row.nameText != null) row.nameText.Text = "";
        row.amountOverlay?.SetActive(false);
    }

    static void ShowFilled(UILootSlot row, ItemSlot slot, int index, Player player)
    {
        if (row.button != null)
        {
            row.button.Interactable = player.inventory?.CanAdd(slot.item, slot.amount) == true;
            row.button.OnClick.Set(() => player.GetComponent<PlayerLooting>()?.RequestTakeItem(index));
        }
        if (row.tooltip != null)
        {
            row.tooltip.Enabled = true;
            if (row.tooltip.IsVisible) row.tooltip.RefreshText(slot.ToolTip());
        }
        if (row.image != null)
        {
            row.image.Sprite = UiArt.Find(slot.item.data.image);
            row.image.Color = row.image.Sprite == null ? Color.Clear : Color.White;
        }
        if (row.nameText != null) row.nameText.Text = slot.item.data.DisplayName;
        row.amountOverlay?.SetActive(slot.amount > 1);
        if (row.amountText != null) row.amountText.Text = slot.amount.ToString();
    }
}
