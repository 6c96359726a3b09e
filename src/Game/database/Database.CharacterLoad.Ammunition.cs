using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Database;

// The character load's last values: the chosen ammunition, then health and mana.
public sealed partial class Database
{
    const string HarpoonFolder = "Quorvandell/Ammo/Harpoons/";
    /// <summary>The equipment slot a loaded harpoon choice is shown in ("Shoulders").</summary>
    const int HarpoonEquipmentSlot = 5;
    // A captain who relogs in a loop loads again and again.
    static readonly WorldLocal<RateLimitedLog> ammunitionLines = new(() => new RateLimitedLog());

    static void LogAmmunition(string kind, string line, LogLevel level = LogLevel.Info) =>
        ammunitionLines.Value.Write(level, kind, line, GameTime.RealtimeSinceStartup);

    /// <summary>Health and mana come last: their maximum depends on the level and the equipment just loaded.</summary>
    static void AmmoAndVitals(Player player, characters row)
    {
        if (player.playerEquipment is { } equipment)
        {
            ChooseCannonball(equipment, row.selectedCannonballName, row.name);
            ChooseHarpoon(equipment, player.inventory, row.selectedHarpoonName, row.name);
        }
        if (player.health != null) player.health.current = row.health;
        if (player.mana != null) player.mana.current = row.mana;
    }

    static void ChooseCannonball(PlayerEquipment equipment, string? stored, string captain)
    {
        if (string.IsNullOrEmpty(stored))
        {
            if (AmmoItem.BasicCannonball is { } basic)
            {
                equipment.selectedCannonballName = basic.name;
                LogAmmunition("auto cannonball " + captain, $"[DATABASE DEBUG] First-time player - Auto-selected cannonball from inventory: {basic.name} for player: {captain}");
            }
            else LogAmmunition("no cannonball " + captain, "[DATABASE DEBUG] No selectedCannonballName in database and no cannonball in inventory for player: " + captain);
            return;
        }
        equipment.selectedCannonballName = AmmoItem.CanonicalName(stored) ?? stored;
        LogAmmunition("cannonball " + captain, $"[DATABASE DEBUG] Loaded selectedCannonballName: {stored} for player: {captain}");
    }

    static void ChooseHarpoon(PlayerEquipment equipment, PlayerInventory? inventory, string? stored, string captain)
    {
        if (string.IsNullOrEmpty(stored))
        {
            if (FindFirstAmmoInInventory(inventory, AmmoType.Harpoon) is { } found)
            {
                equipment.selectedHarpoonName = found;
                LogAmmunition("auto harpoon " + captain, $"[DATABASE DEBUG] First-time player - Auto-selected harpoon from inventory: {found} for player: {captain}");
            }
            else LogAmmunition("no harpoon " + captain, "[DATABASE DEBUG] No selectedHarpoonName in database and no harpoon in inventory for player: " + captain);
            return;
        }
        var selected = AmmoItem.CanonicalName(stored) ?? stored;
        equipment.selectedHarpoonName = selected;
        LogAmmunition("harpoon " + captain, $"[DATABASE DEBUG] Loaded selectedHarpoonName: {stored} for player: {captain}");
        ShowHarpoonInEquipment(equipment, inventory, selected);
    }

    /// <summary>
    /// The chosen harpoon goes into the harpoon slot only while that slot is empty, and only as one
    /// harpoon taken from the captain's own stack of that kind: a harpoon made at each load would
    /// grow the captain's harpoons with every sign-in. Whatever the slot holds stays.
    /// </summary>
    static void ShowHarpoonInEquipment(PlayerEquipment equipment, PlayerInventory? inventory, string harpoonName)
    {
        if (GameContent.Load<ScriptableItem>(HarpoonFolder + harpoonName) is not { } harpoon) return;
        if (equipment.slots.Count <= HarpoonEquipmentSlot || equipment.slots[HarpoonEquipmentSlot].amount > 0) return;
        var stack = inventory == null ? -1 : IndexOfStack(inventory, harpoon);
        if (stack < 0)
        {
            LogAmmunition("no harpoon stack " + harpoon.name, "[DATABASE DEBUG] No " + harpoon.name + " in the inventory for the Shoulders slot");
            return;
        }
        var taken = inventory!.slots[stack];
        equipment.slots[HarpoonEquipmentSlot] = new ItemSlot(taken.item, 1);
        taken.amount--;
        inventory.slots[stack] = taken;
        LogAmmunition("harpoon slot " + harpoon.name, "[DATABASE DEBUG] Loaded harpoon equipped to Shoulders slot: " + harpoon.name);
    }

    static int IndexOfStack(PlayerInventory inventory, ScriptableItem definition)
    {
        var hash = definition.name.GetStableHashCode();
        for (var i = 0; i < inventory.slots.Count; i++)
            if (inventory.slots[i].amount > 0 && inventory.slots[i].item.hash == hash) return i;
        return -1;
    }

    /// <summary>The name of the first inventory item that is ammunition of the type, or none.</summary>
    public static string? FindFirstAmmoInInventory(PlayerInventory? inventory, AmmoType ammoType)
    {
        if (inventory == null)
        {
            LogAmmunition("no inventory", "[DATABASE DEBUG] FindFirstAmmoInInventory: inventory veya slots null!", LogLevel.Warning);
            return null;
        }
        var slots = inventory.slots;
        LogAmmunition("search " + ammoType, $"[DATABASE DEBUG] FindFirstAmmoInInventory: Aranan AmmoType: {ammoType}, Envanter slot sayısı: {slots.Count}");
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].amount <= 0 || !ScriptableItem.TryGetValue(slots[i].item.hash, out var data) || data is not AmmoItem ammo) continue;
            LogAmmunition("slot " + ammoType + " " + i, $"[DATABASE DEBUG] Envanter slot {i}: {ammo.name}, Type: {ammo.type}, Aranan: {ammoType}");
            if (ammo.type != ammoType) continue;
            LogAmmunition("found " + ammo.name, $"[DATABASE DEBUG] ✅ Bulundu! {ammo.name} -> {ammo.type}");
            return ammo.name;
        }
        LogAmmunition("not found " + ammoType, $"[DATABASE DEBUG] ❌ {ammoType} tipinde item bulunamadı!", LogLevel.Warning);
        return null;
    }
}
