using Zav.Engine.Core;
using Zav.Engine.Http;
using Zav.Game.Database;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Tests.Economy;

namespace Zav.Game.Tests.ServerOps;

/// <summary>
/// A real server with its real "Database.sqlite" whose webhook setting is the given one, the
/// webhook's stand-in behind the server's HTTP client, and captains on real clients whose
/// feedback answers are recorded.
/// </summary>
sealed class FeedbackRig : IDisposable
{
    readonly Dictionary<string, List<(string requestId, string key, long reportId, int wait)>> answers = new();

    /// <param name="webhook">The webhook setting; none: left unset.</param>
    public FeedbackRig(WebhookStandIn standIn, string? webhook = WebhookStandIn.Url, string? dataPath = null)
    {
        var environment = new Dictionary<string, string>();
        if (webhook != null) environment[FeedbackService.WebhookEnv] = webhook;
        Rig = new RewardRig(environment, dataPath);
        WebAccess.For(Rig.Server).UseHandler(standIn.Handler());
    }

    public RewardRig Rig { get; }
    public FeedbackInbox Inbox => Rig.OnServer(() => FeedbackInbox.Of(World.Current)!);
    public IReadOnlyList<string> Lines => Rig.Lines;

    public Player Captain(string name)
    {
        var captain = Rig.Captain(name);
        var own = new List<(string, string, long, int)>();
        answers[name] = own;
        Rig.Ask<Player>(captain, p => p.FeedbackResponse += (id, key, report, wait) => own.Add((id, key, report, wait)));
        return captain;
    }

    /// <summary>
    /// Sends a report from the captain's client and returns the server's answer to it. The server's clock is
    /// held while the answer travels: the limits count seconds, and the trip must not spend them.
    /// </summary>
    public (string requestId, string key, long reportId, int wait) Send(Player captain, string requestId, string text)
    {
        var own = answers[captain.Name];
        var before = own.Count;
        Rig.Ask<Player>(captain, p => p.RequestFeedback(requestId, text));
        Assert.True(Rig.Lobby.StepUntil(() => own.Count > before, serverDelta: 0), "no answer to the report");
        return own[before];
    }

    public List<feedback_reports> Reports => Rig.OnServer(() => Rig.Db.Query<feedback_reports>("SELECT * FROM feedback_reports ORDER BY id"));

    public feedback_reports Report(long id) => Reports.Single(r => r.id == id);

    /// <summary>Moves the server's UTC clock on (the limits and delivery times read it), letting a few frames run.</summary>
    public void Later(double seconds)
    {
        Rig.Lobby.Server.Clock.UtcNow = Rig.Lobby.Server.Clock.UtcNow.AddSeconds(seconds);
        Rig.RunSeconds(1.5);
    }

    public long UnixNow => Rig.OnServer(() => new DateTimeOffset(World.Current.Clock.UtcNow).ToUnixTimeSeconds());

    public void Dispose() => Rig.Dispose();
}
