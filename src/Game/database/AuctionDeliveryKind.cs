namespace Zav.Game.Database;

/// <summary>How a settled auction entry reached its winner.</summary>
public enum AuctionDeliveryKind
{
    /// <summary>No bid: nothing to deliver.</summary>
    None,
    /// <summary>Into the online winner's inventory, saved with the settlement.</summary>
    Inventory,
    /// <summary>A waiting row, handed over at the winner's next join (cannons always).</summary>
    WaitingRow,
}
