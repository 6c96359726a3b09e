namespace Zav.Engine.UI;

/// <summary>The dragged pointer moved.</summary>
public interface IDragHandler : IEventHandler
{
    void OnDrag(PointerEventData e);
}
