using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Worlds;

/// <summary>
/// A service NPC: an entity that stands at its place, greets with its welcome text and offers
/// services through the offer components on its object. It has no behaviour of its own: its
/// state stays what it is, and nothing can attack it. The players' server commands read the
/// five offer references; the dialogue lists <see cref="offers"/> in order.
/// </summary>
public class Npc : Entity
{
    public NpcGuildManagement? guildManagement;
    public NpcQuests? quests;
    public NpcRevive? revive;
    public NpcTrading? trading;
    public NpcTeleport? teleport;
    /// <summary>The greeting at the top of the dialogue ("LOC:" markup or plain text).</summary>
    public string welcome = "";
    /// <summary>Every offer component of the object in component order, gathered when it wakes.</summary>
    public NpcOffer[] offers = [];

    protected override void Awake()
    {
        base.Awake();
        offers = GetComponents<NpcOffer>();
    }

    protected override string UpdateServer() => state;

    protected override void UpdateClient() { }

    public override bool CanAttack(Entity entity) => false;

    /// <summary>The offers the dialogue shows the captain, in its button order.</summary>
    public IEnumerable<NpcOffer> OffersFor(Player player) => offers.Where(offer => offer != null && offer.HasOffer(player));

    /// <summary>
    /// Client: the local captain interacted with the NPC. Within reach of a living NPC the dialogue
    /// opens; otherwise the ship sails to the NPC's nearest point and stops within reach.
    /// </summary>
    public override void OnInteract()
    {
        if (!ClientOnly.Check(this, nameof(OnInteract)) || Player.localPlayer is not { } player) return;
        if (health is { current: > 0 } && Utils.ClosestDistance(player, this) <= player.interactionRange)
        {
            if (NpcWindows.Registered is { } windows) windows.Open(NpcWindow.Dialogue, this);
            else Zav.Engine.Logging.Log.Warning("[Npc] no NPC dialogue is registered to open for " + Name);
            return;
        }
        player.movement?.Navigate(Utils.ClosestPoint(this, player.Transform.Position), player.interactionRange);
    }
}
