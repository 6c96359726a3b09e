using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>The title bar or handle of a window panel: dragging it moves the window (its parent), <see cref="OnClose"/> closes it.</summary>
public sealed class UIWindow : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum CloseOption { DoNothing = 0, DeactivateWindow = 1, DestroyWindow = 2 }

    static readonly WorldLocal<UIWindow?> dragged = new();

    public CloseOption onClose = CloseOption.DeactivateWindow;
    public Transform? window;

    /// <summary>The handle being dragged in this world, or none.</summary>
    public static UIWindow? currentlyDragged => World.CurrentOrNull is { } w ? dragged.Get(w) : null;

    protected override void Awake() => window = Transform.Parent;

    // The handle may have been moved under another window since.
    Transform? Window
    {
        get
        {
            if (window == null || window.IsDestroyed || window != Transform.Parent) window = Transform.Parent;
            return window;
        }
    }

    // The event system follows a drag's begin and every move with a drag event of the same pointer
    // movement, and moves before it ends one: moving only on the drag events keeps the window under the pointer.
    public void OnBeginDrag(PointerEventData e) => dragged.Set(World!, this);

    public void OnDrag(PointerEventData e) => HandleDrag(e);

    public void OnEndDrag(PointerEventData e)
    {
        if (dragged.Get(World!) == this) dragged.Set(World!, null);
    }

    void HandleDrag(PointerEventData e)
    {
        if (Window is not { } w) return;
        w.Position += new Vector3(e.Delta, 0);
    }

    public void OnClose()
    {
        if (Window is not { } w)
        {
            Log.Warning("[UIWindow] UIWindow cannot close because it has no parent window.");
            return;
        }
        if (onClose == CloseOption.DeactivateWindow) w.SceneObject.SetActive(false);
        else if (onClose == CloseOption.DestroyWindow) EngineObject.Destroy(w.SceneObject);
    }
}
