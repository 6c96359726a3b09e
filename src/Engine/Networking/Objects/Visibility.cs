namespace Zav.Engine.Networking;

/// <summary>How the server decides who observes an object.</summary>
public enum Visibility
{
    /// <summary>Connections whose player is within the visibility range, and the owner.</summary>
    Default,
    /// <summary>Nobody (a dead monster waiting to respawn).</summary>
    ForceHidden,
    /// <summary>Every ready connection, wherever its player is.</summary>
    ForceShown,
}
