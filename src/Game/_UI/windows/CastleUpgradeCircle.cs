using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// A filled white disc as a 64-triangle fan with uvs over the unit square, used as the circular
/// mask of the forge's skill artwork. It takes no pointer hits.
/// </summary>
public sealed class CastleUpgradeCircle : Graphic
{
    public const int Segments = 64;

    public CastleUpgradeCircle() => RaycastTarget = false;

    protected override void OnPopulateMesh(UiMesh target)
    {
        var r = RectTransform.Rect;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var radius = MathF.Min(r.Width, r.Height) / 2;
        var hub = target.AddVertex(centre, Color.White, new Vector2(0.5f));
        for (var k = 0; k <= Segments; k++)
        {
            var a = MathF.Tau * k / Segments;
            var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
            target.AddVertex(centre + direction * radius, Color.White, 0.5f * direction + new Vector2(0.5f));
        }
        for (var k = 0; k < Segments; k++) target.AddTriangle(hub, hub + 1 + k, hub + 2 + k);
    }
}
