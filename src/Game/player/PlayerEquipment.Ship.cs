using Zav.Engine.Content;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.UI;

namespace Zav.Game.Players;

// The sailed ship, the elite ship the ship points unlock and the values they give; moving items
// between inventory and equipment.
public partial class PlayerEquipment
{
    // The elite and the sailed ship are read several times per broadside: they are kept until the
    // ship points, the sailed ship's name or the loaded content change.
    int shipsForPoints = int.MinValue;
    string? shipsForName;
    object? shipsForRegistry;
    EquipmentItem? eliteShip;
    EquipmentItem? sailedShip;
    bool watchingShipPoints;

    /// <summary>The sailed ship's definition under "Quorvandell/Ships/", or null.</summary>
    public EquipmentItem? equipedShip
    {
        get
        {
            RefreshShips();
            return sailedShip;
        }
    }

    int ShipPoint => player?.shipPoint ?? 0;

    /// <summary>
    /// The regular ship with the highest required ship points the captain reaches (on a tie the higher
    /// class number); without one the sailed ship when it is regular; else none.
    /// </summary>
    public EquipmentItem? GetHighestEligibleEliteShip()
    {
        RefreshShips();
        return eliteShip;
    }

    void RefreshShips()
    {
        var points = ShipPoint;
        var name = equipedShipName;
        var registry = ScriptableItem.All;
        if (points == shipsForPoints && name == shipsForName && ReferenceEquals(registry, shipsForRegistry)) return;
        sailedShip = name.Length == 0 ? null : GameContent.Load<EquipmentItem>(ShipRules.ShipFolder + name);
        eliteShip = BestRegularShip(registry.Values, points) ?? (sailedShip is { isSpecialShip: false } ? sailedShip : null);
        (shipsForPoints, shipsForName, shipsForRegistry) = (points, name, registry);
    }

    static EquipmentItem? BestRegularShip(IEnumerable<ScriptableItem> items, int points)
    {
        EquipmentItem? best = null;
        foreach (var item in items)
        {
            if (item is not EquipmentItem ship || !ship.category.Contains(EquipmentItem.ShipCategory, StringComparison.Ordinal)) continue;
            if (ship.isSpecialShip || ship.requiredShipPoint > points) continue;
            if (best == null || ship.requiredShipPoint > best.requiredShipPoint
                || (ship.requiredShipPoint == best.requiredShipPoint && ShipRules.EliteClass(ship) > ShipRules.EliteClass(best)))
                best = ship;
        }
        return best;
    }

    EquipmentItem? SpecialShip => equipedShip is { isSpecialShip: true } special ? special : null;

    /// <summary>The elite ship's cannon count plus a sailed special ship's extra cannons, not yet clamped.</summary>
    public int GetCannonCapacity() =>
        (GetHighestEligibleEliteShip()?.cannonMultiplier ?? 1) + (SpecialShip?.extraCannonBonus ?? 0);

    /// <summary>The harpoon factor in percent: the elite ship's plus a sailed special ship's extra.</summary>
    public int GetActualHarpoonMultiplier() =>
        (GetHighestEligibleEliteShip()?.harpoonMultiplier ?? 1) + (SpecialShip?.extraHarpoonBonus ?? 0);

    /// <summary>The elite ship's health bonus.</summary>
    public int GetEliteHealthBonus() => GetHighestEligibleEliteShip()?.healthBonus ?? 0;

    protected override int EliteHealthBonus() => GetEliteHealthBonus();

    // The elite part follows the captain's ship points and sailed ship, which say when they change.
    // A content load is not heard, as the slots' kept sum does not hear it.
    protected override bool ReportsOtherHealthInputs()
    {
        if (player == null) return false;
        if (!watchingShipPoints)
        {
            player.ShipPointChanged += HealthInputChanged;
            watchingShipPoints = true;
        }
        return true;
    }

    // A regular ship's health arrives through the elite part.
    protected override bool CountsForHealth(EquipmentItem item) =>
        item.isSpecialShip || !item.category.Contains(EquipmentItem.ShipCategory, StringComparison.Ordinal);

    /// <summary>The broadside's success rate against ships that the windows show.</summary>
    public float GetActualSuccessRate() => CannonRules.Current.pvpBaseSuccessRate;

    // ---- changing ship ----

    [Command]
    public void CmdChangeEquipedShip(string shipName)
    {
        if (ShipRules.TryGetShip(shipName, out var ship) && ShipRules.CanEquip(player, ship))
        {
            equipedShipName = ship.name;
            return;
        }
        var message = string.Format("[Security] {0} rejected ship equip '{1}' (shipPoint={2})", Name, LogText.SingleLine(Shorten(shipName)), ShipPoint);
        if (player != null) player.WarnRateLimited("ship-equip", message);
        else Log.Warning(message);
    }

    static string Shorten(string? name) =>
        name == null ? "" : name.Length <= ShipRules.MaxShipNameLength ? name : name[..ShipRules.MaxShipNameLength] + "...";

    /// <summary>Client (the shipyard): asks to sail the ship and, when the inventory holds it, uses it to equip it.</summary>
    public void ChangeEquipedShip(EquipmentItem ship)
    {
        SendCommand(CmdChangeEquipedShip, ship.name);
        var index = inventory?.GetItemIndexByName(ship.name) ?? -1;
        if (index != -1) inventory!.RequestUseItem(index);
    }

    public override void OnStartClient()
    {
        base.OnStartClient();
        if (isOwned && slots.Count > PlayerClass.ShipSlotIndex && slots[PlayerClass.ShipSlotIndex] is { amount: > 0 } shipSlot
            && ScriptableItem.TryGetValue(shipSlot.item.hash, out var definition) && definition is EquipmentItem ship)
            ChangeEquipedShip(ship);
    }

    // ---- swap and merge ----

    bool ValidInventoryIndex(int index) => inventory != null && index >= 0 && index < inventory.slots.Count;
    bool ValidEquipmentIndex(int index) => index >= 0 && index < slots.Count;

    /// <summary>
    /// Server: exchanges an inventory slot with an equipment slot (an empty inventory slot takes the
    /// item off, except a slot's default item). Ships may be changed during combat; other items only while items may be moved.
    /// </summary>
    public void SwapInventoryEquip(int inventoryIndex, int equipmentIndex)
    {
        if (!ServerOnly.Check(this, nameof(SwapInventoryEquip))) return;
        if (inventory == null) { Log.Error("Inventory is null"); return; }
        if (player == null) { Log.Error("player is null"); return; }
        if (!ValidInventoryIndex(inventoryIndex) || !ValidEquipmentIndex(equipmentIndex)) return;
        var fromInventory = inventory.slots[inventoryIndex];
        var shipSwap = fromInventory.amount > 0 && fromInventory.item.data is EquipmentItem { category: var category }
            && category.Contains(EquipmentItem.ShipCategory, StringComparison.Ordinal);
        if (!inventory.InventoryOperationsAllowed() && !(shipSwap && player.state == Player.StateAttacking)) return;
        if (fromInventory.amount > 0 && (fromInventory.item.data is not EquipmentItem equipment || !equipment.CanEquip(player, inventoryIndex, equipmentIndex))) return;
        // The emptied slot would get a new default item after the frame: taking it off would copy it.
        if (fromInventory.amount == 0 && HoldsDefaultItem(equipmentIndex)) return;
        var equipped = slots[equipmentIndex];
        inventory.slots[inventoryIndex] = equipped;
        slots[equipmentIndex] = fromInventory;
    }

    bool HoldsDefaultItem(int equipmentIndex) =>
        equipmentIndex < slotInfo.Length && slotInfo[equipmentIndex].defaultItem is { item: { } defaultItem }
        && slots[equipmentIndex] is { amount: > 0 } held && held.item.hash == StableHash.Of(defaultItem.name);

    /// <summary>Server: as much of an inventory stack as fits moves onto the equal equipped stack.</summary>
    public void MergeInventoryEquip(int inventoryIndex, int equipmentIndex)
    {
        if (!ServerOnly.Check(this, nameof(MergeInventoryEquip)) || !CanMerge(inventoryIndex, equipmentIndex)) return;
        var giving = inventory!.slots[inventoryIndex];
        var receiving = slots[equipmentIndex];
        giving.DecreaseAmount(receiving.IncreaseAmount(giving.amount));
        inventory.slots[inventoryIndex] = giving;
        slots[equipmentIndex] = receiving;
    }

    bool CanMerge(int inventoryIndex, int equipmentIndex)
    {
        if (inventory == null || !inventory.InventoryOperationsAllowed()) return false;
        if (!ValidInventoryIndex(inventoryIndex) || !ValidEquipmentIndex(equipmentIndex)) return false;
        var inventorySlot = inventory.slots[inventoryIndex];
        var equipmentSlot = slots[equipmentIndex];
        return inventorySlot.amount > 0 && equipmentSlot.amount > 0 && inventorySlot.item.Equals(equipmentSlot.item);
    }

    [Command]
    public void CmdSwapInventoryEquip(int inventoryIndex, int equipmentIndex) => SwapInventoryEquip(inventoryIndex, equipmentIndex);

    [Command]
    public void CmdMergeInventoryEquip(int inventoryIndex, int equipmentIndex) => MergeInventoryEquip(inventoryIndex, equipmentIndex);

    /// <summary>As much of an equipped stack as fits moves onto the equal inventory stack.</summary>
    [Command]
    public void CmdMergeEquipInventory(int equipmentIndex, int inventoryIndex)
    {
        if (!CanMerge(inventoryIndex, equipmentIndex)) return;
        var giving = slots[equipmentIndex];
        var receiving = inventory!.slots[inventoryIndex];
        giving.DecreaseAmount(receiving.IncreaseAmount(giving.amount));
        slots[equipmentIndex] = giving;
        inventory.slots[inventoryIndex] = receiving;
    }

    // ---- client drop handlers ----

    public override void OnStartLocalPlayer()
    {
        base.OnStartLocalPlayer();
        DragDropMessages.Receive(World!, nameof(OnDragAndDrop_InventorySlot_EquipmentSlot), OnDragAndDrop_InventorySlot_EquipmentSlot);
        if (ClientOnly.IsActive(this)) CreateAvatarCamera();
        DragDropMessages.Receive(World!, nameof(OnDragAndDrop_EquipmentSlot_InventorySlot), OnDragAndDrop_EquipmentSlot_InventorySlot);
    }

    public override void OnStopLocalPlayer()
    {
        base.OnStopLocalPlayer();
        DragDropMessages.Forget(World!, nameof(OnDragAndDrop_InventorySlot_EquipmentSlot));
        DragDropMessages.Forget(World!, nameof(OnDragAndDrop_EquipmentSlot_InventorySlot));
    }

    public void OnDragAndDrop_InventorySlot_EquipmentSlot(int[] slotIndices)
    {
        if (slotIndices.Length < 2) return;
        int from = slotIndices[0], to = slotIndices[1];
        if (HoldEqualItems(from, to)) SendCommand(CmdMergeInventoryEquip, from, to);
        else SendCommand(CmdSwapInventoryEquip, from, to);
    }

    public void OnDragAndDrop_EquipmentSlot_InventorySlot(int[] slotIndices)
    {
        if (slotIndices.Length < 2) return;
        int from = slotIndices[0], to = slotIndices[1];
        if (HoldEqualItems(to, from)) SendCommand(CmdMergeEquipInventory, from, to);
        else SendCommand(CmdSwapInventoryEquip, to, from);
    }

    bool HoldEqualItems(int inventoryIndex, int equipmentIndex) =>
        ValidInventoryIndex(inventoryIndex) && ValidEquipmentIndex(equipmentIndex)
        && inventory!.slots[inventoryIndex] is { amount: > 0 } a && slots[equipmentIndex] is { amount: > 0 } b && a.item.Equals(b.item);
}
