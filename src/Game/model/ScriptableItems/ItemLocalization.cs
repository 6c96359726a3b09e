/*
 * Builds the names and tooltip templates of items, preferring the language tables over the item's
 * own fields. Name and MessageName both start from Key, but Name returns finished text while
 * MessageName returns a "LOC:" key where a translation exists. Template adds stat lines through
 * one helper per item kind, and these all write through Line into a shared StringBuilder, so the
 * order of calls is the order on screen. Nothing is cached: each call reads the tables and the
 * item again.
 */
using System.Text;
using Zav.Game.Model.Localization;

namespace Zav.Game.Model;

/// <summary>
/// An item's visible texts: from the language tables when they have an entry for it ("item_" +
/// the slug of its name, + "_name" / "_description"), otherwise from the definition's own fields.
/// Ships keep their own names in every language.
/// </summary>
public static class ItemLocalization
{
    /// <summary>
    /// Only the stem of a table key; callers append "_name" or "_description" before looking it up.
    /// </summary>
    public static string Key(ScriptableItem item) => TranslationKeys.ItemKey(item.name);

    public static bool HasProperName(ScriptableItem? item) => item is EquipmentItem { IsShip: true };

    /// <summary>The translated name, else the designer's display name, else the asset name.</summary>
    public static string Name(ScriptableItem item)
    {
        // The ship test comes first, so a table entry for a ship's name is ignored.
        if (!HasProperName(item) && LocalizationManager.TryGet(Key(item) + "_name", out var translated)) return translated;
        return string.IsNullOrWhiteSpace(item.displayName) ? item.name : item.displayName;
    }

    /// <summary>The name a server message embeds: markup for a translated name, so each client shows its own language.</summary>
    public static string MessageName(ScriptableItem item)
    {
        // A ship's name goes out as plain text with each '|' replaced, so "A|B" is sent as "A/B".
        if (HasProperName(item)) return Name(item).Replace('|', '/');
        // Cannons are keyed by calibre, not asset name, and need no table check. The exact type
        // test leaves subclasses to the general path below.
        if (item.GetType() == typeof(CannonItem)) return "LOC:" + CannonLocalization.NameKey(((CannonItem)item).calibre);
        var key = Key(item) + "_name";
        // Without an entry the text is resolved here, in this process's language: an untranslated
        // harpoon_007 goes out as the harpoon word plus 7.
        return LocalizationManager.TryGet(key, out _) ? "LOC:" + key : item.DisplayName;
    }

    /// <summary>
    /// The tooltip template: the legacy text when the item has no translated description;
    /// otherwise its bold name, the description and the localized stat lines of its kind.
    /// </summary>
    public static string Template(ScriptableItem item, string legacy)
    {
        // Without a description the legacy text is returned as it is, with no stat lines added.
        if (!LocalizationManager.TryGet(Key(item) + "_description", out var description)) return legacy;
        // {NAME}, like {DURABILITY} below, stays a literal placeholder that has to be filled in
        // after this method returns.
        var text = new StringBuilder("<b>{NAME}</b>\n").Append(description);
        // AmmoItem derives from EquipmentItem, so it must be tested first; the other order would
        // give ammunition the equipment lines and never its own.
        if (item is AmmoItem ammo) AmmoLines(text, ammo);
        else if (item is EquipmentItem equipment) EquipmentLines(text, equipment);
        if (item is PotionItem potion) PotionLines(text, potion);
        if (item is ScriptableBonusItem bonus) BonusLines(text, bonus);
        if (item is ScriptableBundleItem bundle) BundleLines(text, bundle);
        if (item is UsableItem { minLevel: > 0 } usable) Line(text, "item_stat_level", usable.minLevel);
        if (item.maxDurability > 0) Line(text, "item_stat_durability", "{DURABILITY}");
        return text.ToString();
    }

    static void AmmoLines(StringBuilder text, AmmoItem ammo)
    {
        // Healing changes the label only for cannonballs; the type Others gets no line.
        if (ammo.type == AmmoType.Cannonball) Line(text, ammo.healsTarget ? "item_stat_healing" : "item_stat_ammo_power", ammo.dmgMultiplier);
        else if (ammo.type == AmmoType.Harpoon) Line(text, "item_stat_harpoon_damage", ammo.dmgMultiplier);
    }

    static void EquipmentLines(StringBuilder text, EquipmentItem equipment)
    {
        // Special ships list only their non-zero extras, while regular ships show all three values
        // even when they are zero.
        if (equipment.IsShip && equipment.isSpecialShip)
        {
            LineUnlessZero(text, "item_stat_extra_cannons", equipment.extraCannonBonus);
            LineUnlessZero(text, "item_stat_extra_harpoons", equipment.extraHarpoonBonus);
        }
        else if (equipment.IsShip)
        {
            Line(text, "item_stat_ship_cannons", equipment.cannonMultiplier);
            Line(text, "item_stat_ship_harpoons", equipment.harpoonMultiplier);
            Line(text, "item_stat_ship_points", equipment.requiredShipPoint);
        }
        LineUnlessZero(text, "item_stat_damage", equipment.damageBonus);
        LineUnlessZero(text, "item_stat_defense", equipment.defenseBonus);
        LineUnlessZero(text, "item_stat_health", equipment.healthBonus);
        LineUnlessZero(text, "item_stat_mana", equipment.manaBonus);
        // The raw fraction is tested, so a bonus below one percent still gets a line.
        if (equipment.blockChanceBonus != 0) Line(text, "item_stat_block", TooltipText.WholePercent(equipment.blockChanceBonus));
        if (equipment.criticalChanceBonus != 0) Line(text, "item_stat_critical", TooltipText.WholePercent(equipment.criticalChanceBonus));
    }

    static void PotionLines(StringBuilder text, PotionItem potion)
    {
        LineUnlessZero(text, "item_stat_restore_health", potion.usageHealth);
        LineUnlessZero(text, "item_stat_restore_mana", potion.usageMana);
        LineUnlessZero(text, "item_stat_restore_pet", potion.usagePetHealth);
        LineUnlessZero(text, "item_stat_experience", potion.usageExperience);
    }

    static void BonusLines(StringBuilder text, ScriptableBonusItem bonus)
    {
        // Duration is shown for every bonus item; the lines below depend on their modify flag, so
        // a flagged bonus of 0 is still printed.
        Line(text, "item_stat_duration", bonus.DurationMinutes);
        if (bonus.modifyHealth) Line(text, "item_stat_health", bonus.bonusHealth);
        if (bonus.modifyDamage) Line(text, "item_stat_damage_percent", bonus.damageBonusPercent);
        if (bonus.modifyLoot) Line(text, "item_stat_loot_factor", bonus.lootAmountMultiplier);
        if (bonus.modifyExp) Line(text, "item_stat_exp_factor", bonus.expAmountMultiplier);
        if (bonus.modifyMarketDiscount) Line(text, "item_stat_discount", bonus.marketDiscountPercent);
        if (bonus.modifyRespawn) Line(text, "item_stat_respawn_factor", bonus.respawnTimeMultiplier);
        if (bonus.modifyRepair) Line(text, "item_stat_repair_factor", bonus.repairAmountMultiplier);
    }

    static void BundleLines(StringBuilder text, ScriptableBundleItem bundle)
    {
        // Null entries, entries without an item and amounts below 1 are skipped.
        foreach (var entry in bundle.itemsToGive)
            if (entry?.item != null && entry.amount > 0) text.Append('\n').Append(entry.item.DisplayName).Append(" ×").Append(entry.amount);
    }

    /// <summary>
    /// Negative values are printed too. Fractions don't convert implicitly to long, so they need
    /// their own zero test.
    /// </summary>
    static void LineUnlessZero(StringBuilder text, string key, long value)
    {
        if (value != 0) Line(text, key, value);
    }

    /// <summary>
    /// The line break goes in front, so the finished text has no trailing one.
    /// </summary>
    static void Line(StringBuilder text, string key, object value) => text.Append('\n').Append(LocalizationManager.Get(key, value));
}
