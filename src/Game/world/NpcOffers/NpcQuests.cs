using Zav.Engine.Core;

namespace Zav.Game.Worlds;

/// <summary>
/// The quests a service NPC offers. The position of an offer in <see cref="quests"/> is the index
/// the captain's accept and hand-in commands name; server and client build the same list from
/// the NPC's template.
/// </summary>
public sealed class NpcQuests : Behaviour
{
    public ScriptableQuestOffer[] quests = [];

    /// <summary>The index of the first offer of that quest; -1 when the NPC does not offer it.</summary>
    public int GetIndexByName(string questName) =>
        Array.FindIndex(quests, offer => offer?.quest != null && offer.quest.name == questName);
}
