using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>
/// Which quest definitions take part in the game and in which family, decided from their names
/// and classes; who may see them, how many may be open at once and when a record has run out.
/// Stateless: the journal, the level-up gate and the quest windows ask it on both sides.
/// </summary>
public static class QuestAccessRules
{
    public const string LevelQuestPrefix = "NAV27-Level-";
    public const string StarterQuestPrefix = "NAV28-Starter-";
    public const string DailyQuestPrefix = "NAV26-";
    public const string RetiredDamageDailySuffix = "-ShipDamageDaily";

    public const string LevelBlocksKey = "qj_active_level_blocks";
    public const string DailyBlocksLevelKey = "qj_active_daily_blocks_level";
    public const string DailySlotLimitKey = "qj_daily_slot_limit";

    /// <summary>A level quest: its name begins with "NAV27-Level-" and it is neither a daily nor an event quest.</summary>
    public static bool IsLevelQuest(ScriptableQuest? quest) =>
        quest != null && quest is not DailyQuest and not EventQuest
        && quest.name.StartsWith(LevelQuestPrefix, StringComparison.Ordinal);

    /// <summary>A starter quest: its name begins with "NAV28-Starter-" and it is no event quest (it may be a daily).</summary>
    public static bool IsStarterQuest(ScriptableQuest? quest) =>
        quest != null && quest is not EventQuest && quest.name.StartsWith(StarterQuestPrefix, StringComparison.Ordinal);

    static bool IsDailyFamily(ScriptableQuest? quest) =>
        quest is DailyQuest && quest.name.StartsWith(DailyQuestPrefix, StringComparison.Ordinal);

    public static bool IsRetiredDamageDaily(ScriptableQuest? quest) =>
        quest is DailyQuest && quest.name.EndsWith(RetiredDamageDailySuffix, StringComparison.Ordinal);

    /// <summary>Level, starter and daily quests take part; retired damage dailies, event quests and other names do not.</summary>
    public static bool IsPlayable(ScriptableQuest? quest) =>
        quest != null && !IsRetiredDamageDaily(quest) && (IsLevelQuest(quest) || IsStarterQuest(quest) || IsDailyFamily(quest));

    public static int PromotionTarget(ScriptableQuest? quest) => quest?.promotionTargetLevel ?? 0;

    public static bool IsPromotion(ScriptableQuest? quest) => PromotionTarget(quest) > 0;

    /// <summary>A daily that is not a starter quest takes a daily slot; starter dailies count as level records.</summary>
    public static bool UsesDailySlot(ScriptableQuest? quest) => quest is DailyQuest && !IsStarterQuest(quest);

    /// <summary>The second daily slot comes with the "VIP" bonus.</summary>
    public static int DailySlotLimit(bool vip) => vip ? 2 : 1;

    /// <summary>
    /// Why a candidate may not be accepted beside the open records, as a text key; empty when it
    /// may. An open level or starter record blocks everything, an open daily blocks level quests,
    /// and dailies are limited to their slots.
    /// </summary>
    public static string SlotBlockReason(bool daily, int dailyCount, int levelCount, int dailyLimit)
    {
        if (levelCount > 0) return LevelBlocksKey;
        if (dailyCount >= 1 && !daily) return DailyBlocksLevelKey;
        if (daily && dailyCount >= dailyLimit) return DailySlotLimitKey;
        return "";
    }

    /// <summary>The journal is usable by a living captain.</summary>
    public static bool CanUseJournal(Player? player) =>
        player != null && player.health is { current: > 0 } && player.state != Entity.StateDead;

    /// <summary>The captain's experience fills the current level (the promotion may be taken).</summary>
    public static bool HasPromotionTp(Player? player) =>
        player?.experience is { } experience && experience.max > 0 && experience.current >= experience.max;

    /// <summary>The level manager lists the quest as the requirement of its own target level.</summary>
    public static bool IsConfiguredPromotion(ScriptableQuest? quest)
    {
        var requirements = LevelManager.singleton?.levelUpRequirements;
        if (quest == null || requirements == null) return false;
        var entry = requirements.FirstOrDefault(r => r?.requiredQuest == quest);
        return entry != null && entry.targetLevel == quest.promotionTargetLevel;
    }

    // Only the server has a level manager; a client reads the names of its configured promotion
    // quests from the captain's synchronised experience.
    static bool IsConfiguredPromotionFor(Player player, ScriptableQuest quest) =>
        LevelManager.singleton != null ? IsConfiguredPromotion(quest) : player.experience?.promotionQuests.Contains(quest.name) == true;

    /// <summary>
    /// Whether the captain may see the quest: a promotion quest only one level below its target
    /// (and only while configured); any other by its level rule and its predecessor, never when it
    /// is one of the level-up requirements.
    /// </summary>
    public static bool CanSee(Player? player, ScriptableQuest? quest)
    {
        if (player?.level == null || quest == null || !IsPlayable(quest)) return false;
        var level = player.level.current;
        if (IsPromotion(quest))
            return IsConfiguredPromotionFor(player, quest) && level < player.level.max && quest.promotionTargetLevel == level + 1;
        if (player.experience is { } experience && experience.promotionQuests.Contains(quest.name)) return false;
        var required = quest.requiredLevel < 2 ? 1 : quest.requiredLevel;
        if (quest.exactLevelOnly ? level != required : level < required) return false;
        return quest.predecessor == null || (player.quests?.HasCompleted(quest.predecessor.name) ?? false);
    }

    /// <summary>The quest's name as windows show it: its display-name key translated, else its asset name.</summary>
    public static string Name(ScriptableQuest quest) =>
        !string.IsNullOrEmpty(quest.displayNameKey) && Model.Localization.LocalizationManager.TryGet(quest.displayNameKey, out var text) ? text : quest.name;

    /// <summary>Expired now (the world's UTC clock): cancelled, an event quest outside its window, or a daily past its time limit.</summary>
    public static bool Expired(Quest quest) => Expired(quest, UnixNow());

    public static bool Expired(Quest quest, long now)
    {
        if (quest.IsCancelled) return true;
        if (!ScriptableQuest.TryGetValue(quest.hash, out var definition)) return false;
        return definition switch
        {
            EventQuest eventQuest => !eventQuest.IsAvailableAt(now),
            DailyQuest daily => daily.HasExpired(quest, now),
            _ => false,
        };
    }

    /// <summary>Now in UTC Unix seconds from the current world's clock (the machine's outside a world).</summary>
    public static long UnixNow() => new DateTimeOffset(World.CurrentOrNull?.Clock.UtcNow ?? DateTime.UtcNow).ToUnixTimeSeconds();
}
