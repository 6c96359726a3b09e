using Zav.Game.Model;

namespace Zav.Game.Worlds;

/// <summary>
/// A service NPC: an entity that stands at its place and offers services through the offer
/// components on its object (the quest offer is <see cref="quests"/>). It has no behaviour of
/// its own: its state stays what it is, and nothing can attack it.
/// </summary>
public class Npc : Entity
{
    public NpcQuests? quests;

    protected override string UpdateServer() => state;

    protected override void UpdateClient() { }

    public override bool CanAttack(Entity entity) => false;

    // The dialogue that a second click opens belongs to the service NPCs' windows.
    public override void OnInteract() { }
}
