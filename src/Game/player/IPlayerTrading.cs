namespace Zav.Game.Players;

/// <summary>The captain's trading component as the state machine needs it (the economy's trading implements it).</summary>
public interface IPlayerTrading
{
    /// <summary>The player of the pending invitation when that player's trade request names this captain.</summary>
    bool TryGetAcceptedInviter(out Player inviter);

    /// <summary>The name in this captain's own trade request; "" when there is none.</summary>
    string RequestName { get; }

    /// <summary>Ends the trade and clears its state.</summary>
    void Cleanup();
}
