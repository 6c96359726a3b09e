namespace Zav.Game.UI;

/// <summary>
/// A window that opens and closes itself, closing the other menu windows through the bar when it
/// opens (the game-master tool is one); the bar finds it on the window object it knows or above it.
/// </summary>
public interface IToggleableWindow
{
    void TogglePanel();
}
