using System.Numerics;
using System.Security.Cryptography;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Union;
using Zav.Engine.Content;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;

namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// The one navigation mesh of the sea maps: the seas of all maps joined into one outline, minus
/// every island, for the ships' agent type. Server and client install the same mesh: the one
/// shipped beside the maps ("Maps/SeaWorld.znav", loading it is about a hundred times faster than
/// building it) when it was made from these very maps, else one built at start (the same input
/// gives the same mesh bit for bit). Kept per content folder, since content never changes while
/// the program runs.
/// </summary>
public static class SeaWorldNavMesh
{
    public const string MeshResource = ScriptableSeaMap.Folder + "/SeaWorld";
    public const string MeshFileName = "SeaWorld.znav";
    /// <summary>The digest of the build input the shipped mesh was made from, as hexadecimal text.</summary>
    public const string InputResource = ScriptableSeaMap.Folder + "/SeaWorldInput";
    public const string InputFileName = "SeaWorldInput.sha256";

    public static readonly NavMeshBuildSettings Settings = new() { AgentTypeId = 0, AgentRadius = 0.5f };

    static readonly object gate = new();
    static (string root, ScriptableSeaMap[] maps, NavMeshData mesh)? cached;

    /// <summary>The mesh of the maps: the cached one, else the shipped file when it matches them, else a fresh build.</summary>
    public static NavMeshData For(IReadOnlyList<ScriptableSeaMap> maps)
    {
        lock (gate)
        {
            if (cached is { } c && c.root == Resources.Root && c.maps.SequenceEqual(maps)) return c.mesh;
            var mesh = LoadShipped(maps) ?? Build(maps);
            cached = (Resources.Root, maps.ToArray(), mesh);
            return mesh;
        }
    }

    public static NavMeshData Build(IReadOnlyList<ScriptableSeaMap> maps) => NavMeshBuilder.Build(SourceOf(maps), Settings);

    /// <summary>The shipped mesh when its recorded input is that of these maps; null (with the reason logged) otherwise.</summary>
    public static NavMeshData? LoadShipped(IReadOnlyList<ScriptableSeaMap> maps)
    {
        var mesh = Resources.Find(MeshResource);
        var input = Resources.Find(InputResource);
        if (mesh == null || input == null) return null;
        try
        {
            if (File.ReadAllText(input.FullPath).Trim() != InputDigest(maps))
            {
                Log.Warning("[SeaWorld] the shipped navigation mesh was made from other maps; it is built from the maps instead "
                    + "(refresh it with: dotnet run -c Release --project bench/Benchmarks -- seaworld --write src/Game/Content/Maps)");
                return null;
            }
            using var stream = File.OpenRead(mesh.FullPath);
            return NavMeshData.Load(stream);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"[SeaWorld] the shipped navigation mesh {mesh.FullPath} was not used ({e.Message}); it is built from the maps instead");
            return null;
        }
    }

    /// <summary>Builds the mesh of the maps and writes it with the digest of its input into the folder (the shipped pair).</summary>
    public static NavMeshData Write(IReadOnlyList<ScriptableSeaMap> maps, string folder)
    {
        var mesh = Build(maps);
        using (var stream = File.Create(Path.Combine(folder, MeshFileName))) mesh.Save(stream);
        File.WriteAllText(Path.Combine(folder, InputFileName), InputDigest(maps) + "\n");
        return mesh;
    }

    /// <summary>The digest of everything a build reads: the settings, and each map's sea rectangle and island outlines in order.</summary>
    public static string InputDigest(IReadOnlyList<ScriptableSeaMap> maps)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(float value) => hash.AppendData(BitConverter.GetBytes(value));
        Add(Settings.AgentTypeId);
        Add(Settings.AgentRadius);
        Add(Settings.ArcSegments);
        foreach (var map in maps)
        {
            foreach (var value in (ReadOnlySpan<float>)[map.MinX, map.MaxX, map.MinZ, map.MaxZ, map.islands.Count]) Add(value);
            foreach (var island in map.islands)
            {
                Add(island.outline.Length);
                foreach (var p in island.outline) { Add(p.x + map.center.x); Add(p.z + map.center.z); }
            }
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>The build input: the union of the map rectangles as the sea (its holes become land) and every island.</summary>
    public static NavMeshBuildSource SourceOf(IReadOnlyList<ScriptableSeaMap> maps)
    {
        if (maps.Count == 0) throw new ArgumentException("[SeaWorld] no sea maps to build a navigation mesh from");
        var factory = new GeometryFactory();
        var union = UnaryUnionOp.Union(maps.Select(m => (Geometry)factory.ToGeometry(new Envelope(m.MinX, m.MaxX, m.MinZ, m.MaxZ))).ToList());
        var sea = LargestPolygon(union, maps);
        var source = new NavMeshBuildSource(Ring(sea.ExteriorRing));
        foreach (var hole in sea.InteriorRings) source.AddIsland(Ring(hole));
        foreach (var map in maps)
            foreach (var island in map.islands)
                source.AddIsland(island.outline.Select(p => (p + map.center).Flat).ToArray());
        return source;
    }

    /// <summary>Maps that touch no other form separate seas; only the largest sea gets a mesh, and the others are reported.</summary>
    static Polygon LargestPolygon(Geometry union, IReadOnlyList<ScriptableSeaMap> maps)
    {
        var pieces = Enumerable.Range(0, union.NumGeometries).Select(union.GetGeometryN).OfType<Polygon>().OrderByDescending(p => p.Area).ToList();
        if (pieces.Count > 1)
        {
            var apart = maps.Where(m => !pieces[0].Covers(new Point(m.center.x, m.center.z))).Select(m => "\"" + m.name + "\"");
            Log.Error("[SeaWorld] the sea maps do not form one sea; no ship can sail on " + string.Join(", ", apart));
        }
        return pieces[0];
    }

    static Vector2[] Ring(LineString ring) =>
        ring.Coordinates.Take(ring.Coordinates.Length - 1).Select(c => new Vector2((float)c.X, (float)c.Y)).ToArray();
}
