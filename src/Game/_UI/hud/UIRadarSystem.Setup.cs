using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;

namespace Zav.Game.UI;

// The generated blip sprites and the minimap camera that shows only the sea and the islands.
public sealed partial class UIRadarSystem
{
    public const int SpritePixels = 32;
    public const string WaterLayer = "Water";
    const float DiscRadius = 14.08f;
    static readonly Vector2 DiscCentre = new(15.5f, 15.5f);
    static readonly Vector2 Tip = new(16, 30), LeftFoot = new(5, 3), Notch = new(16, 9), RightFoot = new(27, 3);

    static readonly Lazy<Sprite> circle = new(() => Paint(CirclePixel, "radar circle"));
    static readonly Lazy<Sprite> triangle = new(() => Paint(TrianglePixel, "radar arrow"));

    /// <summary>A white disc with a soft edge, shared with the route marker.</summary>
    public static Sprite CircleSprite => circle.Value;
    /// <summary>A white arrowhead pointing up, with a notch at its base.</summary>
    public static Sprite TriangleSprite => triangle.Value;

    public void GenerateProceduralSprites()
    {
        circleSprite ??= CircleSprite;
        triangleSprite ??= TriangleSprite;
    }

    /// <summary>The disc's pixel at (x, y), y up: white, its alpha falling off over about one pixel at the rim.</summary>
    public static Color CirclePixel(int x, int y) =>
        new(1, 1, 1, Math.Clamp(DiscRadius - Vector2.Distance(new Vector2(x, y), DiscCentre) + 0.5f, 0, 1));

    /// <summary>The arrow's pixel at (x, y), y up: opaque white inside either half of the head.</summary>
    public static Color TrianglePixel(int x, int y)
    {
        var p = new Vector2(x, y);
        var inside = IsPointInTriangle(p, Tip, LeftFoot, Notch) || IsPointInTriangle(p, Tip, Notch, RightFoot);
        return inside ? Color.White : new Color(1, 1, 1, 0);
    }

    /// <summary>Inside unless the point lies on opposite sides of two edges; a point on an edge is inside.</summary>
    public static bool IsPointInTriangle(Vector2 point, Vector2 a, Vector2 b, Vector2 c)
    {
        var (d1, d2, d3) = (Sign(point, a, b), Sign(point, b, c), Sign(point, c, a));
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    public static float Sign(Vector2 p, Vector2 q, Vector2 r) => (p.X - r.X) * (q.Y - r.Y) - (q.X - r.X) * (p.Y - r.Y);

    // Textures are stored from the top row; the pixel rules count y upwards.
    static Sprite Paint(Func<int, int, Color> pixel, string name)
    {
        var pixels = new Color[SpritePixels * SpritePixels];
        for (var y = 0; y < SpritePixels; y++)
            for (var x = 0; x < SpritePixels; x++)
                pixels[(SpritePixels - 1 - y) * SpritePixels + x] = pixel(x, y);
        var sprite = UiGeometry.SpriteFromPixels(SpritePixels, SpritePixels, pixels, name: name);
        sprite.Texture.Filter = TextureFilter.Bilinear;
        return sprite;
    }

    /// <summary>
    /// Puts the map grounds and the islands into "TerrainMinimap" and lets the minimap camera draw
    /// only that layer and "Water", so ships, labels and effects stay off the radar's background.
    /// </summary>
    public void SetupCleanMinimapCamera()
    {
        minimapCamera ??= World!.Scene.FindWithTag(MinimapCameraClamped.Tag)?.GetComponent<Camera>();
        if (minimapCamera == null) return;
        var terrainLayer = Layers.NameToLayer(MapLayerNames.TerrainMinimap);
        if (terrainLayer >= 0) MoveToMinimapLayer(World!.Scene, terrainLayer);
        minimapCamera.CullingMask = Layers.GetMask(WaterLayer, MapLayerNames.TerrainMinimap);
    }

    static void MoveToMinimapLayer(Scene scene, int layer)
    {
        foreach (var ground in scene.FindObjectsOfType<TerrainCollider>())
            if (ground.SceneObject.ActiveInHierarchy) ground.SceneObject.Layer = layer;
        for (var a = 1; a <= 4; a++)
            for (var b = 1; b <= 4; b++)
                if (scene.Find($"Map {a}-{b}") is { } map) map.Layer = layer;
        foreach (var o in scene.AllObjects())
            if (o.ActiveInHierarchy && IsIslandName(o.Name)) MoveIsland(o, layer);
    }

    static bool IsIslandName(string name) =>
        name.Contains("ada", StringComparison.OrdinalIgnoreCase) || name.Contains("island", StringComparison.OrdinalIgnoreCase);

    // The island and the meshes drawn under it, except those of an entity or an interface standing on it.
    static void MoveIsland(SceneObject island, int layer)
    {
        island.Layer = layer;
        foreach (var renderer in island.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (renderer.SceneObject.GetComponentInParent<Entity>(includeInactive: true) == null
                && renderer.SceneObject.GetComponentInParent<Canvas>(includeInactive: true) == null)
                renderer.SceneObject.Layer = layer;
    }
}
