using System.Numerics;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>A whole texture (a render texture, a picture made in code) in the node's rectangle, with a uv rectangle (y up, 0..1).</summary>
public sealed class RawImage : Graphic
{
    Texture? texture;
    RenderTexture? renderTexture;
    Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set { texture = value; SetVerticesDirty(); } }
    /// <summary>A render target drawn in place of <see cref="Texture"/> (its image exists once the device made it).</summary>
    public RenderTexture? RenderTexture { get => renderTexture; set { renderTexture = value; SetVerticesDirty(); } }
    public Rect UvRect { get => uvRect; set { uvRect = value; SetVerticesDirty(); } }

    public override Texture? MainTexture => renderTexture?.Texture ?? texture;

    [Core.NotCloned] bool builtFlipped;

    protected override void OnPopulateMesh(UiMesh target)
    {
        var r = RectTransform.Rect;
        // Images are stored from the top row; render targets from the bottom row.
        builtFlipped = MainTexture?.IsRenderTarget ?? false;
        var bottom = builtFlipped ? uvRect.Y : 1 - uvRect.Y;
        var top = builtFlipped ? uvRect.YMax : 1 - uvRect.YMax;
        target.AddQuad(r.Min, r.Max, Color, new Vector2(uvRect.X, bottom), new Vector2(uvRect.XMax, top));
    }

    internal override void Draw(UiDrawContext context)
    {
        if ((MainTexture?.IsRenderTarget ?? false) != builtFlipped) SetVerticesDirty();
        base.Draw(context);
    }
}
