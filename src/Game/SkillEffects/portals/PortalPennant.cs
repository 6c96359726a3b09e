/*
 * Builds and animates the flag on a portal buoy. Initialize must run first: it makes the cloth,
 * the ties and the label, then calls Animate, which reshapes the shared vertex array and uploads
 * it to the cloth mesh. FlutterHeight and ClothDepth read currentTime, so Animate sets the time
 * before it uses them, and WarpInk applies the same two functions to the label's rest vertices.
 * SetLabel may be called later to change the text, and Dispose releases the meshes and the ink
 * material, after which Animate and WarpInk do nothing.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Engine.Text;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The triangular cloth pennant on a portal buoy's mast: a 25 × 9 grid reshaped every step (a
/// taper to the tip, a woven ripple, a flutter and a travelling depth wave), two ties round the
/// mast, the destination map's colour, and the destination's name printed on it as text whose
/// vertices are bent by the same cloth functions, so the ink moves with the cloth.
/// </summary>
public sealed class PortalPennant : Behaviour
{
    public const int Columns = 24;
    public const int Rows = 8;
    public const float Width = 3.5f;
    public const float Height = 1.5f;
    public const string ClothMaterialPath = "SkillEffects/Portals/PortalPennant";
    public const string TieMaterialPath = "SkillEffects/Portals/PortalBuoy";
    public static readonly Vector3 LabelOffset = new(1.2f, 0.02f, -0.025f);
    public static readonly Vector2 LabelBox = new(1.8f, 0.65f);
    public static readonly Color InkColor = new(0.84f, 0.79f, 0.63f);
    public static readonly Color TieColor = new(0.55f, 0.47f, 0.3f);
    const int TieSteps = 16, TieSides = 6;
    const float TieRing = 0.105f, TieTube = 0.028f, TieHeight = 0.69f;

    static readonly Dictionary<string, Color> destinationColors = new(StringComparer.Ordinal)
    {
        ["Map 1-3"] = new(0.43f, 0.14f, 0.1f),
        ["Map 1-4"] = new(0.48f, 0.32f, 0.09f),
        ["Map 2-3"] = new(0.1f, 0.3f, 0.32f),
        ["Map 2-4"] = new(0.12f, 0.2f, 0.4f),
        ["Map 3-3"] = new(0.14f, 0.3f, 0.17f),
        ["Map 3-4"] = new(0.33f, 0.17f, 0.29f),
    };
    static readonly Color otherColor = new(0.14f, 0.22f, 0.21f);

    public Mesh? clothMesh;
    public Mesh? tieMesh;
    /// <summary>
    /// Row by row from the lower edge, 25 points to a row, 225 in all: row i, column j is at i * 25
    /// + j. GridUvs, GridTriangles and Animate must keep to this order.
    /// </summary>
    public readonly Vector3[] vertices = new Vector3[(Columns + 1) * (Rows + 1)];
    public TextMeshRenderer? label;
    /// <summary>
    /// The unbent text, one array for each submesh. WarpInk starts from it at every step, so bends
    /// never add up.
    /// </summary>
    public List<Vector3[]>? labelRestMesh;
    public Material? inkMaterial;
    public float currentTime;
    public MeshRenderer? linen;
    // The bent ink of one step, kept so a step allocates nothing.
    Vector3[] inkBuffer = [];

    /// <summary>
    /// The key must match exactly, case included; null or an unlisted name gets the common colour.
    /// </summary>
    public static Color DestinationColor(string? key) => key != null && destinationColors.TryGetValue(key, out var c) ? c : otherColor;

    /// <summary>
    /// A prefix test: "Map 1-3" gives 0, "Map 2-4" gives 1, and the rest, null included, gives 2.
    /// </summary>
    public static float MarkStyle(string? destination) =>
        destination?.StartsWith("Map 1", StringComparison.Ordinal) == true ? 0
        : destination?.StartsWith("Map 2", StringComparison.Ordinal) == true ? 1 : 2;

    public void Initialize(string text, string? destination)
    {
        clothMesh = PortalVisualObjects.Own(new Mesh { Name = "Woven triangular pennant" });
        // The points are still all zero here; the closing Animate(0) gives them their shape and
        // the mesh its normals.
        clothMesh.Vertices = vertices;
        clothMesh.Uvs = GridUvs();
        clothMesh.SetTriangles(GridTriangles());
        linen = MakeMesh("Linen", clothMesh, Material.Load(ClothMaterialPath));
        var overrides = linen.PropertyBlock = new MaterialPropertyBlock();
        overrides.SetColor("_MapColor", DestinationColor(destination));
        overrides.SetFloat("_MarkStyle", MarkStyle(destination));
        CreateTies();
        CreateLabel();
        // Needs the label from CreateLabel, since SetLabel returns at once without one.
        SetLabel(text);
        Animate(0);
    }

    static Vector2[] GridUvs()
    {
        var uvs = new Vector2[(Columns + 1) * (Rows + 1)];
        for (var i = 0; i <= Rows; i++)
            for (var j = 0; j <= Columns; j++) uvs[i * (Columns + 1) + j] = new Vector2(j / (float)Columns, i / (float)Rows);
        return uvs;
    }

    static int[] GridTriangles()
    {
        var triangles = new List<int>(Rows * Columns * 6);
        for (var i = 0; i < Rows; i++)
            for (var j = 0; j < Columns; j++)
            {
                var b = i * (Columns + 1) + j;
                // Two triangles for each cell, sharing its diagonal. The first cell has b = 0 and
                // gives 0, 25, 1 and 1, 25, 26.
                triangles.AddRange([b, b + Columns + 1, b + 1, b + 1, b + Columns + 1, b + Columns + 2]);
            }
        return [.. triangles];
    }

    /// <summary>A child holding the mesh, drawn with the material.</summary>
    public MeshRenderer MakeMesh(string name, Mesh mesh, Material? material)
    {
        var child = PortalVisualObjects.Child(Transform, name, Vector3.Zero, PortalVisualObjects.VisualLayer);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>
    /// Makes both ties as rings in one mesh, at 0.69 below and above the middle of the mast edge.
    /// Each ring has 16 steps round the mast with 6 points round the tube, so the second ring's
    /// vertices start at 96.
    /// </summary>
    public void CreateTies()
    {
        var positions = new Vector3[2 * TieSteps * TieSides];
        var triangles = new List<int>(2 * TieSteps * TieSides * 6);
        for (var k = 0; k < 2; k++)
        {
            var y = k == 0 ? -TieHeight : TieHeight;
            // Both indices wrap, so the last step joins the first without doubled vertices: V(16,
            // 6) is V(0, 0) of the same ring.
            int V(int f, int j) => k * TieSteps * TieSides + f % TieSteps * TieSides + j % TieSides;
            for (var f = 0; f < TieSteps; f++)
                for (var j = 0; j < TieSides; j++)
                {
                    float phi = 2 * MathF.PI * f / TieSteps, theta = 2 * MathF.PI * j / TieSides;
                    // Distance from the mast's axis, between 0.105 - 0.028 = 0.077 inside and
                    // 0.133 outside.
                    var ring = TieRing + TieTube * MathF.Cos(theta);
                    positions[V(f, j)] = new Vector3(MathF.Cos(phi) * ring, y + TieTube * MathF.Sin(theta), MathF.Sin(phi) * ring);
                    triangles.AddRange([V(f, j), V(f + 1, j), V(f, j + 1), V(f, j + 1), V(f + 1, j), V(f + 1, j + 1)]);
                }
        }
        tieMesh = PortalVisualObjects.Own(new Mesh { Name = "Two pennant ties", Vertices = positions, Colors = Enumerable.Repeat(TieColor, positions.Length).ToArray() });
        tieMesh.SetTriangles([.. triangles]);
        tieMesh.RecalculateNormals();
        MakeMesh("Two mast ties", tieMesh, Material.Load(TieMaterialPath));
    }

    void CreateLabel()
    {
        var labelObject = PortalVisualObjects.Child(Transform, "Destination Label", LabelOffset, PortalVisualObjects.VisualLayer);
        label = labelObject.AddComponent<TextMeshRenderer>();
        // The pennant has a material of its own built from the font's, so its queue and colour are
        // set here and Dispose can release it.
        inkMaterial = PortalVisualObjects.Own(new Material(TextMeshRenderer.FontMaterial(FontStyle.Bold))
        {
            Name = "Pennant printed ink",
            Queue = RenderQueue.Transparent,
            Color = Color.White,
        });
        label.Material = inkMaterial;
        label.TextColor = InkColor;
        label.FontSize = 14;
        label.AutoSize = true;
        label.MinSize = 5;
        label.MaxSize = 14;
        label.Style = FontStyle.Bold;
        label.BoxSize = LabelBox;
    }

    /// <summary>Prints another text; the same text again costs nothing.</summary>
    public void SetLabel(string text)
    {
        // The rest mesh is tested too, because a first text equal to the label's initial one must
        // still be laid out and captured.
        if (label == null || (label.Text == text && labelRestMesh != null)) return;
        label.Text = text;
        // The layout has to be rebuilt before its vertices are read, or the rest mesh would hold
        // the former text.
        label.ForceMeshUpdate();
        labelRestMesh = [.. Enumerable.Range(0, label.SubMeshCount).Select(label.GetSubMeshVertices)];
        WarpInk();
    }

    public void Animate(float time)
    {
        if (clothMesh == null) return;
        currentTime = time;
        // The yaw swings between -21 and -15 degrees; the other two angles are fixed.
        Transform.LocalRotation = MathUtil.Euler(12, 3 * MathF.Sin(0.45f * time) - 18, -2);
        for (var i = 0; i <= Rows; i++)
        {
            var v = i / (float)Rows;
            for (var j = 0; j <= Columns; j++)
            {
                var u = j / (float)Columns;
                var x = Width * u;
                var edge = MathF.Abs(2 * v - 1);
                // The factor 1 - u narrows the cloth: at the mast (u = 0) y runs from -0.75 to
                // 0.75, at the tip it closes on a point that sags by 0.16. The small sine ripples
                // the upper and lower edges, fading to nothing at the middle row and at the mast.
                var y = (v - 0.5f) * Height * (1 - u) - 0.16f * u + edge * edge * u * 0.018f * MathF.Sin(9 * v + 47 * u) + FlutterHeight(x);
                vertices[i * (Columns + 1) + j] = new Vector3(x, y, ClothDepth(x, y));
            }
        }
        // The reshaped points go to the mesh before the normals are worked out from them.
        clothMesh.Vertices = vertices;
        clothMesh.RecalculateNormals();
        WarpInk();
    }

    /// <summary>
    /// Position from mast (0) to tip (1). The clamp makes ink left of the mast edge stay still and
    /// ink beyond the tip move like the tip.
    /// </summary>
    static float Along(float x) => System.Math.Clamp(x / Width, 0, 1);

    /// <summary>
    /// Vertical lift, growing with the square of the distance so the mast edge stays fixed: at most
    /// 0.075 at the tip, and a quarter of that halfway.
    /// </summary>
    public float FlutterHeight(float x)
    {
        var s = Along(x);
        return s * s * 0.075f * MathF.Sin(7 * s - 2.2f * currentTime);
    }

    /// <summary>
    /// Displacement in z as the sum of two waves, at most 0.26 at the tip and none at the mast. It
    /// depends on y, so callers pass the height with the flutter already added.
    /// </summary>
    public float ClothDepth(float x, float y)
    {
        var s = Along(x);
        return s * (0.06f * MathF.Sin(17 * s - 4.1f * currentTime) + 0.2f * MathF.Sin(1.3f * y + 9 * s - 3 * currentTime));
    }

    /// <summary>Bends the printed text from its rest shape by the cloth functions at the label's place.</summary>
    public void WarpInk()
    {
        if (label == null || labelRestMesh == null) return;
        var offset = label.Transform.LocalPosition;
        // The smaller count guards both lists against an index past the end.
        var count = System.Math.Min(label.SubMeshCount, labelRestMesh.Count);
        for (var m = 0; m < count; m++)
        {
            var rest = labelRestMesh[m];
            // The buffer only grows; the span below cuts it to this submesh, so leftovers of a
            // longer one are not sent.
            if (inkBuffer.Length < rest.Length) inkBuffer = new Vector3[rest.Length];
            var bent = inkBuffer.AsSpan(0, rest.Length);
            for (var k = 0; k < rest.Length; k++)
            {
                var (a, b, c) = (rest[k].X, rest[k].Y, rest[k].Z);
                // Adding the label's offset turns text coordinates into cloth coordinates. This
                // holds only while the label is neither turned nor scaled against the pennant.
                var lifted = b + FlutterHeight(a + offset.X);
                bent[k] = new Vector3(a, lifted, c + ClothDepth(a + offset.X, lifted + offset.Y));
            }
            label.SetSubMeshVertices(m, bent);
        }
    }

    /// <summary>
    /// May run twice, first from SeaVortex.ReleaseVisual and again from OnDestroy; the fields are
    /// null by then and Release ignores null.
    /// </summary>
    public void Dispose()
    {
        PortalVisualObjects.Release(clothMesh);
        PortalVisualObjects.Release(tieMesh);
        PortalVisualObjects.Release(inkMaterial);
        (clothMesh, tieMesh, inkMaterial, labelRestMesh) = (null, null, null, null);
    }

    protected override void OnDestroy() => Dispose();
}
