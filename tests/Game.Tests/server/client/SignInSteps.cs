using System.Numerics;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Tests.Client;

/// <summary>What a player does on the sign-in screens, step by step through the pointer and keyboard.</summary>
static class SignInSteps
{
    public static void Toggle(ClientScreenRig client, Toggle toggle, bool on)
    {
        if (toggle.IsOn != on) client.Click(toggle.TargetGraphic!);
        Assert.Equal(on, toggle.IsOn);
    }

    /// <summary>Registers the account through the panel; waits for the creation screen. <paramref name="atScreen"/> sees the filled panel.</summary>
    public static void Register(ClientScreenRig client, string account, string password, Action<string>? atScreen = null)
    {
        SubmitRegistration(client, account, password, atScreen);
        Assert.True(client.StepUntil(() => client.Scene.Creation.IsVisible), string.Join("\n", client.Lines));
    }

    /// <summary>Opens the registration panel from the sign-in screen, fills it, agrees to both texts and confirms.</summary>
    public static void SubmitRegistration(ClientScreenRig client, string account, string password, Action<string>? atScreen = null)
    {
        var register = client.Scene.Register;
        client.Click(client.Scene.Login.registerButton!);
        client.Type(register.accountInput!, account);
        client.Type(register.passwordInput!, password);
        Toggle(client, register.kvkkToggle!, true);
        Toggle(client, register.agreementToggle!, true);
        atScreen?.Invoke("registration");
        client.Click(register.confirmButton!);
    }

    public static void SignIn(ClientScreenRig client, string account, string password, bool remember)
    {
        var login = client.Scene.Login;
        client.Type(login.accountInput!, account);
        client.Type(login.passwordInput!, password);
        Toggle(client, login.rememberMeToggle!, remember);
        client.Click(login.loginButton!);
    }

    /// <summary>
    /// A newcomer registers, begins with the first family and waits until the ship is at sea and the
    /// loading screen gone; <paramref name="atScreen"/> sees the sign-in, registration and creation screens.
    /// </summary>
    public static void SailOutAsNewcomer(ClientScreenRig client, string account, string password, Action<string>? atScreen = null)
    {
        atScreen?.Invoke("sign-in");
        Register(client, account, password, atScreen);
        atScreen?.Invoke("creation");
        client.Click(client.Scene.Creation.beginButton!);
        // Register, enter and load: on a heavily loaded machine this takes far longer than one screen's step.
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 45), string.Join("\n", client.Lines));
    }

    /// <summary>
    /// A captain sunk in the hostile start waters stays sunk, and is signed in sunk, until he asks for
    /// his respawn; the server refuses most of a sunk captain's requests without a word.
    /// </summary>
    public static bool RiseIfSunk(ClientScreenRig client)
    {
        UIRespawn? respawn;
        using (client.World.Enter())
        {
            if (Player.localPlayer?.health is not { current: 0 }) return false;
            respawn = client.World.Scene.FindObjectsOfType<UIRespawn>().FirstOrDefault();
        }
        Assert.NotNull(respawn);
        Assert.True(client.StepInRealTimeUntil(() => respawn.button is { Interactable: true }, 30), "the respawn button stayed locked");
        client.Click(respawn.button!);
        Assert.True(client.StepUntil(() => { using (client.World.Enter()) return Player.localPlayer?.health is { current: > 0 }; }, 30), "the sunk captain did not come back");
        return true;
    }

    /// <summary>
    /// The captain sails to <paramref name="place"/>, asked again at each look: a course given while
    /// the ship may not move yet, or broken off by a hunter's attack, would leave it where it lay.
    /// </summary>
    public static void SailTo(ClientScreenRig client, Vector3 place, double realSeconds = 120)
    {
        var goal = client.OnWorld(() => Player.localPlayer!.movement!.NearestValidDestination(place));
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() =>
        {
            var ship = Player.localPlayer!;
            if (Vector3.Distance(ship.Transform.Position with { Y = 0 }, goal with { Y = 0 }) < 2) return true;
            ship.movement!.Navigate(goal, 0);
            return false;
        }), realSeconds), $"the ship did not reach {goal}: at {client.OnWorld(() => Player.localPlayer!.Transform.Position)}");
    }

    public static Player? LocalShip(ClientScreenRig client)
    {
        using (client.World.Enter()) return Player.localPlayer;
    }

    public static long Sent(ClientScreenRig client, string message) =>
        client.Manager.Client.statistics.Sent.TryGetValue(message, out var traffic) ? traffic.Messages : 0;
}
