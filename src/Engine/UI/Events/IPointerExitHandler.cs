namespace Zav.Engine.UI;

/// <summary>The pointer left the object and its children.</summary>
public interface IPointerExitHandler : IEventHandler
{
    void OnPointerExit(PointerEventData e);
}
