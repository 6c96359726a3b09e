namespace Zav.Engine.UI;

/// <summary>A pointer button went down over the object; the object that takes it also gets the up and, on release over it, the click.</summary>
public interface IPointerDownHandler : IEventHandler
{
    void OnPointerDown(PointerEventData e);
}
