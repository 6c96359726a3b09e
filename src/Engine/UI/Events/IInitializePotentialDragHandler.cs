namespace Zav.Engine.UI;

/// <summary>A press that may become a drag; a handler may switch the drag threshold off.</summary>
public interface IInitializePotentialDragHandler : IEventHandler
{
    void OnInitializePotentialDrag(PointerEventData e);
}
