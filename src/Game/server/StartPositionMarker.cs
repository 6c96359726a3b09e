using Zav.Engine.Core;

namespace Zav.Game.Server;

/// <summary>Marks a registered start position as the one of a pirate family and/or of a player class template.</summary>
public sealed class StartPositionMarker : Component
{
    /// <summary>The family (1, 2 or 3) that starts here; 0 for none.</summary>
    public int familyNumber;
    /// <summary>The name of the player class template that starts here; "" for none.</summary>
    public string playerClassName = "";
}
