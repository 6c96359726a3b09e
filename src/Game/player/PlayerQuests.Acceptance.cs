using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Players;

// Taking a quest: at the quest NPC or by name from the journal, the acceptance test with its
// reasons, and which quest is tracked.
public partial class PlayerQuests
{
    public const string UnavailableKey = "qj_unavailable";
    public const string AccessLockedKey = "qj_access_locked";
    public const string RouteMapRequiredKey = "qj_route_map_required";
    public const string AlreadyAcceptedKey = "qj_already_accepted";
    /// <summary>How much of a quest name a client sent goes into a log line.</summary>
    public const int LoggedNameLength = 64;

    // ---- the acceptance test ----

    /// <summary>
    /// Whether the captain may take the quest now: a usable journal, a visible quest, the route's
    /// map for a sea-route daily, not in the journal yet, and a free slot.
    /// </summary>
    public bool CanAccept(ScriptableQuest? quest) =>
        quest != null && QuestAccessRules.CanUseJournal(player) && QuestAccessRules.CanSee(player, quest)
        && RouteMapAllowedHere(quest) && GetIndexByName(quest.name) < 0 && SlotBlockReason(quest) == "";

    bool RouteMapAllowedHere(ScriptableQuest quest) => quest is not DailyQuest { IsRouteQuest: true } route || MapLevelRules.RouteMapAllowed(route, CurrentMap);

    /// <summary>The slot key that blocks the candidate beside the open records; empty for none.</summary>
    string SlotBlockReason(ScriptableQuest candidate)
    {
        int daily = 0, level = 0;
        for (var i = 0; i < quests.Count; i++)
        {
            if (!IsOpen(i)) continue;
            TryDefinition(quests[i], out var definition);
            if (QuestAccessRules.UsesDailySlot(definition)) daily++;
            else level++;
        }
        return QuestAccessRules.SlotBlockReason(QuestAccessRules.UsesDailySlot(candidate), daily, level, DailyQuestLimit);
    }

    /// <summary>Why the captain may not take the quest, in the current language; empty when he may.</summary>
    public string GetCannotAcceptReason(ScriptableQuest? quest)
    {
        if (quest == null || !QuestAccessRules.CanUseJournal(player)) return LocalizationManager.Get(UnavailableKey);
        if (!QuestAccessRules.CanSee(player, quest)) return LocalizationManager.Get(AccessLockedKey);
        if (!RouteMapAllowedHere(quest)) return LocalizationManager.Get(RouteMapRequiredKey, MapLevelRules.DisplayHint(quest.mapHint) ?? "");
        if (GetIndexByName(quest.name) >= 0) return LocalizationManager.Get(AlreadyAcceptedKey);
        var key = SlotBlockReason(quest);
        return key == "" ? "" : LocalizationManager.Get(key, DailyQuestLimit);
    }

    // ---- a new record ----

    /// <summary>
    /// The record of a quest taken now (UTC Unix seconds). A sea-route daily starts its route on the
    /// current map, seeded by the captain's name and the moment, so both sides derive the same route.
    /// </summary>
    public Quest CreateAcceptedQuest(ScriptableQuest quest)
    {
        var record = new Quest(quest, QuestAccessRules.UnixNow());
        if (quest is DailyQuest { IsRouteQuest: true })
        {
            var seed = StableHash.Of(player?.Name ?? Name) ^ unchecked((int)(long)record.acceptTime);
            record.progress = DailyQuest.NewRouteProgress(CurrentMap, seed);
        }
        return record;
    }

    void Accept(ScriptableQuest quest)
    {
        quests.Add(CreateAcceptedQuest(quest));
        Track(quests.Count - 1);
        RederiveCurrentQuest();
    }

    // ---- at the quest NPC ----

    /// <summary>Client: take the quest the targeted NPC offers at that position.</summary>
    public void RequestAccept(int npcQuestIndex) => SendCommand(CmdAccept, npcQuestIndex);

    /// <summary>The targeted quest NPC's offer at that position, when the NPC lives and stands within reach.</summary>
    [Command]
    public void CmdAccept(int npcQuestIndex)
    {
        if (!ServerOnly.Check(this, nameof(CmdAccept))) return;
        if (TryOfferInReach(npcQuestIndex, out var offer) && offer.acceptHere && CanAccept(offer.quest)) Accept(offer.quest!);
    }

    /// <summary>The offer at the index of the living NPC the captain targets, within his interaction range.</summary>
    bool TryOfferInReach(int npcQuestIndex, out ScriptableQuestOffer offer)
    {
        offer = null!;
        if (player?.target is not Npc { health.current: > 0, quests: { } offers } npc) return false;
        if (npcQuestIndex < 0 || npcQuestIndex >= offers.quests.Length || offers.quests[npcQuestIndex] is not { } found) return false;
        if (Utils.ClosestDistance(player, npc) > player.interactionRange) return false;
        offer = found;
        return true;
    }

    // ---- from the journal ----

    /// <summary>Client: take a quest by name, without an NPC.</summary>
    public void RequestAcceptQuestDirect(string questName) => SendCommand(CmdAcceptQuestDirect, questName);

    /// <summary>
    /// A quest by name. Its refusals are logged; the name is the client's text, so it goes into the
    /// line on one line and shortened, and each warning is rate-limited per captain.
    /// </summary>
    [Command]
    public void CmdAcceptQuestDirect(string questName)
    {
        if (!ServerOnly.Check(this, nameof(CmdAcceptQuestDirect)) || string.IsNullOrWhiteSpace(questName)) return;
        var hash = StableHash.Of(questName);
        if (!ScriptableQuest.TryGetValue(hash, out var quest))
        {
            Warn("quest-not-found", "Quest not found in ScriptableQuest.All: " + Logged(questName) + " (hash: " + hash + ")");
            return;
        }
        if (!CanAccept(quest))
        {
            Warn("quest-not-accepted", "Cannot accept quest: " + Logged(questName) + " - Requirements not met");
            return;
        }
        Accept(quest);
        Log.Info("[PlayerQuests] Quest accepted: " + quest.name);
    }

    static string Logged(string questName) =>
        LogText.SingleLine(questName.Length <= LoggedNameLength ? questName : questName[..LoggedNameLength] + "...");

    void Warn(string key, string message) => player?.WarnRateLimited(key, "[PlayerQuests] " + message);

    // ---- tracking ----

    /// <summary>Client: track a quest of the journal.</summary>
    public void RequestSetActiveQuest(int questIndex) => SendCommand(CmdSetActiveQuest, questIndex);

    /// <summary>Tracks an open record; the current quest stays the first tracked one.</summary>
    [Command]
    public void CmdSetActiveQuest(int questIndex)
    {
        if (!ServerOnly.Check(this, nameof(CmdSetActiveQuest))) return;
        if (questIndex >= 0 && questIndex < quests.Count && IsOpen(questIndex)) Track(questIndex);
        RederiveCurrentQuest();
    }
}
