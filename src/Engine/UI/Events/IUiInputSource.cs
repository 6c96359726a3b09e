namespace Zav.Engine.UI;

/// <summary>Fills the UI's input at the start of each frame's UI pass (the window's input layer).</summary>
public interface IUiInputSource
{
    void Sample(UiInput input);
}
