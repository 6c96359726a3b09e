using System.Globalization;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

/// <summary>A castle card's price for the next level: the upgrade item, how many it takes and how many the captain holds.</summary>
public readonly record struct CastleCost(ScriptableItem? Item, int Required, int Owned)
{
    public const string MythicCrystal = "Mythic Crystal";

    public bool Short => Item != null && Owned < Required;

    /// <summary>The cost line: the item with its owned-over-needed counter, red when short.</summary>
    public string Line()
    {
        if (Item == null || Required <= 0) return LocalizationManager.Get("ui_castle_upgrade_no_cost");
        var name = Item.name == MythicCrystal ? LocalizationManager.Get("ui_castle_mystic_name") : Item.DisplayName;
        var counter = string.Format(CultureInfo.CurrentCulture, "<color=#{0}>{1:N0} / {2:N0}</color>", Short ? "FF8070" : "9DE278", Owned, Required);
        return LocalizationManager.Get("ui_castle_upgrade_currency", name, counter);
    }
}
