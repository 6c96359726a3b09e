namespace Zav.Engine.Networking;

/// <summary>Who receives a component's state.</summary>
public enum SyncMode
{
    /// <summary>Every observer of the object, the owner included.</summary>
    Observers,
    /// <summary>Only the owning connection.</summary>
    Owner,
}
