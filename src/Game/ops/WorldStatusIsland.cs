namespace Zav.Game.Ops;

/// <summary>One fleet island: its owner and its standing towers.</summary>
public sealed class WorldStatusIsland
{
    public string map = "";
    public string ownerGuild = "";
    public int ownerGuildId;
    public int towersAlive;
    public int towersTotal;
}
