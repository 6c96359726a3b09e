using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Economy;

/// <summary>
/// A captain's side of a trade with another captain: the invitation he holds, the state of his
/// offer, the gold he offers and six offer slots naming his own inventory slots (an offer never
/// copies an item). Both sides lock, both accept, and the second accept swaps the stacks and the
/// gold at once and stores both captains in one transaction. Every refusal is silent. The
/// synchronised state reaches every observer, so the partner's client shows the offer.
/// </summary>
public partial class PlayerTrading : NetworkBehaviour, IPlayerTrading
{
    public const int OfferSlotCount = 6;

    public Player? player;
    public PlayerInventory? inventory;

    [SyncOrder(1)] readonly SyncVar<string> requestFromValue = new("");
    [SyncOrder(2)] readonly SyncVar<TradingState> stateValue = new();
    [SyncOrder(3)] readonly SyncVar<long> offerGoldValue = new();
    /// <summary>Exactly six entries once the server started the ship: an inventory index each, or -1.</summary>
    [SyncOrder(4)] public readonly SyncList<int> offerItems = new();

    // What each offer slot named (item name and amount) and the gold offered when this side
    // locked. The swap moves only what the partner saw locked: a stack that shrank, grew or was
    // replaced since then cancels the trade instead of moving less (or more) for the same price.
    (string item, int amount)[]? lockedStacks;
    long lockedGold;

    /// <summary>The name of the captain whose invitation this captain holds, or "".</summary>
    public string requestFrom
    {
        get => requestFromValue.Value;
        set => requestFromValue.Value = value;
    }

    public TradingState state
    {
        get => stateValue.Value;
        set => stateValue.Value = value;
    }

    public long offerGold
    {
        get => offerGoldValue.Value;
        set => offerGoldValue.Value = value;
    }

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
        inventory ??= GetComponent<PlayerInventory>();
    }

    public override void OnStartServer()
    {
        base.OnStartServer();
        while (offerItems.Count < OfferSlotCount) offerItems.Add(-1);
    }

    // ---- what the state machine asks ----

    public string RequestName => requestFrom;

    public bool TryGetAcceptedInviter(out Player inviter)
    {
        inviter = FindPlayerFromInvitation()!;
        return inviter != null && inviter.GetComponent<PlayerTrading>() is { } other && other.requestFrom == player?.Name;
    }

    /// <summary>Server: the online captain named by the invitation, or none.</summary>
    public Player? FindPlayerFromInvitation() =>
        requestFrom.Length > 0 && Player.onlinePlayers.TryGetValue(requestFrom, out var found) ? found : null;

    /// <summary>Ends this side's trade: no gold, no stacks, free, no invitation.</summary>
    public void Cleanup()
    {
        offerGold = 0;
        for (var i = 0; i < offerItems.Count; i++)
            if (offerItems[i] != -1) offerItems[i] = -1;
        state = TradingState.Free;
        requestFrom = "";
        lockedStacks = null;
        lockedGold = 0;
    }

    // ---- rules ----

    /// <summary>Alive and not trading already.</summary>
    public bool CanStartTrade() => player is { health.current: > 0 } && player.state != Player.StateTrading;

    /// <summary>Another living captain, free to trade, within this captain's reach.</summary>
    public bool CanStartTradeWith(Entity? entity) =>
        entity is Player other && player != null && other != player && CanStartTrade()
        && other.GetComponent<PlayerTrading>() is { } theirs && theirs.CanStartTrade()
        && Utils.ClosestDistance(player, other) <= player.interactionRange;

    /// <summary>A filled slot of this captain's inventory whose item may change hands.</summary>
    public bool IsInventorySlotTradable(int index) =>
        inventory != null && index >= 0 && index < inventory.slots.Count
        && inventory.slots[index] is { amount: > 0 } slot && slot.item.tradable;

    /// <summary>The gold is still there and every named slot still holds a tradable stack.</summary>
    public bool IsOfferStillValid()
    {
        if (player == null || offerGold < 0 || player.gold < offerGold) return false;
        foreach (var index in offerItems)
            if (index != -1 && !IsInventorySlotTradable(index)) return false;
        return true;
    }

    /// <summary>Server: remembers the offer as it is now, at the lock.</summary>
    void PinOffer()
    {
        lockedStacks = offerItems.Select(OfferedStack).ToArray();
        lockedGold = offerGold;
    }

    /// <summary>The offer still names exactly the stacks and the gold it named at the lock.</summary>
    public bool MatchesLockedOffer() =>
        lockedStacks != null && lockedGold == offerGold && lockedStacks.Length == offerItems.Count
        && offerItems.Select(OfferedStack).SequenceEqual(lockedStacks);

    (string item, int amount) OfferedStack(int index) =>
        index >= 0 && inventory != null && index < inventory.slots.Count && inventory.slots[index] is { amount: > 0 } slot
            ? (slot.item.name, slot.amount)
            : ("", 0);

    public int OfferItemSlotAmount()
    {
        var count = 0;
        foreach (var index in offerItems) if (index != -1) count++;
        return count;
    }

    /// <summary>The free slots this side needs for the partner's stacks beyond the ones its own stacks leave.</summary>
    public int InventorySlotsNeededForTrade() =>
        player?.target is Player partner && partner.GetComponent<PlayerTrading>() is { } theirs
            ? Math.Max(0, theirs.OfferItemSlotAmount() - OfferItemSlotAmount())
            : 0;

    bool Trading => player != null && player.state == Player.StateTrading;

    bool Editable => Trading && state == TradingState.Free;
}
