namespace Zav.Engine.Networking;

/// <summary>What a transport promises about one packet.</summary>
public enum Delivery
{
    /// <summary>Arrives once, in the order sent: spawns, state and calls all travel so.</summary>
    ReliableOrdered,
    /// <summary>May be lost or overtaken by later packets.</summary>
    Unreliable,
}
