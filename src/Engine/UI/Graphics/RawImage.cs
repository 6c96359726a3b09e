using System.Numerics;

namespace Zav.Engine.UI;

/// <summary>A whole texture (a render texture, a picture made in code) in the node's rectangle, with a uv rectangle (y up, 0..1).</summary>
public sealed class RawImage : Graphic
{
    UiTexture? texture;
    UiRect uvRect = new(0, 0, 1, 1);

    public UiTexture? Texture { get => texture; set { texture = value; SetVerticesDirty(); } }
    public UiRect UvRect { get => uvRect; set { uvRect = value; SetVerticesDirty(); } }

    public override UiTexture? MainTexture => texture;

    protected override void OnPopulateMesh(UiMesh target)
    {
        var r = RectTransform.Rect;
        target.AddQuad(r.Min, r.Max, Color, new Vector2(uvRect.X, 1 - uvRect.Y), new Vector2(uvRect.XMax, 1 - uvRect.YMax));
    }
}
