using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>The cauldron window as the captain's cauldron component feeds it on the client.</summary>
public interface IDodurBoilerWindow
{
    bool IsOpen { get; }

    /// <summary>Shows a won reward.</summary>
    void ShowResult(ScriptableItem item, int amount);

    void PlayUIEffect();

    /// <summary>Puts the text into the result panel and shows it; false when the window has no result text.</summary>
    bool ShowNoReward(string text);

    void OnCloseResultPanel();
}
