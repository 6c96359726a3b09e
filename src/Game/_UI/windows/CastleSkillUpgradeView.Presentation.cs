/*
 * Turns a skill's tooltip into a description and the rows of a table comparing this level with the
 * next. RebuildWhenChanged, reached from Refresh, parses the tooltip once for each of the two
 * levels, and BuildStats pairs the lines by caption. Captions stay as the tooltip writes them
 * while they serve as keys and are translated only when a row is made.
 */
using System.Text.RegularExpressions;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Skills;

namespace Zav.Game.UI;

// The description and effects table, read from the skill's tooltip at this level and the next.
public sealed partial class CastleSkillUpgradeView
{
    /// <summary>
    /// Fills a cell that has nothing to show: the current column at level 0, and the next column at
    /// the maximum level or where the caption is gone.
    /// </summary>
    public const string NoValue = "—";
    const string UpgradeSection = "\n<i>Upgrade:</i>";
    static readonly Regex Tag = new("<[^>]+>", RegexOptions.Compiled);

    /// <summary>
    /// Keys must equal the skill's name exactly, odd spellings included. A name not listed here
    /// gets no id, so it shows untranslated and its description comes from the tooltip.
    /// </summary>
    static readonly Dictionary<string, string> ShortIds = new(StringComparer.Ordinal)
    {
        ["Speed"] = "speed", ["Normal Attack (Archer)"] = "attack", ["RepairTest"] = "repair", ["powdertest"] = "powder",
        ["Stormforged"] = "stormforged", ["shieldtest"] = "shield", ["Rocket Attak Skill"] = "rocket",
        ["Sharpshooter"] = "sharpshooter", ["Helmsman"] = "helmsman", ["Range Mastery"] = "range", ["Focus"] = "focus",
        ["Reload Mastery"] = "reload", ["Cannon Mastery"] = "cannon", ["Ballistic Missile"] = "missile",
        ["Harpoon Mastery"] = "harpoon",
    };

    // Tooltips come in English or Turkish; the Turkish captions are matched as UTF-8 writes them.
    static readonly Dictionary<string, string> StatKeys = new(StringComparer.Ordinal)
    {
        ["Damage"] = "ui_castle_stat_damage", ["Damage Bonus"] = "ui_castle_stat_damage_bonus",
        ["Cooldown"] = "ui_castle_stat_cooldown", ["Cast Time"] = "ui_castle_stat_cast",
        ["Cast Range"] = "ui_castle_stat_range", ["Defense Bonus"] = "ui_castle_stat_defense",
        ["Speed Bonus"] = "ui_castle_stat_speed", ["Hp Bonus"] = "ui_castle_stat_heal",
        ["Ekstra Maksimum Can"] = "ui_castle_stat_health", ["Bonus Critical"] = "ui_castle_stat_critical",
        ["Cannon damage bonus"] = "ui_castle_stat_cannon", ["Top hasarı bonusu"] = "ui_castle_stat_cannon",
        ["Harpoon damage bonus"] = "ui_castle_stat_harpoon", ["Extra Harpoon Damage"] = "ui_castle_stat_harpoon",
        ["Zıpkın hasarı bonusu"] = "ui_castle_stat_harpoon", ["İsabet Oranı Bonusu"] = "ui_castle_stat_hit",
        ["Slow"] = "ui_castle_stat_slow", ["Yavaslatma"] = "ui_castle_stat_slow", ["Yavaşlatma"] = "ui_castle_stat_slow",
        ["Slow duration"] = "ui_castle_stat_slow_duration", ["Yavaşlatma süresi"] = "ui_castle_stat_slow_duration",
    };

    /// <summary>The skill's short id in the castle texts, or none.</summary>
    public static string? Id(string name) => ShortIds.GetValueOrDefault(name);

    /// <summary>The castle's translated name of a skill, else the name itself.</summary>
    public static string DisplayName(string name) => Id(name) is { } id ? LocalizationManager.Get("ui_castle_name_" + id) : name;

    /// <summary>The translated caption of an effect line; an unknown caption shows as it is.</summary>
    public static string StatLabel(string caption) => StatKeys.TryGetValue(caption, out var key) ? LocalizationManager.Get(key) : caption;

    /// <summary>The tooltip's "Caption: value" lines in order (a repeated caption keeps its place, the last value); the rest is the narrative.</summary>
    public static List<KeyValuePair<string, string>> Parse(Skill record, out string narrative) =>
        ParseText(record.ToolTip(showRequirements: false), out narrative);

    /// <summary>
    /// For example, "Speed\n&lt;b&gt;Cooldown: 5&lt;/b&gt;\nRuns fast" gives the entry Cooldown = 5
    /// and the narrative "Runs fast".
    /// </summary>
    public static List<KeyValuePair<string, string>> ParseText(string tooltip, out string narrative)
    {
        var text = tooltip.Replace("\r", "");
        // The cut comes before the tags are stripped because the marker itself contains tags;
        // afterwards it would no longer match.
        var cut = text.IndexOf(UpgradeSection, StringComparison.Ordinal);
        if (cut >= 0) text = text[..cut];
        text = Tag.Replace(text, "");
        var entries = new List<KeyValuePair<string, string>>();
        var lines = new List<string>();
        // The first line is dropped whatever it holds, so a one-line tooltip gives no entries and
        // an empty narrative.
        foreach (var raw in text.Split('\n').Skip(1))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var colon = line.IndexOf(':');
            // Only the first colon splits, so "Time: 1:30" keeps the value "1:30". A line that
            // starts with a colon has no caption and joins the narrative.
            if (colon > 0) Put(entries, line[..colon].Trim(), line[(colon + 1)..].Trim());
            else lines.Add(line);
        }
        narrative = string.Join("\n", lines);
        return entries;
    }

    static void Put(List<KeyValuePair<string, string>> entries, string caption, string value)
    {
        // Replacing in place keeps captions unique, which BuildStats relies on: ToDictionary
        // throws on a repeated key.
        var at = entries.FindIndex(e => e.Key == caption);
        if (at >= 0) entries[at] = new(caption, value);
        else entries.Add(new(caption, value));
    }

    void RebuildWhenChanged(Skill record)
    {
        var language = LocalizationManager.CurrentLanguage;
        // Returning here leaves the old Stats list in place, and the panel takes the same list to
        // mean unchanged rows.
        if (record.data == cachedDefinition && record.level == cachedLevel && language == cachedLanguage) return;
        cachedDefinition = record.data;
        cachedLevel = record.level;
        cachedLanguage = language;
        var current = Parse(record, out var narrative);
        var nextRecord = record;
        // The clamp keeps the tooltip from being asked for a level past the maximum. At 5 of 5 it
        // parses level 5 again, and belowMax then blanks the next column.
        nextRecord.level = Math.Min(record.maxLevel, record.level + 1);
        var next = Parse(nextRecord, out _);
        Description = Id(record.name) is { } id ? LocalizationManager.Get("ui_castle_desc_" + id) : narrative;
        Stats = BuildStats(current, next, record.level, record.level < record.maxLevel);
    }

    /// <summary>
    /// Rows follow the order of the current tooltip. Damage 10 now and 12 next gives "10", "12" and
    /// a changed flag; at level 0 the same caption shows no current value but still counts as
    /// changed.
    /// </summary>
    static List<CastleSkillStat> BuildStats(List<KeyValuePair<string, string>> current, List<KeyValuePair<string, string>> next, int level, bool belowMax)
    {
        var nextValues = next.ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
        var rows = new List<CastleSkillStat>();
        foreach (var (caption, value) in current)
        {
            var now = level > 0 ? value : NoValue;
            var then = belowMax && nextValues.TryGetValue(caption, out var v) ? v : NoValue;
            rows.Add(new CastleSkillStat(StatLabel(caption), now, then, then != NoValue && then != now));
        }
        var known = current.Select(e => e.Key).ToHashSet(StringComparer.Ordinal);
        // Effects that first appear at the next level go below the others and are flagged as
        // changed, since there is no current value to compare.
        foreach (var (caption, value) in next)
            if (!known.Contains(caption)) rows.Add(new CastleSkillStat(StatLabel(caption), NoValue, value, true));
        return rows;
    }
}
