namespace Zav.Game.Database;

/// <summary>What handing a waiting auction win to its captain came to.</summary>
public enum OfflineDeliveryOutcome
{
    Delivered,
    /// <summary>The stack does not fit (or the cannon stock would pass its limit): the row waits.</summary>
    NoRoom,
    /// <summary>The row was delivered meanwhile or is not this captain's.</summary>
    NotPending,
    /// <summary>The store failed; nothing changed and the row waits.</summary>
    Failed,
}
