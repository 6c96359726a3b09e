using System.Globalization;
using Zav.Game.Model.Localization;

namespace Zav.Game.Model;

/// <summary>The cannon texts: names per calibre and the culture cannon numbers are formatted in.</summary>
public static class CannonLocalization
{
    public static readonly IReadOnlyList<string> StatKeys =
    [
        "ui_cannon_stat_capacity", "ui_cannon_stat_quality", "ui_cannon_stat_base_damage", "ui_cannon_stat_mastery",
        "ui_cannon_stat_total_damage", "ui_cannon_stat_accuracy", "ui_cannon_stat_range", "ui_cannon_stat_reload",
    ];

    public static string NameKey(int calibre) => calibre switch
    {
        40 => "item_cannon40_name",
        50 => "item_cannon50_name",
        _ => "item_cannon55_name",
    };

    public static CultureInfo Culture => LocalizationManager.Culture;

    public static string MessageName(ScriptableItem item) => ItemLocalization.MessageName(item);

    /// <summary>The message name of an item by name; the name itself when no definition has it.</summary>
    public static string MessageName(string itemName) =>
        ScriptableItem.TryGetByName(itemName, out var item) ? ItemLocalization.MessageName(item) : itemName;
}
