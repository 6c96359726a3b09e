using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Client;

namespace Zav.Game.Tests.Client;

/// <summary>
/// A hosting program on an empty data folder, as a newcomer meets it: hosting with a name that has
/// no account yet is refused and stops the host, yet both host buttons stay; the registration then
/// starts the own server, reaches the family cards and the sea; quitting saves once.
/// </summary>
public class HostFirstAccountTests
{
    [Fact]
    public void A_refused_host_keeps_its_buttons_and_the_registration_starts_the_own_server_up_to_the_sea()
    {
        using var host = new ClientScreenRig(host: true, environment: new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = "0",
            [LoginCredentialVault.BusAddressVariable] = "",
        });
        var login = host.Scene.Login;
        Assert.Equal(ServerInfo.LocalName, host.OnWorld(() => login.SelectedServerName));
        host.Type(login.accountInput!, "Ilkkaptan");
        host.Type(login.passwordInput!, "pw-ilk");
        host.Click(login.hostButton!);
        Assert.True(host.StepUntil(() => host.Scene.Popup.IsVisible && !host.Manager.isNetworkActive), string.Join("\n", host.Lines));
        Assert.Contains("invalid account", host.Scene.Popup.messageText!.Text);
        host.Frame(3);
        Assert.True(login.hostButton!.SceneObject.ActiveInHierarchy && login.hostButton.Interactable, "the host button went");
        Assert.True(login.dedicatedButton!.SceneObject.ActiveInHierarchy && login.dedicatedButton.Interactable, "the server button went");
        host.Click(host.Scene.Popup.panel!.GetComponentsInChildren<Button>().Single());

        var register = host.Scene.Register;
        host.Click(login.registerButton!);
        host.Type(register.accountInput!, "Ilkkaptan");
        host.Type(register.passwordInput!, "pw-ilk");
        host.Click(register.kvkkToggle!.TargetGraphic!);
        host.Click(register.agreementToggle!.TargetGraphic!);
        host.Click(register.confirmButton!);
        Assert.True(host.StepUntil(() => host.Scene.Creation.IsVisible), string.Join("\n", host.Lines));
        host.Click(host.Scene.Creation.beginButton!);
        Assert.True(host.StepUntil(() => host.OnWorld(() => Player.localPlayer) != null, 30), string.Join("\n", host.Lines));

        var saves = new List<string>();
        host.OnWorld(() =>
        {
            NetworkManagerMMO.ServerFinalSaveFinished += (ok, detail) => saves.Add(ok + " " + detail);
            NetworkManagerMMO.Quit(countdownCompleted: true);
            return 0;
        });
        Assert.True(host.StepUntil(() => host.World.IsQuitting || saves.Count > 0, 20), string.Join("\n", host.Lines));
        host.StepUntil(() => host.World.IsQuitting, 10);
        Assert.Equal(["True 1 player(s) saved"], saves);
    }
}
