using System.Text;
using Zav.Game.Model.Localization;

namespace Zav.Game.Model;

/// <summary>A weapon and the ammunition kinds it fires.</summary>
public class WeaponItem : EquipmentItem
{
    public AmmoItem[] requiredAmmos = [];

    /// <summary>The equipment tooltip, then the ammunition this weapon fires, one per line.</summary>
    public override string ToolTip()
    {
        var tip = new StringBuilder(base.ToolTip());
        if (requiredAmmos.Length == 0) return tip.ToString();
        tip.Append('\n').Append(LocalizationManager.Get("item_required_ammo"));
        foreach (var ammo in requiredAmmos)
            if (ammo != null) tip.Append('\n').Append(ammo.DisplayName);
        return tip.ToString();
    }
}
