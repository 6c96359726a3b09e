using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Economy;

/// <summary>
/// A captain's link to the auction house. The server half answers the entry list with its clock
/// (at most one answer per <see cref="answerSpacing"/>: a request inside that time is answered
/// once when it ends), passes bids on, tells the client when an entry, the round or a new round
/// changed, and hands over waiting wins when the captain joins. The client half (the local
/// captain's) keeps a short-lived cache of the last answer, ticks a copy of the server clock and
/// paces its requests.
/// </summary>
public sealed partial class PlayerAuctionRequest : NetworkBehaviour
{
    const string Tag = "[PlayerAuctionRequest] ";
    public const double DefaultAnswerSpacing = 0.5;

    /// <summary>The ship this component belongs to, set on the template.</summary>
    public Player? player;
    /// <summary>Server: least game seconds between two entry lists sent to this captain; 0 answers every request at once.</summary>
    public double answerSpacing = DefaultAnswerSpacing;
    /// <summary>Server: entry lists sent to this captain so far (what the spacing saves shows here).</summary>
    public long answersSent { get; private set; }

    double nextAnswerTime;
    bool answerPending;

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
    }

    // ---- server ----

    public override void OnStartServer()
    {
        base.OnStartServer();
        if (AuctionManager.singleton is { } manager && player != null) manager.ProcessOfflineDeliveries(player);
    }

    [Command]
    public void CmdRequestAuctionData()
    {
        if (AuctionManager.singleton == null)
        {
            player?.WarnRateLimited("auction-no-manager", Tag + "AuctionManager.singleton NULL!");
            return;
        }
        Answer();
    }

    [Command]
    public void CmdPlaceBid(int auctionId, long amount)
    {
        if (AuctionManager.singleton is not { } manager) return;
        manager.PlaceBid(player, auctionId, amount);
        Answer();
    }

    /// <summary>Server: the entry list now, or once when the spacing since the last one has passed.</summary>
    void Answer()
    {
        if (answerPending) return;
        var now = World!.Clock.Time;
        if (now >= nextAnswerTime)
        {
            SendAnswer(now);
            return;
        }
        answerPending = true;
        Invoke(SendPendingAnswer, nextAnswerTime - now);
    }

    void SendPendingAnswer()
    {
        answerPending = false;
        SendAnswer(World!.Clock.Time);
    }

    void SendAnswer(double now)
    {
        if (AuctionManager.singleton is not { } manager || connectionToClient == null) return;
        nextAnswerTime = now + answerSpacing;
        answersSent++;
        SendTarget(connectionToClient, TargetUpdateAuctionData, manager.GetActiveAuctions(), manager.GetServerTime());
    }

    /// <summary>Server: an entry changed; the client asks again at once.</summary>
    public void ServerNotifyBidUpdated(int auctionId)
    {
        if (ServerOnly.Check(this, nameof(ServerNotifyBidUpdated))) SendTarget(connectionToClient, TargetOnBidUpdated, auctionId);
    }

    /// <summary>Server: the round ended; the client asks again.</summary>
    public void ServerNotifyAuctionEnded()
    {
        if (ServerOnly.Check(this, nameof(ServerNotifyAuctionEnded))) SendTarget(connectionToClient, TargetOnAuctionEnded);
    }

    /// <summary>Server: new entries exist; the client asks again.</summary>
    public void ServerNotifyNewAuctions()
    {
        if (ServerOnly.Check(this, nameof(ServerNotifyNewAuctions))) SendTarget(connectionToClient, TargetOnNewAuctions);
    }

    void LogClient(string message) => Log.Info(Tag + message);
}
