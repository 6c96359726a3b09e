namespace Zav.Game.Ops;

/// <summary>One sea map of the world status: who is there and what lives there.</summary>
public sealed class WorldStatusMap
{
    public string map = "";
    public int players;
    public int npcAlive;
    public int npcTotal;
    public int glitters;
    public int eventObjects;
    public List<WorldStatusCount> npcs = new();
}
