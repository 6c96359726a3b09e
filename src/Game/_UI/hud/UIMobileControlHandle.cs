using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>The editor's handle over one touch button: dragging it moves the button.</summary>
public sealed class UIMobileControlHandle : Behaviour, IPointerDownHandler, IDragHandler
{
    public UIMobileControlLayout? layout;
    public UIMobileControlLayout.Entry? entry;

    public void OnPointerDown(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (layout != null && entry != null) layout.Drag(entry, e.Position, e.Delta);
    }
}
