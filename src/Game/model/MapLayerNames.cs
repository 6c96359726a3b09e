namespace Zav.Game.Model;

/// <summary>
/// The layers the sea maps' grounds lie on: "Terrain" where they are built, "TerrainMinimap" once
/// a client's radar moved them (with the islands) into what its minimap camera draws.
/// </summary>
public static class MapLayerNames
{
    public const string Terrain = "Terrain";
    public const string TerrainMinimap = "TerrainMinimap";
}
