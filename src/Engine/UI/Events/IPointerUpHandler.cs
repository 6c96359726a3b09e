namespace Zav.Engine.UI;

/// <summary>The button that went down over the object was released (anywhere).</summary>
public interface IPointerUpHandler : IEventHandler
{
    void OnPointerUp(PointerEventData e);
}
