using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.UI;

namespace Zav.Game.Server.Client;

/// <summary>
/// The older selection panel, shown only in a layout whose creation screen has no begin button:
/// its create button opens the creation screen while the account has room for a captain. Captains
/// are selected automatically by the manager, so start and delete do nothing here.
/// </summary>
public sealed class UICharacterSelection : Behaviour
{
    public UICharacterCreation? uiCharacterCreation;
    public UIConfirmation? uiConfirmation;
    public NetworkManagerMMO? manager;
    public SceneObject? panel;
    public Button? startButton;
    public Button? deleteButton;
    public Button? createButton;
    public Button? quitButton;

    NetworkManagerMMO? Manager => manager != null && !manager.IsDestroyed ? manager : NetworkManagerMMO.singleton;

    public void Hide() => panel?.SetActive(false);

    protected override void Update()
    {
        var m = Manager;
        if (panel == null || m == null) return;
        var creation = uiCharacterCreation;
        if (creation == null || creation.beginButton != null || m.state != NetworkState.Lobby || !creation.IsVisible)
        {
            panel.SetActive(false);
            return;
        }
        panel.SetActive(true);
        if (m.charactersAvailableMsg.characters is not { } characters) return;
        if (createButton != null)
        {
            createButton.Interactable = characters.Length < m.characterLimit;
            createButton.OnClick.Set(() =>
            {
                panel.SetActive(false);
                creation.Show();
            });
        }
        quitButton?.OnClick.Set(() => NetworkManagerMMO.Quit());
    }
}
