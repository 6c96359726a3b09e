using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Rendering;

/// <summary>
/// A component that draws something. Its world bounds come from CPU data, so a server can read
/// them; drawing happens only through a client's cameras. Order: the material's queue, then
/// <see cref="SortingOrder"/>; transparent queues draw back to front.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material[] materials = [];

    /// <summary>The materials, one per sub-mesh (the last one serves any further sub-meshes).</summary>
    public Material[] Materials
    {
        get => materials;
        set => materials = value ?? [];
    }

    /// <summary>The first material, shared with every renderer that uses it.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => materials = value == null ? [] : materials.Length <= 1 ? [value] : [value, .. materials[1..]];
    }

    /// <summary>Per-renderer overrides of the materials' properties (tint, texture, shader values).</summary>
    public MaterialPropertyBlock? PropertyBlock { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Whether any camera drew it in the last drawn frame (false on a server).</summary>
    public bool IsVisible { get; internal set; }
    internal bool visibleLastFrame;

    int hooksCheckedAtVersion = -1;
    bool hasWillRenderHook;

    /// <summary>Whether a component of the object answers OnWillRenderObject (looked up again when its components change).</summary>
    internal bool HasWillRenderHook
    {
        get
        {
            var target = SceneObject;
            if (target.ComponentsVersion != hooksCheckedAtVersion)
            {
                hasWillRenderHook = WillRenderHooks.AnyOn(target);
                hooksCheckedAtVersion = target.ComponentsVersion;
            }
            return hasWillRenderHook;
        }
    }

    /// <summary>The box around what is drawn, in the renderer's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The world box around what is drawn (the local box's corners transformed).</summary>
    public virtual Bounds Bounds => TransformBounds(LocalBounds, Transform.LocalToWorldMatrix);

    /// <summary>The queue of the renderer's first material (opaque geometry without one).</summary>
    public int Queue => Material?.Queue ?? RenderQueue.Geometry;

    protected internal override void OnEnable() => RenderPipeline.Of(World!).Register(this);

    protected internal override void OnDisable()
    {
        IsVisible = visibleLastFrame = false;
        RenderPipeline.Of(World!).Unregister(this);
    }

    /// <summary>A copied renderer gets its own overrides, so changing one copy leaves the others alone.</summary>
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        if (PropertyBlock == null) return;
        var own = new MaterialPropertyBlock();
        own.CopyFrom(PropertyBlock);
        PropertyBlock = own;
    }

    /// <summary>Draws for a camera (only called on a client, between the camera's begin and end).</summary>
    internal abstract void Draw(RenderContext context);

    /// <summary>Whether a world ray meets what is drawn, and how far along it.</summary>
    public virtual bool Raycast(Ray ray, out float distance) => Bounds.IntersectRay(ray.Origin, ray.Direction, out distance);

    internal Material MaterialFor(int subMesh) =>
        materials.Length == 0 ? RenderContext.DefaultMaterial : materials[System.Math.Min(subMesh, materials.Length - 1)];

    public static Bounds TransformBounds(Bounds local, Matrix4x4 matrix)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? local.Min.X : local.Max.X,
                (i & 2) == 0 ? local.Min.Y : local.Max.Y,
                (i & 4) == 0 ? local.Min.Z : local.Max.Z);
            var p = Vector3.Transform(corner, matrix);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }
}
