using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Ops;

namespace Zav.Game.Worlds;

/// <summary>
/// The client side of a capture object: while the pointer is over the object (and not over the
/// interface) the cursor shows <see cref="hoverCursor"/>; a click on it sails the ship to the
/// object (click-to-move asks for this component). A headless server stands it down and counts it.
/// </summary>
public sealed class CaptureObjectInteractable : Behaviour, IClickDestination
{
    public Texture? hoverCursor;
    /// <summary>The image's point on the pointer, in pixels from its top-left corner.</summary>
    public Vector2 cursorHotspot;
    public bool isHovering;
    public bool cursorSet;

    protected override void Awake()
    {
        base.Awake();
        HeadlessVisuals.Suppress(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        HeadlessVisuals.Suppress(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        HeadlessVisuals.Forget(this);
    }

    protected override void Update()
    {
        var over = PointerOverMe();
        if (over != isHovering)
        {
            isHovering = over;
            if (!over) ResetCursor();
        }
        if (!isHovering || hoverCursor == null) return;
        var overInterface = Utils.IsCursorOverUserInterface();
        if (overInterface && cursorSet) ResetCursor();
        else if (!overInterface && !cursorSet)
        {
            Cursor.SetCursor(hoverCursor, cursorHotspot);
            cursorSet = true;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        isHovering = false;
        if (cursorSet) ResetCursor();
    }

    /// <summary>The first collider under the pointer belongs to this object.</summary>
    bool PointerOverMe()
    {
        if (Camera.Main is not { } camera) return false;
        return Utils.PointerRaycast(camera.ScreenPointToRay(Input.MousePosition), out var hit)
            && hit.Collider?.SceneObject.GetComponentInParent<CaptureObjectInteractable>() == this;
    }

    /// <summary>Back to the system cursor (a headless world has none to reset).</summary>
    void ResetCursor()
    {
        cursorSet = false;
        if (World is { IsHeadless: false }) Cursor.Reset();
    }
}
