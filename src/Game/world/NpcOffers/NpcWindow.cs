namespace Zav.Game.Worlds;

/// <summary>The client windows a service NPC's dialogue and offers open.</summary>
public enum NpcWindow
{
    Dialogue,
    GuildManagement,
    Quests,
    Revive,
    Trading,
    Inventory,
}
