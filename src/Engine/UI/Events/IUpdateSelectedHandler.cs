namespace Zav.Engine.UI;

/// <summary>The selected object gets the frame's keys and typed characters.</summary>
public interface IUpdateSelectedHandler : IEventHandler
{
    void OnUpdateSelected(UiInput input);
}
