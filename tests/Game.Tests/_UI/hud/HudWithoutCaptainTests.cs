/*
 * Starts a client rig with the HUD and no captain, and checks behind the visible login screen that
 * the status box is inactive and takes no raycast.
 */
using Zav.Game.Tests.Client;

namespace Zav.Game.Tests.Hud;

/// <summary>The HUD over the sign-in screens, before any captain is at sea.</summary>
public class HudWithoutCaptainTests
{
    [Fact]
    public void The_status_box_and_its_backing_stay_hidden_until_a_captain_is_at_sea()
    {
        using var client = new ClientScreenRig(hud: true);
        client.Frame(3);
        var status = client.Hud!.Combat.Status;
        Assert.True(client.OnWorld(() => client.Scene.Login.IsVisible));
        Assert.False(client.OnWorld(() => status.panel!.ActiveInHierarchy));
        Assert.False(client.OnWorld(() => status.healthSlider!.SceneObject.ActiveInHierarchy));
        // Nothing answers at the slider's centre, so its backing is gone too.
        Assert.Null(client.OnWorld(() => client.Ui.Raycast(client.CenterOf(status.healthSlider!))));
    }
}
