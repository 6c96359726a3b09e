using System.Numerics;
using System.Security.Cryptography;

namespace Zav.Engine.Navigation;

/// <summary>
/// A built navigation mesh for one agent type: triangles on the water plane with their areas, the
/// neighbour across each edge and a lookup grid. Immutable once made; save and load keep it exact.
/// </summary>
public sealed class NavMeshData
{
    const uint FileMagic = 0x56414E5A; // "ZNAV"
    const int FileVersion = 1;

    internal readonly Vector2[] Vertices;
    internal readonly int[] Triangles;
    internal readonly byte[] Areas;
    /// <summary>For triangle t and edge i (from corner i to corner i + 1), the triangle across or -1.</summary>
    internal readonly int[] Neighbours;
    /// <summary>Triangles that reach each other over shared edges carry the same number.</summary>
    internal readonly int[] Components;
    internal readonly NavMeshTriangleGrid Grid;
    internal readonly NavMeshPointIndex PointIndex;

    /// <summary>Made from triangles on the x/z plane; any winding, each is stored counter-clockwise.</summary>
    public NavMeshData(int agentTypeId, float agentRadius, float height, Vector2[] vertices, int[] triangles, byte[] areas)
    {
        if (triangles.Length % 3 != 0 || areas.Length != triangles.Length / 3)
            throw new ArgumentException("[Navigation] three corners and one area per triangle");
        AgentTypeId = agentTypeId;
        AgentRadius = agentRadius;
        Height = height;
        Vertices = vertices.ToArray();
        Triangles = triangles.ToArray();
        Areas = areas.ToArray();
        MakeCounterClockwise();
        Neighbours = LinkNeighbours();
        Components = LabelComponents();
        Grid = new NavMeshTriangleGrid(Vertices, Triangles);
        PointIndex = new NavMeshPointIndex(Grid, Vertices, Triangles);
        (MinCorner, MaxCorner) = CornersOf(Vertices);
    }

    /// <summary>The smallest and largest x/z of the vertices: the mesh's box on the sea plane.</summary>
    internal readonly Vector2 MinCorner, MaxCorner;

    public int AgentTypeId { get; }
    public float AgentRadius { get; }
    public float Height { get; }
    public int VertexCount => Vertices.Length;
    public int TriangleCount => Areas.Length;

    public Vector3 GetVertex(int index) => new(Vertices[index].X, Height, Vertices[index].Y);
    public (int a, int b, int c) GetTriangle(int index) => (Triangles[index * 3], Triangles[index * 3 + 1], Triangles[index * 3 + 2]);
    public int GetArea(int triangle) => Areas[triangle];

    /// <summary>
    /// The same mesh moved by an offset (x and z move the vertices, y the height). Every side that
    /// moves the same mesh by the same offset gets the same mesh bit for bit.
    /// </summary>
    public NavMeshData Translated(Vector3 offset)
    {
        var flat = new Vector2(offset.X, offset.Z);
        return new NavMeshData(AgentTypeId, AgentRadius, Height + offset.Y, Vertices.Select(v => v + flat).ToArray(), Triangles, Areas);
    }

    /// <summary>A digest of the mesh's saved form: two sides hold the same mesh exactly when it matches.</summary>
    public string Fingerprint()
    {
        using var stream = new MemoryStream();
        Save(stream);
        return Convert.ToHexString(SHA256.HashData(stream.ToArray()));
    }

    public void Save(Stream stream)
    {
        using var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        writer.Write(FileMagic);
        writer.Write(FileVersion);
        writer.Write(AgentTypeId);
        writer.Write(AgentRadius);
        writer.Write(Height);
        writer.Write(Vertices.Length);
        foreach (var v in Vertices) { writer.Write(v.X); writer.Write(v.Y); }
        writer.Write(Areas.Length);
        foreach (var i in Triangles) writer.Write(i);
        writer.Write(Areas);
    }

    /// <summary>Reads a saved mesh; a damaged or foreign file is refused with a clear error.</summary>
    public static NavMeshData Load(Stream stream)
    {
        if (!stream.CanSeek)
        {
            var copy = new MemoryStream();
            stream.CopyTo(copy);
            copy.Position = 0;
            stream = copy;
        }
        using var reader = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        try
        {
            if (reader.ReadUInt32() != FileMagic) throw new InvalidDataException("[Navigation] not a navigation mesh file");
            var version = reader.ReadInt32();
            if (version != FileVersion) throw new InvalidDataException($"[Navigation] navigation mesh file version {version} is not {FileVersion}");
            var agentType = reader.ReadInt32();
            var radius = reader.ReadSingle();
            var height = reader.ReadSingle();
            var vertexCount = reader.ReadInt32();
            if (vertexCount < 0 || vertexCount > stream.Length / 8) throw new InvalidDataException("[Navigation] bad vertex count");
            var vertices = new Vector2[vertexCount];
            for (var i = 0; i < vertexCount; i++) vertices[i] = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            var triangleCount = reader.ReadInt32();
            if (triangleCount < 0 || triangleCount > stream.Length / 13) throw new InvalidDataException("[Navigation] bad triangle count");
            var triangles = new int[triangleCount * 3];
            for (var i = 0; i < triangles.Length; i++)
            {
                triangles[i] = reader.ReadInt32();
                if ((uint)triangles[i] >= (uint)vertexCount) throw new InvalidDataException("[Navigation] triangle corner out of range");
            }
            var areas = reader.ReadBytes(triangleCount);
            if (areas.Length != triangleCount || areas.Any(a => a >= NavMeshQueryFilter.AreaCount)) throw new InvalidDataException("[Navigation] bad triangle areas");
            return new NavMeshData(agentType, radius, height, vertices, triangles, areas);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("[Navigation] navigation mesh file is cut short");
        }
    }

    void MakeCounterClockwise()
    {
        for (var t = 0; t < Areas.Length; t++)
        {
            var a = Vertices[Triangles[t * 3]];
            var b = Vertices[Triangles[t * 3 + 1]];
            var c = Vertices[Triangles[t * 3 + 2]];
            if (NavGeometry.Cross(b - a, c - a) < 0) (Triangles[t * 3 + 1], Triangles[t * 3 + 2]) = (Triangles[t * 3 + 2], Triangles[t * 3 + 1]);
        }
    }

    int[] LinkNeighbours()
    {
        var neighbours = new int[Triangles.Length];
        Array.Fill(neighbours, -1);
        var open = new Dictionary<(int, int), int>();
        for (var t = 0; t < Areas.Length; t++)
        {
            for (var i = 0; i < 3; i++)
            {
                var from = Triangles[t * 3 + i];
                var to = Triangles[t * 3 + (i + 1) % 3];
                // The triangle across walks the same edge the other way round.
                if (open.Remove((to, from), out var slot))
                {
                    neighbours[t * 3 + i] = slot / 3;
                    neighbours[slot] = t;
                }
                else open[(from, to)] = t * 3 + i;
            }
        }
        return neighbours;
    }

    int[] LabelComponents()
    {
        var labels = new int[Areas.Length];
        Array.Fill(labels, -1);
        var next = 0;
        var stack = new Stack<int>();
        for (var start = 0; start < Areas.Length; start++)
        {
            if (labels[start] >= 0) continue;
            labels[start] = next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                for (var i = 0; i < 3; i++)
                {
                    var n = Neighbours[t * 3 + i];
                    if (n < 0 || labels[n] >= 0) continue;
                    labels[n] = next;
                    stack.Push(n);
                }
            }
            next++;
        }
        return labels;
    }

    static (Vector2 min, Vector2 max) CornersOf(Vector2[] vertices)
    {
        if (vertices.Length == 0) return (Vector2.Zero, Vector2.Zero);
        var (min, max) = (vertices[0], vertices[0]);
        foreach (var v in vertices) { min = Vector2.Min(min, v); max = Vector2.Max(max, v); }
        return (min, max);
    }

    internal Vector2 Corner(int triangle, int corner) => Vertices[Triangles[triangle * 3 + corner]];
}
