namespace Zav.Game.Model;

/// <summary>The kind of an entity: steers a player's plain attack and several NPC and reward rules.</summary>
public enum EntityType
{
    Monster = 0,
    NPCShip = 1,
    Ship = 2,
    Tower = 3,
}
