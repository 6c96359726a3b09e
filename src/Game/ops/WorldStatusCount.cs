namespace Zav.Game.Ops;

/// <summary>One kind of NPC on a sea map: how many float and how many the map holds.</summary>
public sealed class WorldStatusCount
{
    public string name = "";
    public int alive;
    public int total;
}
