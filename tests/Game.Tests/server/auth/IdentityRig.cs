using System.Text.Json;
using Zav.Engine.Http;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>
/// A real server with the identity service and the website configured, both played by the
/// stand-in, and clients that sign in with its tokens.
/// </summary>
sealed class IdentityRig : IDisposable
{
    /// <summary>
    /// A ready server; <paramref name="settings"/> replace the stand-in's (none: left unset), and
    /// <paramref name="prepare"/> scripts the stand-in before the server's first request; with
    /// <paramref name="overUdp"/> it listens on a loopback socket (for clients that connect over one).
    /// </summary>
    public IdentityRig(IReadOnlyDictionary<string, string?>? settings = null, Action<IdentityStandIn>? prepare = null, bool overUdp = false)
    {
        var all = new Dictionary<string, string?>
        {
            [FirebaseConfig.ProjectIdVariable] = TestTokens.ProjectId,
            [FirebaseConfig.WebApiKeyVariable] = "stand-in-web-api-key",
            [FirebaseIdToken.KeysUrlVariable] = IdentityStandIn.KeysUrl,
            [GameSyncConfig.UrlVariable] = IdentityStandIn.GameSyncUrl,
            [GameSyncConfig.KeyVariable] = IdentityStandIn.GameSyncKey,
            [FirebaseConfig.SiteUrlVariable] = "https://zav.test",
        };
        foreach (var (name, value) in settings ?? new Dictionary<string, string?>()) all[name] = value;
        StandIn = new IdentityStandIn();
        prepare?.Invoke(StandIn);
        Rig = new AuthRig(all.Where(s => s.Value != null).ToDictionary(s => s.Key, s => s.Value!), waitUntilReady: false, overUdp: overUdp);
        WebAccess.For(Rig.Server.World).UseHandler(StandIn.Handler());
        Assert.True(Rig.StepUntil(() => Rig.Manager.serverSystemsReady), "the server did not get ready");
    }

    public IdentityStandIn StandIn { get; }
    public AuthRig Rig { get; }

    public long Now => TestTokens.Unix(Rig.Server.Clock.UtcNow);

    /// <summary>A good token of the user, signed by the stand-in's first key, changed as asked.</summary>
    public string Token(string uid = TestTokens.Uid, Func<System.IdentityModel.Tokens.Jwt.JwtPayload, System.IdentityModel.Tokens.Jwt.JwtPayload>? change = null) =>
        StandIn.Keys[0].Sign((change ?? (p => p))(TestTokens.Payload(Now, uid)));

    public AuthClient SignIn(string token) => Rig.Connect("", "", custom: () => new RawFirebaseAuthenticator
    {
        message = new FirebaseLoginMsg { idToken = token, version = NetworkAuthenticatorMMO.WireVersion },
    });

    /// <summary>The website's answer to a lookup, as JSON.</summary>
    public static string Web(bool success = true, bool found = true, string account = "Kaptan", bool banned = false, bool legacy = false, bool pending = false, bool unverified = false, string error = "") =>
        JsonSerializer.Serialize(new { success, found, banned, legacy, pending, unverified, account, email = TestTokens.Email, error });

    /// <summary>The client's first answer: the error it got, or none once it has its character list.</summary>
    public ErrorMsg? Answer(AuthClient client)
    {
        Assert.True(Rig.StepUntil(() => client.Errors.Count > 0 || client.Lists.Count > 0), "no answer to the sign-in");
        return client.Errors.Count > 0 ? client.Errors[0] : null;
    }

    public string? LinkedAccount(string uid)
    {
        using (Rig.Server.World.Enter()) return Game.Database.Database.FirebaseAccount(Rig.Store.connection!, uid);
    }

    public accounts? AccountRow(string name)
    {
        using (Rig.Server.World.Enter()) return Rig.Store.connection!.Query<accounts>("SELECT * FROM accounts WHERE name=?", name).FirstOrDefault();
    }

    public void Execute(string sql, params object[] arguments)
    {
        using (Rig.Server.World.Enter()) Rig.Store.connection!.Execute(sql, arguments);
    }

    public void Dispose()
    {
        Rig.Dispose();
        StandIn.Dispose();
    }
}
