using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Game.Model;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>
/// An instance area as content ("Instances/Shark Cove"): a rectangle of sea round
/// <see cref="center"/> with its islands, the entry point, the spawn points of the NPCs of every
/// party copy, the portals into it from the sea maps and the way out. Server and client build the
/// same template object from it (<see cref="InstanceSceneBuilder"/>); its navigation surface is
/// built from the same outlines on both sides, so both hold the same mesh.
/// </summary>
public sealed class ScriptableInstance : Asset
{
    public const string Folder = "Instances";

    /// <summary>Where the template stands: the area's centre on the sea plane, and its height.</summary>
    public SeaPoint center;
    public float height;
    public SeaPoint size = new(300, 300);
    /// <summary>When set, the area's sea is a <see cref="Map"/> of this name (the map a special map's ship is on).</summary>
    public string mapName = "";
    /// <summary>A party template stands active in the scene; a special map's may stay inactive until copied.</summary>
    public bool activeInScene = true;
    public int requiredLevel = 1;
    public int instanceLimit = 5;
    public float partyCheckInterval = 30;
    public InstancePlace? entry;
    public List<SeaMapIsland> islands = new();
    public List<InstanceSpawn> spawnPoints = new();
    public List<InstanceEntrance> entrances = new();
    public InstanceExit? exit;

    /// <summary>False when a check found an error: such an area is left out of the scene.</summary>
    bool usable = true;
    readonly object gate = new();
    (bool built, NavMeshData? mesh) navigation;

    /// <summary>The loaded instance areas without errors, in the order of their files.</summary>
    public static IReadOnlyList<ScriptableInstance> All => GameContent.Current.OfType<ScriptableInstance>().Where(i => i.usable).ToList();

    public Vector3 Position => center.At(height);

    /// <summary>
    /// The ground of the area for the ships' agent type, at the template's place: its sea minus the
    /// islands. Built once; none (logged) when the outlines leave no water.
    /// </summary>
    public NavMeshData? NavigationSurface
    {
        get
        {
            lock (gate)
            {
                if (!navigation.built) navigation = (true, BuildNavigation());
                return navigation.mesh;
            }
        }
    }

    NavMeshData? BuildNavigation()
    {
        var (w, d) = (size.x / 2, size.z / 2);
        var source = NavMeshBuildSource.Rectangle(center.x - w, center.z - d, center.x + w, center.z + d);
        source.Height = height;
        foreach (var island in islands) source.AddIsland(island.outline.Select(p => (center + p).Flat).ToArray());
        try
        {
            var mesh = NavMeshBuilder.Build(source, SeaWorldNavMesh.Settings);
            if (mesh.TriangleCount > 0) return mesh;
            Log.Error($"[Instance] The islands of \"{name}\" cover its whole sea; it has no navigation surface.");
        }
        catch (ArgumentException e)
        {
            Log.Error($"[Instance] The navigation surface of \"{name}\" could not be built: {e.Message}");
        }
        return null;
    }

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (!(size.x > 0) || !(size.z > 0)) context.Error("size", "an instance area needs a positive width (x) and depth (z)");
        if (instanceLimit < 1) context.Error("instanceLimit", "at least one copy must be allowed");
        if (entry != null && !Inside(entry.position)) context.Error("entry.position", "the entry point must lie inside the area");
        for (var i = 0; i < islands.Count; i++)
        {
            if (islands[i].outline.Length < 3) context.Error($"islands[{i}].outline", "an island needs at least three points");
            else if (!islands[i].outline.All(Inside)) context.Error($"islands[{i}].outline", "every point of an island must lie inside the area");
        }
        for (var i = 0; i < spawnPoints.Count; i++)
        {
            if (spawnPoints[i].monster == null) context.Error($"spawnPoints[{i}].monster", "a spawn point names the NPC it spawns");
            if (!Inside(spawnPoints[i].position)) context.Error($"spawnPoints[{i}].position", "a spawn point must lie inside the area");
        }
        for (var i = 0; i < entrances.Count; i++)
            if (entrances[i].map == null) context.Error($"entrances[{i}].map", "an entrance stands on a sea map");
        if (exit != null && !Inside(exit.position)) context.Error("exit.position", "the way out must lie inside the area");
        if (exit != null && exit.destination?.map == null) context.Error("exit.destination.map", "the way out leads to a sea map");
        usable = !context.HasErrors;
    }

    bool Inside(SeaPoint local) => Math.Abs(local.x) <= size.x / 2 && Math.Abs(local.z) <= size.z / 2;
}
