using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>
/// Something drawn in a node's rectangle. The mesh is built in local space by
/// <see cref="OnPopulateMesh"/> and kept until the graphic is marked dirty (a property change, a
/// new size); subclasses draw code-made shapes by overriding it and calling
/// <see cref="SetVerticesDirty"/> when their own inputs change.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color color = Color.White;
    [NotCloned] UiMesh? mesh;
    [NotCloned] bool verticesDirty = true;
    [NotCloned] Vector2 meshSize;
    [NotCloned] Vector2 meshPivot;

    public Color Color
    {
        get => color;
        set { if (color == value) return; color = value; SetVerticesDirty(); }
    }

    /// <summary>A tint set by the control that owns the graphic (its state colour), multiplied with the colour when drawn.</summary>
    [NotCloned] public Color Tint = Color.White;

    /// <summary>Whether the graphic takes pointer hits (its node then receives pointer events).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"[UI] graphic on \"{Name}\" needs a RectTransform");

    /// <summary>The texture the mesh's uv coordinates refer to, or none for plain colour.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Rebuild the mesh before the next draw.</summary>
    public void SetVerticesDirty() => verticesDirty = true;

    /// <summary>
    /// Asks for a layout pass after a size preference changed, when anything reads it: a fitter or
    /// group on this node, or a group on the parent (a label in a fixed row changes no layout).
    /// </summary>
    public void SetLayoutDirty()
    {
        if (!HasObject || Transform is not RectTransform rt) return;
        if (ReadByLayout(rt)) rt.MarkLayoutDirty();
    }

    static bool ReadByLayout(RectTransform rt)
    {
        if (rt.SceneObject.GetComponent<ContentSizeFitter>() != null || rt.SceneObject.GetComponent<LayoutGroup>() != null) return true;
        return rt.Parent?.SceneObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true };
    }

    protected internal override void OnEnable()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected internal override void OnDisable() => SetLayoutDirty();

    /// <summary>Fills the mesh in local space; the default is the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(UiMesh target)
    {
        var r = RectTransform.Rect;
        target.AddQuad(r.Min, r.Max, color);
    }

    /// <summary>The current mesh, rebuilt when dirty or when the rectangle changed.</summary>
    public UiMesh Mesh
    {
        get
        {
            var rt = RectTransform;
            if (mesh == null || verticesDirty || rt.Size != meshSize || rt.Pivot != meshPivot)
            {
                mesh ??= new UiMesh();
                mesh.Clear();
                OnPopulateMesh(mesh);
                verticesDirty = false;
                meshSize = rt.Size;
                meshPivot = rt.Pivot;
                MeshRebuilds++;
            }
            return mesh;
        }
    }

    /// <summary>How often the mesh was rebuilt (tests check that unchanged graphics are not rebuilt).</summary>
    [NotCloned] public int MeshRebuilds;

    /// <summary>Draws the graphic (and its outline when the node has one).</summary>
    internal virtual void Draw(UiDrawContext context)
    {
        var m = Mesh;
        context.Tint = Tint;
        var outline = GetComponent<Outline>();
        if (outline != null && outline.IsActiveAndEnabled)
            foreach (var offset in outline.Offsets)
                context.DrawMesh(m, MainTexture, offset, outline.EffectColor);
        context.DrawMesh(m, MainTexture);
    }

    /// <summary>Whether a screen point hits the graphic (its rectangle by default).</summary>
    public virtual bool IsRaycastHit(Vector2 screen) => RectTransform.ContainsScreenPoint(screen);
}
