using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Rendering;

namespace Zav.Game.Tests.Client;

/// <summary>
/// A hosting program's window under Xvfb on an empty data folder, as a newcomer meets it, by the
/// window's input alone: "Sunucu kur" with a name that has no account yet is refused and stops the
/// host, yet both host buttons stay; "Kayıt Ol" then starts the own server, reaches the family cards
/// and the sea; quitting saves once. Kept as "host-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public class HostFirstAccountTests
{
    const string Captain = "Ilkkaptan";
    const string Password = "pw-ilk";

    [DisplayFact]
    public void A_refused_host_keeps_its_buttons_and_the_registration_starts_the_own_server_up_to_the_sea()
    {
        using var host = new ClientScreenRig(host: true, window: Hud.SeaViewWindowTests.OpenWindow, hud: true, environment: new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = "0",
            [LoginCredentialVault.BusAddressVariable] = "",
        });
        var input = host.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        host.OnWorld(() => host.Ui.InputSource = new InputStateSource(host.World));
        void Press(Component control)
        {
            input.MousePosition = host.CenterOf(control);
            host.Frame();
            input.Press(KeyCode.Mouse0);
            host.Frame();
            input.Release(KeyCode.Mouse0);
            host.Frame();
        }
        void TypeInto(InputField field, string text)
        {
            Press(field);
            input.Type(text);
            host.Frame();
        }

        var login = host.Scene.Login;
        Assert.Equal(ServerInfo.LocalName, host.OnWorld(() => login.SelectedServerName));
        TypeInto(login.accountInput!, Captain);
        TypeInto(login.passwordInput!, Password);
        Press(login.hostButton!);
        Assert.True(host.StepUntil(() => host.Scene.Popup.IsVisible && !host.Manager.isNetworkActive), string.Join("\n", host.Lines));
        Assert.Contains("Kayıt Ol", host.Scene.Popup.messageText!.Text);
        host.Frame(3);
        Assert.True(login.hostButton!.SceneObject.ActiveInHierarchy && login.hostButton.Interactable, "the host button went");
        Assert.True(login.dedicatedButton!.SceneObject.ActiveInHierarchy && login.dedicatedButton.Interactable, "the server button went");
        host.Shot("host-01-refused.png");
        Press(host.Scene.Popup.panel!.GetComponentsInChildren<Button>().Single());

        var register = host.Scene.Register;
        Press(login.registerButton!);
        TypeInto(register.accountInput!, Captain);
        TypeInto(register.passwordInput!, Password);
        Press(register.kvkkToggle!.TargetGraphic!);
        Press(register.agreementToggle!.TargetGraphic!);
        host.Shot("host-02-register.png");
        Press(register.confirmButton!);
        Assert.True(host.StepUntil(() => host.Scene.Creation.IsVisible), string.Join("\n", host.Lines));
        host.Shot("host-03-family.png");
        Press(host.Scene.Creation.beginButton!);
        Assert.True(host.StepUntil(() => host.OnWorld(() => Player.localPlayer) != null && !host.Scene.Loading.IsVisible, 30), string.Join("\n", host.Lines));
        host.StepFor(0.5);
        host.Shot("host-04-at-sea.png");

        var saves = new List<string>();
        host.OnWorld(() =>
        {
            NetworkManagerMMO.ServerFinalSaveFinished += (ok, detail) => saves.Add(ok + " " + detail);
            return 0;
        });
        // The start waters' hunters may have noticed the newcomer, and a captain in combat may not
        // quit: they are sent away until his combat delay has run out, and while he quits.
        void SendAwayHunters() => host.OnWorld(() =>
        {
            if (Player.localPlayer is { } captain) Hud.StartWatersHunters.SendAway(host.World, captain);
            return 0;
        });
        Assert.True(host.StepUntil(() =>
        {
            SendAwayHunters();
            return host.OnWorld(() => !Zav.Game.UI.UIShortcuts.LogoutBlockedByCombat(Player.localPlayer!));
        }, 30), "the captain stayed in combat");
        Press(host.Hud!.Shortcuts.quitButton!);
        Assert.True(host.StepUntil(() =>
        {
            if (host.World.IsQuitting || saves.Count > 0) return true;
            SendAwayHunters();
            return false;
        }, 30), string.Join("\n", host.Lines));
        host.StepUntil(() => host.World.IsQuitting, 10);
        Assert.Equal(["True 1 player(s) saved"], saves);
    }
}
