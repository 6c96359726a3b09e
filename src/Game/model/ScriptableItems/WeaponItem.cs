namespace Zav.Game.Model;

/// <summary>A weapon and the ammunition kinds it fires.</summary>
public class WeaponItem : EquipmentItem
{
    public AmmoItem[] requiredAmmos = [];
}
