using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Worlds;

/// <summary>
/// The quests a service NPC offers. The position of an offer in <see cref="quests"/> is the index
/// the captain's accept and hand-in commands name; server and client build the same list from
/// the NPC's template. On a client the label above the NPC shows "!" while the local captain can
/// hand a quest in here, else "?" while he can take one.
/// </summary>
public sealed class NpcQuests : NpcOffer
{
    public const string CompleteMarker = "!";
    public const string AcceptMarker = "?";

    public WorldLabel? questOverlay;
    public ScriptableQuestOffer[] quests = [];

    public override bool HasOffer(Player player) => QuestsVisibleFor(player).Count > 0;

    public override string GetOfferName() => "Quests";

    public override void OnSelect(Player player) => OpenInsteadOfDialogue(NpcWindow.Quests);

    /// <summary>
    /// The quests the dialogue and the quest window list for the captain, in offer order: those he
    /// may take here, and those he holds open that are handed in here.
    /// </summary>
    public List<ScriptableQuest> QuestsVisibleFor(Player? player)
    {
        var visible = new List<ScriptableQuest>();
        if (quests == null || player?.quests is not { } journal) return visible;
        foreach (var offer in quests)
            if (offer?.quest is { } quest && ((offer.acceptHere && journal.CanAccept(quest)) || (offer.completeHere && journal.HasActive(quest.name))))
                visible.Add(quest);
        return visible;
    }

    /// <summary>The index of the first offer of that quest; -1 when the NPC does not offer it.</summary>
    public int GetIndexByName(string questName) =>
        quests == null ? -1 : Array.FindIndex(quests, offer => offer?.quest != null && offer.quest.name == questName);

    public bool CanPlayerCompleteAnyQuestHere(PlayerQuests? journal) =>
        journal != null && quests != null && quests.Any(o => o?.quest != null && o.completeHere && journal.CanComplete(o.quest.name));

    public bool CanPlayerAcceptAnyQuestHere(PlayerQuests? journal) =>
        journal != null && quests != null && quests.Any(o => o?.quest != null && o.acceptHere && journal.CanAccept(o.quest));

    /// <summary>The marker for the captain: "!" before "?", else nothing.</summary>
    public string MarkerFor(Player? player)
    {
        if (CanPlayerCompleteAnyQuestHere(player?.quests)) return CompleteMarker;
        return CanPlayerAcceptAnyQuestHere(player?.quests) ? AcceptMarker : "";
    }

    // Clients only: a dedicated server has no local captain and draws nothing.
    protected override void Update()
    {
        if (questOverlay == null || World is not { IsClient: true } || Player.localPlayer is not { } local) return;
        questOverlay.Text = MarkerFor(local);
    }
}
