namespace Zav.Game.Worlds.Mapping;

/// <summary>A sea portal of a map: its id, where it leads, who may use it and its box on the sea plane (from the map's centre).</summary>
public sealed class SeaMapPortal
{
    public string portalId = "";
    public ScriptableSeaMap? destination;
    /// <summary>0: every family; 1 Crimson, 2 Armada, 3 Venom: that family only.</summary>
    public int requiredFamily;
    public SeaPoint position;
    public SeaPoint size = new(12, 12);
}
