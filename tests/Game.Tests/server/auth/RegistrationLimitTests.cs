/*
 * Drives registrations through an AuthRig server and checks the allowance kept for each address.
 * Registered is the shared step: it connects a registering client, waits for a list or an error,
 * requires success and stops the client. The first test uses up the default allowance with it,
 * then tries one registration more, a login from the same address and a registration from a second
 * loopback address. The second test compares the limit and the log line that a setting produces
 * and, for zero, registers five accounts in a row.
 */
using System.Net;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Auth;
using Zav.Game.Tests.App;

namespace Zav.Game.Tests.Auth;

/// <summary>The accepted registrations of one address within an hour, end to end over loopback.</summary>
public class RegistrationLimitTests
{
    static AuthClient Registered(AuthRig rig, string account)
    {
        var client = rig.Connect(account, "pw", register: true);
        // An error ends the wait as well as a list, so a refused registration fails at the next
        // check, with its error shown, instead of as a missing answer.
        Assert.True(rig.StepUntil(() => client.Lists.Count == 1 || client.Errors.Count > 0), "no answer to the registration of " + account);
        Assert.Empty(client.Errors);
        client.Stop();
        return client;
    }

    [Fact]
    public void Past_the_limit_an_address_is_refused_in_the_players_language_and_nothing_is_stored_while_others_are_untouched()
    {
        // The limit is per address: the other address is a raw client's socket on another loopback address.
        using var rig = new AuthRig(overUdp: true);
        // Three accepted registrations fill the default limit, which the settings test below reads
        // as 3, so the next one is the first past it.
        foreach (var account in new[] { "Denizcia", "Denizcib", "Denizcic" }) Registered(rig, account);

        var refused = rig.Connect("Denizcid", "pw", register: true);
        // SignedIn ends the wait too: a fourth registration that was accepted then fails on the
        // missing error and not by waiting in vain.
        Assert.True(rig.StepUntil(() => refused.Errors.Count > 0 || refused.SignedIn), "no answer to the fourth registration");
        Assert.Equal((NetworkAuthenticatorMMO.RegistrationLimitText, true), (refused.Errors[0].text, refused.Errors[0].causesDisconnect));
        Assert.False(rig.Store.AccountNameTaken("Denizcid"));
        // The server sends one text for both languages; it is translated here in the client's
        // world, under the language set there.
        using (refused.World.Enter())
        {
            LocalizationManager.SetLanguage("TR");
            Assert.Equal("Adresinizden çok fazla yeni hesap açıldı. Lütfen daha sonra tekrar deneyin.", LocalizationManager.ParseAndTranslate(refused.Errors[0].text));
            LocalizationManager.SetLanguage("EN");
            Assert.Equal("Too many new accounts were registered from your address. Please try again later.", LocalizationManager.ParseAndTranslate(refused.Errors[0].text));
        }

        // The address's players sign in as before: a refusal past the limit is not a failed attempt.
        var returning = rig.Connect("Denizcia", "pw");
        Assert.True(rig.StepUntil(() => returning.Lists.Count == 1 || returning.Errors.Count > 0), "no answer to the login");
        Assert.Empty(returning.Errors);

        using var elsewhere = new ThirdPartyClient(rig.Port, new IPAddress(new byte[] { 127, 0, 1, 9 }));
        // The raw client is polled inside the condition, so its own socket is served each time the
        // wait checks.
        Assert.True(rig.StepUntil(() => { elsewhere.Poll(); return elsewhere.Connected; }), "no connection from the other address");
        elsewhere.SendRegister("Uzakdenizci", "pw", "", NetworkAuthenticatorMMO.WireVersion);
        Assert.True(rig.StepUntil(() => { elsewhere.Poll(); return elsewhere.Has("RegisterSuccessMsg") || elsewhere.Has("ErrorMsg"); }), "no answer from the other address");
        Assert.True(elsewhere.Has("RegisterSuccessMsg"));
        Assert.True(rig.Store.AccountNameTaken("Uzakdenizci"));
    }

    [Theory]
    [InlineData(null, 3, "[Authentication] Registrations per address: at most 3 an hour.")]
    [InlineData("0", 0, "[Authentication] Registrations per address: no limit.")]
    [InlineData("40", 40, "[Authentication] Registrations per address: at most 40 an hour.")]
    public void The_limit_is_a_setting_that_zero_lifts(string? setting, int expected, string line)
    {
        var settings = new Dictionary<string, string>();
        if (setting != null) settings[Game.Server.ServerConnectionLimits.RegistrationsVariable] = setting;
        using var rig = new AuthRig(settings);
        Assert.Equal(expected, rig.Authenticator.registrationsPerAddress.limit);
        Assert.Contains(line, rig.Server.Lines);
        // Only the row with zero goes on. Its five registrations are two more than the default
        // would accept, so they show that zero means no limit, neither the default nor none
        // allowed.
        if (expected != 0) return;
        foreach (var account in new[] { "Denizcia", "Denizcib", "Denizcic", "Denizcid", "Denizcie" }) Registered(rig, account);
    }
}
