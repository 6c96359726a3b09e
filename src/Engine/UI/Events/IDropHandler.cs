namespace Zav.Engine.UI;

/// <summary>A drag was released over the object.</summary>
public interface IDropHandler : IEventHandler
{
    void OnDrop(PointerEventData e);
}
