namespace Zav.Engine.UI;

/// <summary>Press and release on the object without a drag elsewhere in between.</summary>
public interface IPointerClickHandler : IEventHandler
{
    void OnPointerClick(PointerEventData e);
}
