namespace Zav.Game.Players;

/// <summary>What the assistant captain works at: NPC ships, glitter (among NPC ships) or sea monsters.</summary>
public enum ActivityMode
{
    NpcHunt = 0,
    GlitterCollect = 1,
    MonsterHunt = 2,
}
