namespace Zav.Game.Worlds.Mapping;

/// <summary>An island of a sea map: its outline on the sea plane, from the map's centre, and how high it rises.</summary>
public sealed class SeaMapIsland
{
    public string name = "";
    public SeaPoint[] outline = [];
    public float height = 3;
}
