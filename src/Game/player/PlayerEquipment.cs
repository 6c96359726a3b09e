using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>
/// A captain's equipment: the equipment slots (the ship at <see cref="PlayerClass.ShipSlotIndex"/>),
/// the sailed ship and the elite ship the ship points unlock, the cannon stock by calibre, the
/// ammunition choice, the commands that move items between inventory and equipment, and wear.
/// Its ten synchronised variables follow one another in the bit order the wire form fixes.
/// </summary>
public partial class PlayerEquipment : Equipment
{
    [SyncOrder(1)] readonly SyncVar<int> cannonOwned40Value = new();
    [SyncOrder(2)] readonly SyncVar<int> cannonOwned50Value = new();
    [SyncOrder(3)] readonly SyncVar<int> cannonOwned55Value = new();
    [SyncOrder(4)] readonly SyncVar<int> cannonEquipped40Value = new();
    [SyncOrder(5)] readonly SyncVar<int> cannonEquipped50Value = new();
    [SyncOrder(6)] readonly SyncVar<int> cannonEquipped55Value = new();
    [SyncOrder(7)] readonly SyncVar<bool> cannonsInitializedValue = new();
    [SyncOrder(8)] readonly SyncVar<string> selectedCannonballNameValue = new("");
    [SyncOrder(9)] readonly SyncVar<string> selectedHarpoonNameValue = new("");
    [SyncOrder(10)] readonly SyncVar<string> equipedShipNameValue = new("");

    /// <summary>One entry per equipment slot: its required category and the item that refills it when emptied.</summary>
    public EquipmentInfo[] slotInfo = DefaultSlotInfo();

    public Player? player;
    public PlayerInventory? inventory;

    public int cannonOwned40 { get => cannonOwned40Value.Value; set => cannonOwned40Value.Value = value; }
    public int cannonOwned50 { get => cannonOwned50Value.Value; set => cannonOwned50Value.Value = value; }
    public int cannonOwned55 { get => cannonOwned55Value.Value; set => cannonOwned55Value.Value = value; }
    /// <summary>Fitting requests: <see cref="FittedCannons"/> limits them to what the ship and the stock allow.</summary>
    public int cannonEquipped40 { get => cannonEquipped40Value.Value; set => cannonEquipped40Value.Value = value; }
    public int cannonEquipped50 { get => cannonEquipped50Value.Value; set => cannonEquipped50Value.Value = value; }
    public int cannonEquipped55 { get => cannonEquipped55Value.Value; set => cannonEquipped55Value.Value = value; }
    /// <summary>The starting cannons were granted.</summary>
    public bool cannonsInitialized { get => cannonsInitializedValue.Value; set => cannonsInitializedValue.Value = value; }
    /// <summary>The chosen cannonball by item name; "" fires the basic cannonball.</summary>
    public string selectedCannonballName { get => selectedCannonballNameValue.Value; set => selectedCannonballNameValue.Value = value ?? ""; }
    /// <summary>The chosen harpoon by item name; "" for none.</summary>
    public string selectedHarpoonName { get => selectedHarpoonNameValue.Value; set => selectedHarpoonNameValue.Value = value ?? ""; }
    public string equipedShipName
    {
        get => equipedShipNameValue.Value;
        set
        {
            var name = value ?? "";
            if (name == equipedShipNameValue.Value) return;
            equipedShipNameValue.Value = name;
            HealthInputChanged();
        }
    }

    static EquipmentInfo[] DefaultSlotInfo() =>
        new[] { "Weapon", "Head", "Chest", "Legs", "Shield", "Shoulders", "Hands", "Feet" }
            .Select(category => new EquipmentInfo { requiredCategory = category }).ToArray();

    /// <summary>The required category of each slot, in slot order.</summary>
    public IReadOnlyList<string> SlotCategories => slotInfo.Select(info => info.requiredCategory).ToArray();

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
        inventory ??= GetComponent<PlayerInventory>();
        if (GetComponent<Combat>() is { } combat)
        {
            combat.onDamageDealtTo.AddListener(OnDamageDealtTo);
            combat.onServerReceivedDamage.AddListener(OnReceivedDamage);
        }
    }

    /// <summary>Exactly one empty slot per slot info, each default item in its place (a new character).</summary>
    public void FillWithDefaultItems()
    {
        slots.Clear();
        foreach (var info in slotInfo)
            slots.Add(info.defaultItem?.item is { } item ? new ItemSlot(new Item(item), Math.Max(info.defaultItem.amount, 1)) : default);
    }

    // ---- default items ----

    // Taking the default weapon or ship off leaves the slot empty only until the end of the frame.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (ServerOnly.IsActive(this)) RefillDefaultItems();
    }

    /// <summary>
    /// Server: every emptied slot that has a default item gets it back: the one the hold carries
    /// (put there when another item was equipped over it), else a new one.
    /// </summary>
    public void RefillDefaultItems()
    {
        var count = Math.Min(slots.Count, slotInfo.Length);
        for (var i = 0; i < count; i++)
        {
            if (slots[i].amount != 0 || slotInfo[i].defaultItem is not { item: { } item } defaultItem) continue;
            slots[i] = TakeDefaultFromHold(item.name) ?? new ItemSlot(new Item(item), Math.Max(defaultItem.amount, 1));
        }
    }

    // A default item swapped into the hold would otherwise exist twice once its slot refills.
    ItemSlot? TakeDefaultFromHold(string itemName)
    {
        var index = inventory?.GetItemIndexByName(itemName) ?? -1;
        if (index == -1) return null;
        var held = inventory!.slots[index];
        inventory.slots[index] = default;
        return held;
    }

    // ---- wear ----

    /// <summary>Server: every shot fired wears the equipped weapon by one.</summary>
    public void OnDamageDealtTo(Entity victim)
    {
        if (!ServerOnly.IsActive(this)) return;
        var index = GetEquippedWeaponIndex();
        if (index != -1) Wear(index);
    }

    /// <summary>Server: every hit taken wears each equipped item by one.</summary>
    public void OnReceivedDamage(Entity attacker, int damage)
    {
        if (!ServerOnly.IsActive(this)) return;
        for (var i = 0; i < slots.Count; i++)
            if (slots[i].amount > 0) Wear(i);
    }

    void Wear(int index)
    {
        var slot = slots[index];
        if (slot.item.maxDurability <= 0) return;
        var worn = Math.Clamp(slot.item.durability - 1, 0, slot.item.maxDurability);
        if (worn == slot.item.durability) return;
        slot.item.durability = worn;
        slots[index] = slot;
    }
}
