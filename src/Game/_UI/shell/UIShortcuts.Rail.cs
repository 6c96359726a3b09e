using Zav.Engine.UI;

namespace Zav.Game.UI;

// The bar's chat and settings buttons: chat shows and hides the chat window as its own toggle
// does; a settings button the HUD had to make itself (none of the settings window's) opens the
// settings window once one has registered itself.
public sealed partial class UIShortcuts
{
    public const string SettingsKey = "ui_shortcut_settings";
    public const string ChatKey = "ui_shortcut_chat";

    public Button? chatButton;
    public Button? keyListButton;

    void BindRailButtons()
    {
        chatButton?.OnClick.Set(() => UIChat.singleton?.TogglePanel());
        keyListButton?.OnClick.Set(() => ToggleMenuPanel(KeyListPanel.singleton?.panel));
    }
}
