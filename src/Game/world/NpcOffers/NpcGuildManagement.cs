using Zav.Game.Players;

namespace Zav.Game.Worlds;

/// <summary>The fleet desk: founding, managing and dissolving a fleet in its window.</summary>
public sealed class NpcGuildManagement : NpcOffer
{
    public override bool HasOffer(Player player) => true;

    public override string GetOfferName() => "Guild";

    public override void OnSelect(Player player) => OpenInsteadOfDialogue(NpcWindow.GuildManagement);
}
