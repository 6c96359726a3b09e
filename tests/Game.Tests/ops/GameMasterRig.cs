using Zav.Engine.Http;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Tests.Auth;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Operations;

/// <summary>
/// A session rig whose server also checks identity tokens (the stand-in's; without the client's
/// web key set, password sign-ins stay open beside them) and has the operator's
/// game-master list naming the stand-in's user, a game master who signs in with its token, and
/// the answers of game-master requests as the game master's client got them.
/// </summary>
sealed class GameMasterRig : IDisposable
{
    public const string GameMasterAccount = "Kaptan";
    public const string Reason = "support ticket 12";
    int stamp;

    /// <param name="settings">More environment overrides of the server (an events folder, say).</param>
    public GameMasterRig(Action<NetworkManagerMMO>? configure = null, IReadOnlyDictionary<string, string>? settings = null)
    {
        StandIn = new IdentityStandIn();
        Sessions = new SessionRig(configure, settings: new Dictionary<string, string>(settings ?? new Dictionary<string, string>())
        {
            [FirebaseConfig.ProjectIdVariable] = TestTokens.ProjectId,
            [FirebaseIdToken.KeysUrlVariable] = IdentityStandIn.KeysUrl,
            [GameSyncConfig.UrlVariable] = IdentityStandIn.GameSyncUrl,
            [GameSyncConfig.KeyVariable] = IdentityStandIn.GameSyncKey,
            [FirebaseConfig.SiteUrlVariable] = "https://zav.test",
        });
        WebAccess.For(Sessions.Server.World).UseHandler(StandIn.Handler());
        WriteRights(TestTokens.Uid);
    }

    public IdentityStandIn StandIn { get; }
    public SessionRig Sessions { get; }
    public string RightsPath => Path.Combine(Sessions.Server.DataPath, GameMasterRightsFile.FileName);

    /// <summary>The operator's list with these user ids (and a comment), with a modification time of its own.</summary>
    public void WriteRights(params string[] uids)
    {
        File.WriteAllText(RightsPath, "# staff of the test\n" + string.Join("\n", uids.Select(u => "  " + u + "  # on duty")) + "\n");
        File.SetLastWriteTimeUtc(RightsPath, new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(++stamp));
    }

    /// <summary>The stand-in's user signs in with a token (its first login links the website's captain), creates its captain and enters the world.</summary>
    public (SessionClient client, Player ship) EnterGameMaster()
    {
        StandIn.QueueGameSync(IdentityRig.Web(account: GameMasterAccount));
        var token = StandIn.Keys[0].Sign(TestTokens.Payload(TestTokens.Unix(Sessions.Server.Clock.UtcNow)));
        var client = Sessions.Connect(GameMasterAccount, custom: () => new RawFirebaseAuthenticator
        {
            message = new FirebaseLoginMsg { idToken = token, version = NetworkAuthenticatorMMO.WireVersion },
        });
        Assert.True(Sessions.StepUntil(() => client.Lists.Count == 1 || client.Errors.Count > 0), "the game master got no character list");
        Assert.Empty(client.Errors);
        client.Send(new CharacterCreateMsg { name = GameMasterAccount, classIndex = 0, familyNumber = 1 });
        Assert.True(Sessions.StepUntil(() => client.Lists.Count == 2 || client.Errors.Count > 0), "the game master's captain was not created");
        Assert.Empty(client.Errors);
        return (client, Sessions.EnterWorld(client));
    }

    /// <summary>A captain signed in with a password, in the world.</summary>
    public (SessionClient client, Player ship) EnterCaptain(string account, int family = 2)
    {
        var client = Sessions.NewCaptain(account, family);
        return (client, Sessions.EnterWorld(client));
    }

    /// <summary>The answers a client's own tool got, in order.</summary>
    public List<Answer> AnswersOf(SessionClient client)
    {
        if (!answers.TryGetValue(client, out var list))
        {
            answers[client] = list = new List<Answer>();
            var tool = client.OwnShip!.GetComponent<PlayerGameMasterTool>()!;
            tool.Response += (id, success, key, snapshot) => list.Add(new Answer(id, success, key, snapshot));
        }
        return list;
    }

    readonly Dictionary<SessionClient, List<Answer>> answers = new();

    public sealed record Answer(int id, bool success, string key, GameMasterSnapshot snapshot);

    /// <summary>Sends a request as the panel does, without waiting.</summary>
    public void Send(SessionClient client, int id, GameMasterAction action, int targetId, long value = 0, string reason = Reason, string message = "")
    {
        AnswersOf(client);
        client.On(() => client.OwnShip!.GetComponent<PlayerGameMasterTool>()!.RequestExecute(id, targetId, action, value, reason, message));
    }

    /// <summary>Past both request spacings, sends the request and waits for its answer.</summary>
    /// <param name="held">The server's clock stands while the request and its answer travel.</param>
    public Answer Ask(SessionClient client, int id, GameMasterAction action, int targetId, long value = 0, string reason = Reason, string message = "", bool held = false)
    {
        Sessions.StepFor(0.3);
        Send(client, id, action, targetId, value, reason, message);
        return AnswerTo(client, id, held);
    }

    public Answer AnswerTo(SessionClient client, int id, bool held = false)
    {
        var list = AnswersOf(client);
        Assert.True(Sessions.StepUntil(() => list.Any(a => a.id == id), serverDelta: held ? 0 : SessionRig.Frame), $"no answer to request {id}");
        return list.Last(a => a.id == id);
    }

    /// <summary>Rows of the audit table; none while it was never made.</summary>
    public int AuditTables() => Sessions.Db.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master WHERE name='game_master_audit'");

    public List<game_master_audit> Audits() => Sessions.Db.Query<game_master_audit>("SELECT * FROM game_master_audit ORDER BY id");

    public int IdOf(Player ship) => Sessions.On(() => ship.playerId);

    public void Dispose()
    {
        Sessions.Dispose();
        StandIn.Dispose();
    }
}
