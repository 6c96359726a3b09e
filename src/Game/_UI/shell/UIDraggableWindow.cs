using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>A window moved by dragging it, kept inside its canvas; pressing it brings it to the front.</summary>
public sealed class UIDraggableWindow : Behaviour, IPointerDownHandler, IDragHandler
{
    public RectTransform? target;
    public RectTransform? canvasRect;
    public Vector2 startAnchoredPos;
    public Vector2 pointerStart;

    protected override void Awake()
    {
        target ??= Transform as RectTransform;
        canvasRect ??= GetComponentInParent<Canvas>()?.Transform as RectTransform;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (target == null || canvasRect == null) return;
        target.SetAsLastSibling();
        startAnchoredPos = target.AnchoredPosition;
        canvasRect.ScreenPointToLocal(e.Position, out pointerStart);
    }

    public void OnDrag(PointerEventData e)
    {
        if (target == null || canvasRect == null || !canvasRect.ScreenPointToLocal(e.Position, out var pointer)) return;
        target.AnchoredPosition = startAnchoredPos + (pointer - pointerStart);
        ClampToCanvas();
    }

    /// <summary>Keeps the anchored position within half the room the canvas leaves; a window larger than the canvas ends at the upper bound.</summary>
    public void ClampToCanvas()
    {
        if (target == null || canvasRect == null) return;
        var hx = (canvasRect.Size.X - target.Size.X) * 0.5f;
        var hy = (canvasRect.Size.Y - target.Size.Y) * 0.5f;
        var p = target.AnchoredPosition;
        target.AnchoredPosition = new Vector2(Math.Min(Math.Max(p.X, -hx), hx), Math.Min(Math.Max(p.Y, -hy), hy));
    }
}
