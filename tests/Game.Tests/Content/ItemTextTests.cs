/*
 * Pins the exact texts that players read for items and skills: tooltips, localization keys and the
 * names embedded in server messages. Most tests load a language, take a shipped definition from a
 * registry by the stable hash of its name, and compare the whole string, so a change to a table, a
 * definition or the formatting code can break them. Definitions built with Asset.Create cover
 * cases the shipped content does not offer. The loaded language is static state, so a test has to
 * load its own before asking for text.
 */
using Zav.Engine.Content;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Skills;

namespace Zav.Game.Tests.Content;

[Collection(ContentCollection.Name)]
public sealed class ItemTextTests : IDisposable
{
    /// <summary>
    /// The current language outlives the test instance, so it is put back to Turkish for whichever
    /// test of the collection runs next.
    /// </summary>
    public void Dispose() => LocalizationManager.LoadLanguage("TR");

    /// <summary>
    /// The indexer throws for an unknown name, so a renamed asset fails here rather than in a later
    /// text comparison.
    /// </summary>
    static ScriptableItem Item(string name) => ScriptableItem.All[StableHash.Of(name)];

    /// <summary>
    /// The strings fix the order of the lines as well as the words. Numbers follow the language:
    /// 3,000 and 1.80 in English, 3.000 and 1,20 in Turkish. The 30-day membership shows its
    /// duration in minutes, 30 × 24 × 60 = 43200. Ship3 keeps its name in both languages while its
    /// description is translated.
    /// </summary>
    [Theory]
    [InlineData("EN", "Health Potion", "<b>Repair Kit</b>\nPatches the hull at once.\nRestores 500 health")]
    [InlineData("TR", "Health Potion", "<b>Tamir Kiti</b>\nGövdeyi anında onarır.\n500 can yeniler")]
    [InlineData("EN", "Ship3", "<b>Ship3</b>\nA sturdy brigantine.\nCannons: ×50\nHarpoons: ×4\nRequired ship points: 3,000\nDefence: +15\nHealth: +260")]
    [InlineData("TR", "Ship3", "<b>Ship3</b>\nSağlam bir brigantin.\nToplar: ×50\nZıpkınlar: ×4\nGerekli gemi puanı: 3.000\nSavunma: +15\nCan: +260")]
    [InlineData("EN", "Kraken Hunter", "<b>Kraken Hunter</b>\nA special hunting design.\nExtra cannons: +10\nExtra harpoons: +5\nDefence: +30\nHealth: +400")]
    [InlineData("EN", "harpoon_002", "<b>Harpoon 2</b>\nThe standard harpoon against sea monsters.\nHarpoon damage: ×30")]
    [InlineData("TR", "harpoon_003", "<b>Zıpkın 3</b>\nKeskin uçlu zıpkın.\nZıpkın hasarı: ×45")]
    [InlineData("EN", "cannonball_healing", "<b>Healing Cannonball</b>\nRepairs friendly ships.\nHealing: ×0.5")]
    [InlineData("EN", "VIP 30 Days", "<b>VIP Membership (30 days)</b>\nPremium privileges.\nDuration: 43200 minutes\nLoot: ×1.25\nExperience: ×1.5\nMarket discount: 10%\nRepair: ×1.5")]
    [InlineData("EN", "Starter Bundle", "<b>Starter Bundle</b>\nOpens into:\nRepair Kit ×10\nHarpoon 2 ×200\nPumpkin Cannonball ×50\nGunpowder ×5")]
    [InlineData("EN", "Sea Turtle", "<b>Sea Turtle</b>\nCarries you through the waves.\nMinimum level: 3")]
    [InlineData("EN", "Cannon Deck", "<b>Cannon Deck</b>\nThe deck of the ship's guns.\nRequired ammunition:\nHollow Cannonball\nPumpkin Cannonball\nFire Cannonball\nSnow Cannonball\nHealing Cannonball\nFlare Cannonball")]
    [InlineData("EN", "Cannon55", "<b>55-Calibre Cannon</b>\nSource: From treasure chests\nQuality: 1.80\nCritical chance: +0.1%")]
    [InlineData("TR", "Cannon40", "<b>40'lık Top</b>\nKaynak: Altınla satın alınır\nKalite: 1,20")]
    public void Tooltips_show_the_translated_name_description_and_stat_lines(string language, string item, string expected)
    {
        LocalizationManager.LoadLanguage(language);
        Assert.Equal(expected, Item(item).ToolTip());
    }

    [Fact]
    public void Without_a_translated_description_the_legacy_template_is_filled_without_stat_lines()
    {
        LocalizationManager.LoadLanguage("EN");
        // No table describes this asset, so its own toolTip template is used, and the result holds
        // nothing beyond the filled placeholders.
        var sail = Asset.Create<EquipmentItem>("Spare Sail");
        sail.displayName = "Spare sail";
        sail.toolTip = "{NAME}: {BLOCKCHANCEBONUS}/{CRITICALCHANCEBONUS} {TRADABLE} {BUYPRICE} {CATEGORY} {MINLEVEL}";
        // The two fractions lie exactly on a half per cent: 12.5 is shown as 12 and 37.5 as 38, so
        // halves go to the even number. Both values are exact in binary, which keeps float error
        // out of the result.
        sail.blockChanceBonus = 0.125f;
        sail.criticalChanceBonus = 0.375f;
        sail.buyPrice = 70;
        sail.category = "Sail";
        sail.minLevel = 4;
        Assert.Equal("Spare sail: 12/38 No 70 Sail 4", sail.ToolTip());
        // An empty display name falls back to the asset name, whose capital S tells it apart from
        // the name set above.
        sail.displayName = "";
        Assert.Equal("Spare Sail", sail.DisplayName);
    }

    /// <summary>
    /// The key is in lower case, a space between words becomes an underscore, and leading or
    /// trailing characters that are not letters or digits leave no trace. The double underscore
    /// inside Gold__Key survives, so runs of underscores are not merged.
    /// </summary>
    [Theory]
    [InlineData("Iron Cannonball", "item_iron_cannonball")]
    [InlineData("  --Gold__Key!!", "item_gold__key")]
    [InlineData("Balistik Fuze", "item_balistik_fuze")]
    public void Item_keys_are_slugs_of_the_asset_name(string name, string key) =>
        Assert.Equal(key, ItemLocalization.Key(Asset.Create<ScriptableItem>(name)));

    [Fact]
    public void Server_messages_embed_item_names_as_markup_or_proper_names()
    {
        LocalizationManager.LoadLanguage("EN");
        // A translatable item travels as a key, so the receiver can translate it into its own
        // language; the ParseAndTranslate check further down completes that round trip. Ship2 has
        // a proper name and is sent as plain text.
        Assert.Equal("LOC:item_health_potion_name", ItemLocalization.MessageName(Item("Health Potion")));
        Assert.Equal("LOC:item_cannon50_name", ItemLocalization.MessageName(Item("Cannon50")));
        Assert.Equal("Ship2", ItemLocalization.MessageName(Item("Ship2")));
        // The pipe in a proper name is replaced by a slash before it goes into a message. The
        // category Ship is what the test sets to make this asset count as properly named.
        var piped = Asset.Create<EquipmentItem>("Storm|Rider");
        piped.category = "Ship";
        Assert.Equal("Storm/Rider", ItemLocalization.MessageName(piped));
        Assert.True(ItemLocalization.HasProperName(piped));
        // Without a table entry the bare asset name is sent instead of a key that nobody could
        // translate.
        Assert.Equal("Nameless", ItemLocalization.MessageName(Asset.Create<ScriptableItem>("Nameless")));
        Assert.Equal("Repair Kit", LocalizationManager.ParseAndTranslate(ItemLocalization.MessageName(Item("Health Potion"))));
        Assert.Equal("Harpoon 4", CannonLocalization.MessageName("harpoon_004"));
        // A name that the cannon tables do not know comes back unchanged.
        Assert.Equal("Unknown Thing", CannonLocalization.MessageName("Unknown Thing"));
    }

    /// <summary>
    /// Values are worked out for the level passed in, so the level in the heading and the numbers
    /// below it must change together. The percent sign is part of the translated text: the same 4.5
    /// reads +4.5% in English and +%4,5 in Turkish. RepairTest shows its own untranslated wording,
    /// with a small l in level.
    /// </summary>
    [Theory]
    [InlineData("EN", "Range Mastery", 3, "<b>Range Mastery</b> (Level 3)\nAdds range to the broadside and the missile.\nExtra range: 0.9m")]
    [InlineData("TR", "Helmsman", 5, "<b>Dümenci</b> (Seviye 5)\nGeminize uygulanan yavaşlatmaları kısaltır.\nYavaşlama direnci: 25%")]
    [InlineData("EN", "Reload Mastery", 10, "<b>Reload Mastery</b> (Level 10)\nShortens the reload of the broadside.\nReload gain: 0.5 s")]
    [InlineData("EN", "Cannon Mastery", 3, "<b>Cannon Mastery</b> (Level 3)\nCannon damage bonus: +4.5%")]
    [InlineData("TR", "Harpoon Mastery", 3, "<b>Zıpkın Ustalığı</b> (Seviye 3)\nZıpkın hasarı bonusu: +%4,5")]
    [InlineData("EN", "Ballistic Missile", 2, "<b>Ballistic Missile</b> (Level 2)\nDamage: 50\nCooldown: 20s\nRange: 35 m\nSlows the target by 32% for 3.5 s")]
    [InlineData("EN", "RepairTest", 2, "<b>RepairTest</b> (level 2)\nRepairs 30 per second.\nCooldown 30s")]
    public void Skill_tooltips_fill_their_kind_placeholders(string language, string skill, int level, string expected)
    {
        LocalizationManager.LoadLanguage(language);
        Assert.Equal(expected, ScriptableSkill.All[StableHash.Of(skill)].ToolTip(level));
    }

    [Fact]
    public void Requirement_lines_show_level_one_values()
    {
        LocalizationManager.LoadLanguage("EN");
        // The level passed in is 4 and drives the effect line, 45% for 16s, whereas the
        // requirement lines at the end stay at those of level one.
        var tip = ScriptableSkill.All[StableHash.Of("Speed")].ToolTip(4, showRequirements: true);
        Assert.EndsWith("\nRequired level: 0\nRequired item: 1 × Castle Token", tip);
        Assert.Contains("+45% speed for 16s", tip);
    }
}
