using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Players;

// The ammunition choice: one cannonball against ships, one harpoon against monsters, each a
// synchronised name the server accepts only for ammunition the captain carries.
public partial class PlayerEquipment
{
    /// <summary>Client: the ammunition for the kind of the current target (<see cref="SetTarget"/>).</summary>
    public AmmoItem? selectedAmmo;

    /// <summary>The chosen cannonball while it is unlimited or carried; otherwise the basic cannonball.</summary>
    public AmmoItem? selectedCannonball
    {
        get
        {
            var name = selectedCannonballName;
            if (name.Length == 0) return AmmoItem.BasicCannonball;
            if (ScriptableItem.TryGetByName(name, out var item) && item is AmmoItem { type: AmmoType.Cannonball } ball
                && (ball.IsUnlimited || inventory?.GetItemIndexByName(ball.name) is >= 0))
                return ball;
            return AmmoItem.BasicCannonball;
        }
    }

    /// <summary>The chosen harpoon's definition, carried or not; null for none or a name of another kind.</summary>
    public AmmoItem? selectedHarpoon =>
        selectedHarpoonName.Length > 0 && ScriptableItem.TryGetByName(selectedHarpoonName, out var item) && item is AmmoItem { type: AmmoType.Harpoon } harpoon
            ? harpoon : null;

    /// <summary>A cannonball was chosen by name and the one fired heals (an empty choice never counts).</summary>
    public bool HasHealingCannonballSelected => selectedCannonballName.Length > 0 && selectedCannonball is { healsTarget: true };

    /// <summary>Client: the ammunition for a target kind: the cannonball for ships, the harpoon for monsters.</summary>
    public void SetTarget(EntityType targetType)
    {
        switch (targetType)
        {
            case EntityType.NPCShip or EntityType.Ship: selectedAmmo = selectedCannonball; break;
            case EntityType.Monster: selectedAmmo = selectedHarpoon; break;
        }
    }

    /// <summary>
    /// Server: stores the choice of a type when the captain carries that ammunition (in the equipment
    /// or the inventory) under its current name; "" clears it; the basic cannonball needs no stock.
    /// </summary>
    public bool ServerSelectAmmo(string ammoName, AmmoType expectedType)
    {
        if (!ServerOnly.Check(this, nameof(ServerSelectAmmo))) return false;
        var name = AmmoItem.CanonicalName(ammoName) ?? "";
        if (expectedType is not (AmmoType.Cannonball or AmmoType.Harpoon)) return false;
        if (name.Length == 0)
        {
            Store(expectedType, "");
            return true;
        }
        inventory ??= GetComponent<PlayerInventory>();
        var basic = AmmoItem.BasicCannonball;
        if (!(expectedType == AmmoType.Cannonball && basic != null && name == basic.name) && !Carries(name, expectedType)) return false;
        Store(expectedType, name);
        return true;
    }

    bool Carries(string name, AmmoType type) => HoldsAmmo(slots, name, type) || (inventory != null && HoldsAmmo(inventory.slots, name, type));

    static bool HoldsAmmo(IEnumerable<ItemSlot> slots, string name, AmmoType type)
    {
        foreach (var slot in slots)
            if (slot.amount > 0 && ScriptableItem.TryGetValue(slot.item.hash, out var data) && data is AmmoItem ammo && ammo.type == type && ammo.name == name)
                return true;
        return false;
    }

    void Store(AmmoType type, string name)
    {
        if (type == AmmoType.Cannonball) selectedCannonballName = name;
        else selectedHarpoonName = name;
    }

    /// <summary>Chooses a cannonball: at once on the server, by command from a client.</summary>
    public void ChangeSelectedCannonball(AmmoItem? ammo)
    {
        if (ammo == null) return;
        if (ServerOnly.IsActive(this)) ServerSelectAmmo(ammo.name, AmmoType.Cannonball);
        else SendCommand(CmdChangeSelectedCannonball, ammo.name);
    }

    /// <summary>Chooses a harpoon: at once on the server, by command from a client (the skill bar follows the choice).</summary>
    public void ChangeSelectedHarpoon(AmmoItem? harpoon)
    {
        if (harpoon == null) return;
        if (ServerOnly.IsActive(this))
        {
            if (ServerSelectAmmo(harpoon.name, AmmoType.Harpoon)) ServerEquipHarpoonToSkillbar(harpoon.name);
            return;
        }
        SendCommand(CmdChangeSelectedHarpoon, harpoon.name);
        SendCommand(CmdEquipHarpoonToSkillbar, harpoon.name);
    }

    [Command]
    public void CmdChangeSelectedCannonball(string cannonballName) => ServerSelectAmmo(cannonballName, AmmoType.Cannonball);

    [Command]
    public void CmdChangeSelectedHarpoon(string harpoonName) => ServerSelectAmmo(harpoonName, AmmoType.Harpoon);

    [Command]
    public void CmdEquipHarpoonToSkillbar(string harpoonName)
    {
        if (ServerSelectAmmo(harpoonName, AmmoType.Harpoon)) ServerEquipHarpoonToSkillbar(harpoonName);
    }

    /// <summary>Server: the skill bar shows the selected harpoon by itself, so the selection is all there is to do.</summary>
    public void ServerEquipHarpoonToSkillbar(string harpoonName) => ServerOnly.Check(this, nameof(ServerEquipHarpoonToSkillbar));
}
