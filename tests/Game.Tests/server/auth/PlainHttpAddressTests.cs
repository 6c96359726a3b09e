using Zav.Game.Model;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>
/// Addresses that would carry signing keys, the game-sync key or client hashes over plain http to
/// another machine: the server says so at start and never calls them. The stand-in answers any
/// host, so a call that slipped through would be seen in its request log.
/// </summary>
public sealed class PlainHttpAddressTests
{
    [Fact]
    public void A_plain_http_certificate_list_elsewhere_is_never_downloaded()
    {
        using var id = new IdentityRig(new Dictionary<string, string?> { [FirebaseIdToken.KeysUrlVariable] = "http://identity.zav.test/certs" });
        Assert.Contains("[FirebaseAuth] ZAV_FIREBASE_KEYS_URL must be an https address (plain http only to this machine); signing keys are not downloaded, so identity-token sign-ins are refused.", id.Rig.Server.Errors);

        var client = id.SignIn(id.Token());
        Assert.Equal(new ErrorMsg { text = "Oturum doğrulanamadı. Tekrar giriş yap.", causesDisconnect = false }, id.Answer(client));
        Assert.Empty(id.StandIn.Requests);
    }

    [Theory]
    [InlineData(GameSyncConfig.UrlVariable, "http://zav.test/api/game_sync.php")]
    [InlineData(FirebaseConfig.SiteUrlVariable, "http://zav.test")]
    [InlineData(GameSyncConfig.UrlVariable, "http://zav.test:443/api/game_sync.php")]
    public void A_plain_http_website_elsewhere_is_never_sent_the_key(string variable, string address)
    {
        // The site address counts only while no API address of its own is set.
        var settings = new Dictionary<string, string?> { [variable] = address };
        if (variable == FirebaseConfig.SiteUrlVariable) settings[GameSyncConfig.UrlVariable] = null;
        using var id = new IdentityRig(settings);
        Assert.Contains("[Authentication] ZAV_GAME_SYNC_URL (or ZAV_SITE_URL, its default) must be an https address (plain http only to this machine); registration and account lookups on the website are off.", id.Rig.Server.Errors);

        var client = id.SignIn(id.Token());
        Assert.Equal(new ErrorMsg { text = "Hesap bilgisi şu anda alınamadı. Lütfen biraz sonra tekrar dene.", causesDisconnect = true }, id.Answer(client));
        Assert.Empty(id.StandIn.GameSyncForms);
        Assert.DoesNotContain(id.StandIn.Requests, r => r.Contains("game_sync", StringComparison.Ordinal));
    }

    [Fact]
    public void A_plain_http_website_on_this_machine_is_asked()
    {
        using var id = new IdentityRig();
        id.Rig.Server.World.EnvironmentOverrides[GameSyncConfig.UrlVariable] = $"http://127.0.0.1:{id.StandIn.PlainPort}/api/game_sync.php";
        id.StandIn.QueueGameSync(IdentityRig.Web(account: "Kaptan"));

        Assert.Null(id.Answer(id.SignIn(id.Token())));
        Assert.Contains($"POST http://127.0.0.1/api/game_sync.php", id.StandIn.Requests);
        Assert.Equal("Kaptan", id.LinkedAccount(TestTokens.Uid));
    }
}
