using Zav.Game.Model;

namespace Zav.Game.Worlds;

/// <summary>A quest a service NPC offers: whether it can be taken and whether it can be handed in there.</summary>
[Serializable]
public sealed class ScriptableQuestOffer
{
    public ScriptableQuest? quest;
    public bool acceptHere = true;
    public bool completeHere = true;
}
