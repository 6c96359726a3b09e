using Zav.Engine.Core;
using Zav.Game.Worlds;

namespace Zav.Game.GameEvents;

/// <summary>Marks a scene object a game event created: its collectibles report their pickups, its ships count toward no admiral.</summary>
public sealed class GameEventTag : Component, IGameEventTag
{
    /// <summary>The placing event's id.</summary>
    public string eventId = "";
    /// <summary>The collectible row's id; empty for NPCs and the gated boss.</summary>
    public string collectibleId = "";
}
