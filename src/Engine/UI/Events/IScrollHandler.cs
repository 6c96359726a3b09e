namespace Zav.Engine.UI;

/// <summary>The wheel turned over the object.</summary>
public interface IScrollHandler : IEventHandler
{
    void OnScroll(PointerEventData e);
}
