using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// Shrinks a window laid out at one large size so that it fits inside its parent with a margin
/// (room for the menu bar below); never grows it past its own size.
/// </summary>
public sealed class UIScaleToFit : Behaviour
{
    public float margin = 16;
    public float bottomReserve = 64;

    protected override void LateUpdate()
    {
        if (Transform is not RectTransform rect || rect.ParentRect is not { } parent || rect.Width <= 0 || rect.Height <= 0) return;
        var scale = Math.Min(1, Math.Min((parent.Width - 2 * margin) / rect.Width, (parent.Height - 2 * margin - bottomReserve) / rect.Height));
        scale = Math.Max(0.1f, scale);
        if (rect.LocalScale.X != scale) rect.LocalScale = new Vector3(scale, scale, 1);
    }
}
