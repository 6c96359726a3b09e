/*
 * Builds and toggles a procedural sand bed as a child of a water surface. Apply finds or adds the
 * component, and SetVisible builds the bed on first show, then only switches it on and off. Build
 * depends on its order: PlaceBed creates the object, LayRidges fills hills and turns, BuildMesh
 * samples them through Height, and BurySkeletons places its models by the same ridges. The hills
 * and turns lists run in parallel, one entry per ridge. The settings are shared by all instances,
 * while the mesh belongs to the component and is cleared with it.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Model.Settings;
using Zav.Game.Ops;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The sand bed under a terrain water's surface in the enhanced 3D look: built once, a 65 × 65
/// grid 8.5 units below the water top with nine smooth ridges laid out by the terrain's name (so
/// every client of a map sees the same bed), tinted with the water's deep colour, with a fish
/// skeleton buried at each ridge. The ocean shader learns whether a bed lies under a surface, and
/// the open sea where the terrain waters lie, so it can fade its own seabed tint there.
/// </summary>
public sealed partial class SubmergedSeabed : Behaviour
{
    public const string BedName = "Submerged sand ridges";
    public const string MeshName = "Local underwater sand geometry";
    public const string SkeletonPrefix = "Buried fish skeleton ";
    public const int GridSide = 65;
    public const int RidgeCount = 9;
    public const int MaxRects = 16;
    public const float MinimumSize = 20;
    public const float Depth = 8.5f;
    const float Margin = 24, TileSize = 9;

    static SubmergedSeabedSettings? settings;

    public SceneObject? bed;
    public Mesh? generatedMesh;
    public Renderer? water;
    public readonly List<Vector4> hills = [];
    public readonly List<float> turns = [];

    /// <summary>How many beds this component finished building (one at most).</summary>
    public int BuildCount { get; private set; }

    public static void Apply(SceneObject? surface, bool visible)
    {
        if (surface == null || ClientSettings.IsHeadless) return;
        var renderer = surface.GetComponent<Renderer>();
        if (!OceanSurface.Uses(renderer)) return;
        var seabed = surface.GetComponent<SubmergedSeabed>();
        if (seabed == null && visible) seabed = surface.AddComponent<SubmergedSeabed>();
        seabed?.SetVisible(renderer!, visible);
    }

    public void SetVisible(Renderer renderer, bool visible)
    {
        water = renderer;
        var show = visible && NavalWaterAppearance.Enhanced;
        // Build can return without a bed, for lack of sand or size; bed then stays null and the
        // next show tries again.
        if (show && bed == null) Build(renderer);
        bed?.SetActive(show);
        OceanSurface.Overrides(renderer).SetFloat("_RealSeabed", show && bed != null ? 1 : 0);
    }

    public void Build(Renderer renderer)
    {
        if (LoadSettings()?.SandMaterial is not { } sand) return;
        var bounds = renderer.Bounds;
        var sizeX = 2 * bounds.Extents.X;
        var sizeZ = 2 * bounds.Extents.Z;
        // Extents are half sizes, hence the doubling above. BedArea applies the same minimum, and
        // the two must agree or the open sea would be told of beds that are not there.
        if (sizeX < MinimumSize || sizeZ < MinimumSize) return;
        var top = bounds.Center.Y + bounds.Extents.Y;
        bed = PlaceBed(new Vector3(bounds.Center.X, top, bounds.Center.Z));
        LayRidges(new DeterministicRandom((ulong)SeedFor(SceneObject)), sizeX, sizeZ);
        generatedMesh = BuildMesh(sizeX, sizeZ, bounds.Center);
        var sandRenderer = bed.AddComponent<MeshRenderer>();
        sandRenderer.Mesh = generatedMesh;
        sandRenderer.Material = sand;
        var sandLook = SandOverrides(renderer, top);
        sandRenderer.PropertyBlock = sandLook;
        BurySkeletons(sandLook);
        BuildCount++;
    }

    SceneObject PlaceBed(Vector3 waterTop)
    {
        var created = new SceneObject(BedName) { Layer = Layers.IgnoreRaycast };
        created.Transform.SetParent(Transform, worldPositionStays: false);
        created.Transform.Position = waterTop;
        created.Transform.Rotation = Quaternion.Identity;
        var s = Transform.LossyScale;
        // The inverse scale cancels the parents' scale: a lossy scale of 2 gives 0.5, so one mesh
        // unit stays one world unit. The floor of 0.0001 avoids dividing by zero.
        created.Transform.LocalScale = new Vector3(1 / MathF.Max(MathF.Abs(s.X), 0.0001f), 1 / MathF.Max(MathF.Abs(s.Y), 0.0001f), 1 / MathF.Max(MathF.Abs(s.Z), 0.0001f));
        return created;
    }

    /// <summary>The terrain's name fixes the ridges: hash 17, then × 31 + each UTF-16 unit, sign bit cleared.</summary>
    public static int SeedFor(SceneObject start)
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            if (t.SceneObject.Name.StartsWith("Terrain ", StringComparison.Ordinal)) return SeedOf(t.SceneObject.Name);
        return 17;
    }

    public static int SeedOf(string name)
    {
        var hash = 17;
        // The name "A" gives 17 × 31 + 65 = 592. Long names overflow and wrap, which unchecked
        // guarantees whatever the build settings.
        unchecked { foreach (var u in name) hash = hash * 31 + u; }
        // Clearing the sign keeps Build's cast to ulong from turning a negative hash into a huge
        // seed.
        return hash & int.MaxValue;
    }

    public void LayRidges(DeterministicRandom random, float sizeX, float sizeZ)
    {
        hills.Clear();
        turns.Clear();
        for (var k = 0; k < RidgeCount; k++)
        {
            // Five draws per ridge in a fixed order: adding, dropping or swapping one changes the
            // beds that existing names give.
            var r1 = random.NextDouble(); var r2 = random.NextDouble(); var r3 = random.NextDouble();
            var r4 = random.NextDouble(); var r5 = random.NextDouble();
            // Centres stay within 38% of the size from the middle, so a water 100 wide gives -38
            // to 38; lengths run from 8 to 16 and widths from 13 to 25.
            hills.Add(new Vector4((float)(sizeX * (0.76 * r1 - 0.38)), (float)(sizeZ * (0.76 * r2 - 0.38)), (float)(8 + 8 * r3), (float)(13 + 12 * r4)));
            turns.Add((float)(Math.PI * r5));
        }
    }

    /// <summary>The bed's height below the water top at a point local to the bed.</summary>
    public float Height(float x, float z)
    {
        var highest = 0f;
        for (var k = 0; k < hills.Count; k++)
        {
            var (cx, cz, length, width) = (hills[k].X, hills[k].Y, hills[k].Z, hills[k].W);
            var (cos, sin) = (MathF.Cos(turns[k]), MathF.Sin(turns[k]));
            var dx = x - cx; var dz = z - cz;
            var u = (dx * cos + dz * sin) / length;
            var v = (dz * cos - dx * sin) / width;
            // A main hump plus a small off-centre bump. At the centre u and v are 0, giving 6.2 +
            // 0.8 × 0.36, about 6.5, or a height near -2.0.
            var ridge = 6.2f * MathF.Exp(-(2.8f * u * u + 1.5f * v * v)) + 0.8f * MathF.Exp(-(5 * (u - 0.42f) * (u - 0.42f) + 3 * (v + 0.22f) * (v + 0.22f)));
            // Taking the highest instead of the sum keeps overlapping ridges under 7, so the bed
            // stays at least 1.5 below the water top.
            highest = MathF.Max(highest, ridge);
        }
        return highest - Depth;
    }

    Mesh BuildMesh(float sizeX, float sizeZ, Vector3 centre)
    {
        var last = GridSide - 1;
        var vertices = new Vector3[GridSide * GridSide];
        var uvs = new Vector2[vertices.Length];
        for (var i = 0; i < GridSide; i++)
            for (var j = 0; j < GridSide; j++)
            {
                // The margin adds 12 units on each side: a water 100 wide gets x from -62 to 62,
                // so the bed's edge lies beyond the water's.
                var x = (sizeX + Margin) * ((float)j / last - 0.5f);
                var z = (sizeZ + Margin) * ((float)i / last - 0.5f);
                vertices[i * GridSide + j] = new Vector3(x, Height(x, z), z);
                // World position drives the texture, so one tile spans 9 units whatever the size
                // of the water.
                uvs[i * GridSide + j] = new Vector2((centre.X + x) / TileSize, (centre.Z + z) / TileSize);
            }
        var triangles = new int[last * last * 6];
        var n = 0;
        for (var i = 0; i < last; i++)
            for (var j = 0; j < last; j++)
            {
                var k = i * GridSide + j;
                triangles[n++] = k; triangles[n++] = k + GridSide; triangles[n++] = k + 1;
                triangles[n++] = k + 1; triangles[n++] = k + GridSide; triangles[n++] = k + GridSide + 1;
            }
        var mesh = new Mesh { Name = MeshName, Vertices = vertices, Uvs = uvs };
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    static MaterialPropertyBlock SandOverrides(Renderer renderer, float top)
    {
        var tint = renderer.PropertyBlock != null && renderer.PropertyBlock.TryGetColor("_DeepWaterColor", out var own) ? own : default;
        // A missing or black own tint falls back to the material's colour; if the material has
        // none either, the tint stays as it was.
        if (MathF.Max(tint.R, MathF.Max(tint.G, tint.B)) <= 0 && renderer.Material!.TryGetColor("_DeepWaterColor", out var shared)) tint = shared;
        var look = new MaterialPropertyBlock();
        look.SetFloat("_WaterHeight", top);
        look.SetColor("_WaterTint", tint);
        return look;
    }

    void BurySkeletons(MaterialPropertyBlock sandLook)
    {
        var skeletons = settings!.fishSkeletons;
        if (skeletons.Count == 0) return;
        for (var k = 0; k < RidgeCount; k++)
        {
            // Templates are dealt out in turn: with two, ridges 1, 3 and 5 get the first. An empty
            // entry leaves its ridge bare, and the numbering in the names skips it.
            if (skeletons[k % skeletons.Count]?.Template is not { } template) continue;
            var skeleton = template.Instantiate(bed!.Transform);
            skeleton.Name = SkeletonPrefix + (k + 1);
            var (hx, hz) = (hills[k].X + 1.4f, hills[k].Y);
            // The height is sampled at the shifted point, not at the ridge's centre, so the
            // model's origin sits just above the sand there.
            skeleton.Transform.LocalPosition = new Vector3(hx, Height(hx, hz) + 0.12f, hz);
            skeleton.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turns[k]);
            foreach (var part in skeleton.GetComponentsInChildren<Renderer>(includeInactive: true)) part.PropertyBlock = CopyOf(sandLook);
            foreach (var t in skeleton.GetComponentsInChildren<Transform>(includeInactive: true)) t.SceneObject.Layer = Layers.IgnoreRaycast;
        }
    }

    static MaterialPropertyBlock CopyOf(MaterialPropertyBlock block)
    {
        var copy = new MaterialPropertyBlock();
        copy.CopyFrom(block);
        return copy;
    }

    /// <summary>
    /// A load that gives null is not kept, so the next call tries again.
    /// </summary>
    static SubmergedSeabedSettings? LoadSettings() => settings ??= GameContent.Load<SubmergedSeabedSettings>(SubmergedSeabedSettings.ResourcePath);

    // A bed is only looks: one that lands in a server's world stands down and shows in its telemetry.
    protected override void Awake() => HeadlessVisuals.Suppress(this);

    protected override void OnDestroy()
    {
        generatedMesh?.Clear();
        generatedMesh = null;
        HeadlessVisuals.Forget(this);
    }
}
