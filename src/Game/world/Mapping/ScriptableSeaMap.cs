using Zav.Engine.Content;
using Zav.Game.Model;

namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// One sea map of the world as content: its name is the file's ("Map Start", "Map 2-3"), its sea
/// a rectangle around <see cref="center"/>, its neighbours across the four edges (the left one
/// towards −x, the right towards +x, the top towards +z, the bottom towards −z), its islands and
/// portals in coordinates from its centre. Server and client build the same scene from it.
/// </summary>
public sealed class ScriptableSeaMap : Asset
{
    public const string Folder = "Maps";

    /// <summary>The name players see; empty for the map's display code.</summary>
    public string displayName = "";
    /// <summary>Entry level of a custom map; world maps and the start map follow their naming rule.</summary>
    public int requiredLevel;
    public SeaPoint center;
    public SeaPoint size = new(500, 500);
    public ScriptableSeaMap? leftMap;
    public ScriptableSeaMap? rightMap;
    public ScriptableSeaMap? topMap;
    public ScriptableSeaMap? bottomMap;
    /// <summary>How deep the four edge zones reach into the map.</summary>
    public float edgeZoneDepth = 15;
    public List<SeaMapIsland> islands = new();
    public List<SeaMapPortal> portals = new();

    /// <summary>The loaded sea maps without errors, in the order of their files.</summary>
    public static IReadOnlyList<ScriptableSeaMap> All => GameContent.Current.OfType<ScriptableSeaMap>().Where(m => m.usable).ToList();

    /// <summary>False when a check found an error: such a map is left out of the world (its neighbours' edges close).</summary>
    bool usable = true;

    public float MinX => center.x - size.x / 2;
    public float MaxX => center.x + size.x / 2;
    public float MinZ => center.z - size.z / 2;
    public float MaxZ => center.z + size.z / 2;

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (!(size.x > 0) || !(size.z > 0)) context.Error("size", "a sea map needs a positive width (x) and depth (z)");
        if (!(edgeZoneDepth > 0) || edgeZoneDepth * 2 > Math.Min(size.x, size.z)) context.Error("edgeZoneDepth", "the edge zones must be deeper than 0 and meet at most in the middle");
        for (var i = 0; i < islands.Count; i++) CheckIsland(context, i);
        for (var i = 0; i < portals.Count; i++) CheckPortal(context, i);
        CheckNeighbour(context, "leftMap", leftMap, leftMap?.rightMap, leftMap != null && leftMap.MaxX == MinX);
        CheckNeighbour(context, "rightMap", rightMap, rightMap?.leftMap, rightMap != null && rightMap.MinX == MaxX);
        CheckNeighbour(context, "topMap", topMap, topMap?.bottomMap, topMap != null && topMap.MinZ == MaxZ);
        CheckNeighbour(context, "bottomMap", bottomMap, bottomMap?.topMap, bottomMap != null && bottomMap.MaxZ == MinZ);
        usable = !context.HasErrors;
    }

    void CheckIsland(AssetLoadContext context, int index)
    {
        var island = islands[index];
        if (island.outline.Length < 3) context.Error($"islands[{index}].outline", "an island needs at least three points");
        else if (!island.outline.All(Inside)) context.Error($"islands[{index}].outline", "every point of an island must lie inside the map");
        if (!(island.height > 0)) context.Error($"islands[{index}].height", "an island must rise above the sea");
    }

    void CheckPortal(AssetLoadContext context, int index)
    {
        var portal = portals[index];
        if (string.IsNullOrWhiteSpace(portal.portalId)) context.Error($"portals[{index}].portalId", "a portal needs an id");
        if (portal.destination == null) context.Error($"portals[{index}].destination", "a portal needs the map it leads to");
        if (!(portal.size.x > 0) || !(portal.size.z > 0)) context.Error($"portals[{index}].size", "a portal needs a positive size");
        if (!Inside(portal.position)) context.Error($"portals[{index}].position", "a portal must stand inside the map");
    }

    bool Inside(SeaPoint local) => Math.Abs(local.x) <= size.x / 2 && Math.Abs(local.z) <= size.z / 2;

    /// <summary>A neighbour should lead back and share the edge; a map that does not is kept, with a warning.</summary>
    void CheckNeighbour(AssetLoadContext context, string field, ScriptableSeaMap? neighbour, ScriptableSeaMap? back, bool touching)
    {
        if (neighbour == null) return;
        if (back != this) context.Warning(field, $"\"{neighbour.name}\" does not lead back to \"{name}\"");
        if (!touching) context.Warning(field, $"\"{neighbour.name}\" does not share this edge of \"{name}\"");
    }
}
