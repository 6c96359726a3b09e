namespace Zav.Engine.UI;

/// <summary>The dragged pointer was released.</summary>
public interface IEndDragHandler : IEventHandler
{
    void OnEndDrag(PointerEventData e);
}
