/*
 * Builds the vortex's geometry and its buoy. BuildMesh makes either the flat quad or the minimap
 * disc, the latter from AddRing and AddArm; both of these and AddCylinder append to lists handed
 * in by the caller and take their indices from AddVertex, so several shapes can share one mesh.
 * CreateBuoy hangs a body under the buoy object, from the template if there is one and from
 * stacked cylinders otherwise, then adds the flag with its pennant. It runs from CreateVisual,
 * after the vortex material has been picked, because the fallback body may need that material.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

public sealed partial class SeaVortex
{
    public const int RingSegments = 96;
    public const int ArmPoints = 73;
    public const int CylinderSegments = 16;
    /// <summary>Texture coordinates beyond the whirlpool quad's ±1: the vortex shader draws the disc's vertex colours as they are.</summary>
    static readonly Vector3 discUvw = new(2, 2, 0);

    /// <summary>The buoy's fallback body: (radius, height, bottom, colour, top radius; negative = the radius).</summary>
    static readonly (float radius, float height, float bottom, Color color, float top)[] fallbackCylinders =
    [
        (1.15f, 0.36f, -0.12f, new Color(0.16f, 0.19f, 0.18f), 1.25f),
        (1.25f, 0.31f, 0.24f, new Color(0.58f, 0.17f, 0.1f), 0.98f),
        (0.98f, 0.18f, 0.55f, new Color(0.76f, 0.71f, 0.55f), 0.82f),
        (0.82f, 0.19f, 0.73f, new Color(0.58f, 0.17f, 0.1f), 0.62f),
        (0.62f, 0.2f, 0.92f, new Color(0.24f, 0.28f, 0.25f), 0.42f),
        (0.075f, 4.9f, 1.1f, new Color(0.46f, 0.43f, 0.31f), -1),
    ];

    /// <summary>The whirlpool quad (false), drawn inside by the shader, or the minimap disc of rings and arms (true).</summary>
    public Mesh BuildMesh(bool bright)
    {
        var r = outerRadius;
        if (!bright)
        {
            var quad = new Mesh { Name = "Sea Vortex (runtime)" };
            // The quad reaches 1.4 times the radius, 11.2 for a radius of 8. Its coordinates run
            // to ±1 at the edge, so the outer radius lies at 1 / 1.4, about 0.71.
            var e = 1.4f * r;
            quad.Vertices = [new(-e, 0, -e), new(-e, 0, e), new(e, 0, e), new(e, 0, -e)];
            quad.Uvw = [new(-1, -1, 1), new(-1, 1, 1), new(1, 1, 1), new(1, -1, 1)];
            quad.Colors = [Color.White, Color.White, Color.White, Color.White];
            quad.SetTriangles([0, 1, 2, 0, 2, 3]);
            quad.RecalculateNormals();
            return quad;
        }
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        // A wide ring whose alpha falls from 0.9 to 0 at the rim, with a narrower, nearly opaque
        // one laid over it.
        AddRing(0.76f * r, r, RingSegments, new Color(0.85f, 0.83f, 0.72f, 0.9f), new Color(0.85f, 0.83f, 0.72f, 0), vertices, colors, triangles);
        AddRing(0.82f * r, 0.96f * r, RingSegments, new Color(0.92f, 0.9f, 0.8f, 1), new Color(0.82f, 0.8f, 0.7f, 0.95f), vertices, colors, triangles);
        for (var k = 0; k < 4; k++) AddArm(k, vertices, colors, triangles);
        var disc = new Mesh { Name = "Minimap Vortex (runtime)", Vertices = [.. vertices], Colors = [.. colors] };
        disc.Uvw = Enumerable.Repeat(discUvw, vertices.Count).ToArray();
        disc.SetTriangles([.. triangles]);
        disc.RecalculateNormals();
        return disc;
    }

    /// <summary>
    /// Adds one spiral arm as a strip of 73 vertex pairs. The four arms start a quarter turn apart,
    /// and each winds 1.25 turns while its radius grows from 0.13 to 0.92 of the outer radius.
    /// </summary>
    void AddArm(int k, List<Vector3> vertices, List<Color> colors, List<int> triangles)
    {
        var r0 = 0.13f * outerRadius;
        var r1 = 0.92f * outerRadius;
        for (var n = 0; n < ArmPoints; n++)
        {
            var t = n / (float)(ArmPoints - 1);
            var radius = r0 + t * (r1 - r0);
            // Half the strip's width: it grows along the arm (0.44 at t = 0.5) until t = 8/9, then
            // shrinks to a point at t = 1. It does not scale with outerRadius.
            var w = MathF.Min(9 * (1 - t), 1) * (0.18f + 0.52f * t);
            var a = k * MathF.PI / 2 + 2.5f * MathF.PI * t;
            // The sine fades the arm out at both ends, with its greatest alpha of 0.88 in the
            // middle.
            var colour = new Color(0.9f, 0.88f, 0.78f, 0.88f * MathF.Sin(MathF.PI * t));
            var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
            // The two vertices lie w to either side of the spiral's point, along the circle's
            // tangent. The first has index m and its partner m + 1, so m - 2 and m - 1 are the
            // pair before.
            var m = AddVertex(new Vector3(radius * cos + w * sin, 0.03f, radius * sin - w * cos), colour, vertices, colors);
            AddVertex(new Vector3(radius * cos - w * sin, 0.03f, radius * sin + w * cos), colour, vertices, colors);
            if (n > 0) triangles.AddRange([m - 2, m, m - 1, m - 1, m, m + 1]);
        }
    }

    /// <summary>
    /// Appends a flat band whose height rises slightly with the radius. It lays segments + 1 pairs,
    /// the last on top of the first, which closes the band without wrapping indices: 96 segments
    /// give 194 vertices. The segment count must be above zero.
    /// </summary>
    public static void AddRing(float inner, float outer, int segments, Color inside, Color outside, List<Vector3> vertices, List<Color> colors, List<int> triangles)
    {
        for (var i = 0; i <= segments; i++)
        {
            var angle = 2 * MathF.PI * i / segments;
            var (cos, sin) = (MathF.Cos(angle), MathF.Sin(angle));
            var s = AddVertex(new Vector3(inner * cos, 0.015f * inner, inner * sin), inside, vertices, colors);
            AddVertex(new Vector3(outer * cos, 0.015f * outer, outer * sin), outside, vertices, colors);
            if (i > 0) triangles.AddRange([s - 2, s, s - 1, s - 1, s, s + 1]);
        }
    }

    /// <summary>Adds a vertex with its colour and returns its index.</summary>
    public static int AddVertex(Vector3 position, Color color, List<Vector3> vertices, List<Color> colors)
    {
        vertices.Add(position);
        colors.Add(color);
        return vertices.Count - 1;
    }

    /// <summary>A cylinder (or cone stump) of 16 sides with a top cap and no bottom.</summary>
    public static void AddCylinder(float radius, float height, float bottom, Color color, List<Vector3> vertices, List<Color> colors, List<int> triangles, float topRadius = -1)
    {
        var top = topRadius < 0 ? radius : topRadius;
        // The lists may already hold other cylinders, so every index counts from here.
        var first = vertices.Count;
        for (var i = 0; i < CylinderSegments; i++)
        {
            var angle = 2 * MathF.PI * i / CylinderSegments;
            var (cos, sin) = (MathF.Cos(angle), MathF.Sin(angle));
            AddVertex(new Vector3(radius * cos, bottom, radius * sin), color, vertices, colors);
            AddVertex(new Vector3(top * cos, bottom + height, top * sin), color, vertices, colors);
        }
        var centre = AddVertex(new Vector3(0, bottom + height, 0), color, vertices, colors);
        for (var i = 0; i < CylinderSegments; i++)
        {
            var b = first + 2 * i;
            var t = b + 1;
            // The remainder brings the last side back to the first pair: i = 15 gives b2 = first.
            var b2 = first + 2 * ((i + 1) % CylinderSegments);
            var t2 = b2 + 1;
            // Two triangles for the side and one for the cap, whose rim shares the side's top
            // vertices.
            triangles.AddRange([b, t, b2, b2, t, t2, centre, t2, t]);
        }
    }

    /// <summary>The destination buoy with its body and flag; none without a destination map.</summary>
    public void CreateBuoy()
    {
        // With no buoy made, LateUpdate stops after the surface.
        if (Portal is not { destinationMap: { } destination }) return;
        buoy = PortalVisualObjects.Child(Transform, BuoyName, Vector3.Zero, PortalVisualObjects.VisualLayer);
        var position = Transform.Position;
        // A phase from the place keeps neighbouring buoys out of step: x = 100, z = 50 gives 17 +
        // 5.5 = 22.5.
        motionPhase = 0.17f * position.X + 0.11f * position.Z;
        // Loaded before the body, since AddFallbackBody draws with it.
        buoyMaterial = Material.Load(BuoyMaterialPath);
        var flagHeight = AddTemplateBody() ? TemplateFlagHeight : AddFallbackBody();
        flag = PortalVisualObjects.Child(buoy.Transform, FlagName, new Vector3(0, flagHeight, 0), PortalVisualObjects.VisualLayer);
        // Halves the pennant from 3.5 by 1.5 to 1.75 by 0.75.
        flag.Transform.LocalScale = new Vector3(0.5f);
        pennant = flag.AddComponent<PortalPennant>();
        pennant.Initialize(DestinationLabel, destination.Name);
        UpdateBuoyMotion(0);
    }

    bool AddTemplateBody()
    {
        if (ObjectTemplates.Find(BuoyTemplateName) is not { } template) return false;
        var body = PortalVisualObjects.Own(template.Instantiate(buoy!.Transform));
        body.Name = TemplateBodyName;
        // Multiplied, not set, so the template's own proportions survive.
        body.Transform.LocalScale *= BodyScale;
        return true;
    }

    /// <summary>
    /// Joins the table's cylinders into one mesh and returns the height for the flag. The mast ends
    /// at 1.1 + 4.9 = 6, which BodyScale brings to 2.1, so the flag's middle at 1.785 sits below
    /// its top.
    /// </summary>
    float AddFallbackBody()
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        foreach (var (radius, height, bottom, color, top) in fallbackCylinders)
            AddCylinder(radius, height, bottom, color, vertices, colors, triangles, top);
        buoyMesh = PortalVisualObjects.Own(new Mesh { Name = "Destination Buoy (runtime)", Vertices = [.. vertices], Colors = [.. colors] });
        buoyMesh.SetTriangles([.. triangles]);
        buoyMesh.RecalculateNormals();
        var body = PortalVisualObjects.Child(buoy!.Transform, FallbackBodyName, Vector3.Zero, PortalVisualObjects.VisualLayer);
        body.Transform.LocalScale = new Vector3(BodyScale);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = buoyMesh;
        // Without the buoy material the body borrows the vortex's.
        renderer.Material = buoyMaterial ?? material;
        return FallbackFlagHeight;
    }
}
