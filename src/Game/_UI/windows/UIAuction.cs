using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The auction window: the running round's listings, the server clock and the time left. It keeps
/// no data of its own: it binds to the local captain's auction bridge, rebinds when the captain's
/// object changes (a reconnect), and asks the bridge for a fresh list when it opens, once when the
/// round ends, and whenever its periodic check finds the cache empty.
/// </summary>
public sealed class UIAuction : Behaviour
{
    const string Tag = "[UIAuction] ";
    /// <summary>Seconds ahead past which the first listing's end means a new round has begun.</summary>
    public const long NewRoundSeconds = 60;

    public SceneObject? panel;
    public RectTransform? itemContainer;
    public UIAuctionItem? itemPrefab;
    public TextLabel? serverTimeText;
    public TextLabel? remainingTimeText;
    public readonly List<SceneObject> spawnedItems = new();
    public PlayerAuctionRequest? auctionRequest;
    public double lastConnectionAttempt;
    public float connectionRetryInterval = 2;
    public int maxRetryAttempts = 30;
    public int retryCount;
    public bool hasLoggedWaitingForLocalPlayer;
    public bool hasLoggedMaxRetries;
    public bool pendingForceRefreshOnConnect;
    public bool hasRefreshedForCurrentRound;
    public double lastConnectionCheck;
    public float connectionCheckInterval = 5;
    /// <summary>The panel's visibility in the previous frame: a panel that just opened is refreshed.</summary>
    public bool wasShown;

    double Now => World!.Clock.Time;

    bool Shown => panel is { ActiveSelf: true };

    protected override void Start()
    {
        Log.Info(Tag + "Starting - connecting to PlayerAuctionRequest");
        TryConnectToAuctionRequest();
    }

    protected override void OnDestroy() => Unsubscribe();

    public void Show()
    {
        panel?.SetActive(true);
        Opened();
    }

    // However the panel was opened (the bar's button, the bazaar section, Show), the list is asked for afresh once.
    void Opened()
    {
        wasShown = true;
        EnsureCurrentAuctionRequest();
        if (auctionRequest != null) auctionRequest.ForceRefresh();
        else pendingForceRefreshOnConnect = true;
    }

    public void Hide() => panel?.SetActive(false);

    public void Toggle()
    {
        if (Shown) Hide();
        else panel?.SetActive(true);
    }

    public void RetryConnection()
    {
        if (auctionRequest != null) return;
        retryCount = 0;
        lastConnectionAttempt = 0;
        hasLoggedMaxRetries = false;
        Log.Info(Tag + "Manual retry requested - resetting connection attempts");
        TryConnectToAuctionRequest(immediately: true);
    }

    protected override void Update()
    {
        EnsureCurrentAuctionRequest();
        if (auctionRequest == null && !hasLoggedMaxRetries) TryConnectToAuctionRequest();
        if (Shown && !wasShown) Opened();
        wasShown = Shown;
        if (!Shown || auctionRequest is not { } request) return;
        UpdateTimeDisplay(request.cachedServerTime);
        CheckRoundEnd(request);
        CheckConnection(request);
    }

    void TryConnectToAuctionRequest(bool immediately = false)
    {
        if (auctionRequest != null) return;
        if (retryCount >= maxRetryAttempts)
        {
            if (!hasLoggedMaxRetries) Log.Error(Tag + "Maximum retry attempts reached. Player.localPlayer is still null after 1 minute.");
            hasLoggedMaxRetries = true;
            return;
        }
        if (!immediately && Now - lastConnectionAttempt < connectionRetryInterval) return;
        lastConnectionAttempt = Now;
        retryCount++;
        if (Player.localPlayer is not { } player)
        {
            if (!hasLoggedWaitingForLocalPlayer) Log.Info(Tag + "Player.localPlayer is null - waiting...");
            hasLoggedWaitingForLocalPlayer = true;
            return;
        }
        if (player.GetComponent<PlayerAuctionRequest>() is not { } request)
        {
            Log.Error(Tag + "PlayerAuctionRequest component not found on player!");
            return;
        }
        Bind(request);
    }

    void Bind(PlayerAuctionRequest request)
    {
        auctionRequest = request;
        request.OnAuctionDataReceived += OnAuctionDataReceived;
        request.OnServerTimeUpdated += OnServerTimeUpdated;
        Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "Connected to PlayerAuctionRequest - events subscribed (after {0} attempts)", retryCount));
        if (request.cachedAuctions.Count > 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "Loading {0} cached auctions", request.cachedAuctions.Count));
            UpdateItemList(request.cachedAuctions);
            UpdateTimeDisplay(request.cachedServerTime);
        }
        if (!Shown || !pendingForceRefreshOnConnect) return;
        pendingForceRefreshOnConnect = false;
        request.ForceRefresh();
    }

    /// <summary>Binds at once to a captain's bridge that is new (his first appearance or a new object after a reconnect).</summary>
    void EnsureCurrentAuctionRequest()
    {
        if (Player.localPlayer?.GetComponent<PlayerAuctionRequest>() is not { } current || current == auctionRequest) return;
        var hadOld = auctionRequest != null;
        Unsubscribe();
        retryCount = 0;
        lastConnectionAttempt = 0;
        hasLoggedMaxRetries = false;
        if (hadOld && Shown) pendingForceRefreshOnConnect = true;
        TryConnectToAuctionRequest(immediately: true);
    }

    void Unsubscribe()
    {
        if (auctionRequest == null) return;
        auctionRequest.OnAuctionDataReceived -= OnAuctionDataReceived;
        auctionRequest.OnServerTimeUpdated -= OnServerTimeUpdated;
        auctionRequest = null;
    }

    void OnAuctionDataReceived(List<AuctionItem> auctions) => UpdateItemList(auctions);

    void OnServerTimeUpdated(long serverTime) => UpdateTimeDisplay(serverTime);

    void CheckRoundEnd(PlayerAuctionRequest request)
    {
        if (request.cachedAuctions.Count == 0) return;
        var left = request.cachedAuctions[0].endsAtUnix - request.cachedServerTime;
        if (left < 1 && !hasRefreshedForCurrentRound)
        {
            Log.Info(Tag + "Auction time ended - forcing server refresh...");
            request.ForceRefresh();
            hasRefreshedForCurrentRound = true;
        }
        else if (left > NewRoundSeconds) hasRefreshedForCurrentRound = false;
    }

    void CheckConnection(PlayerAuctionRequest request)
    {
        if (Now - lastConnectionCheck < connectionCheckInterval) return;
        lastConnectionCheck = Now;
        if (request.cachedServerTime != 0 && request.cachedAuctions.Count > 0)
        {
            UpdateItemList(request.cachedAuctions);
            UpdateTimeDisplay(request.cachedServerTime);
            return;
        }
        Log.Info(Tag + "Connection health check - no cached data, requesting fresh data");
        request.ForceRefresh();
    }

    public void UpdateTimeDisplay(long serverTime)
    {
        if (serverTime <= 0) return;
        if (serverTimeText != null)
            serverTimeText.Text = LocalizationManager.Get("ui_auction_server_time",
                DateTimeOffset.FromUnixTimeSeconds(serverTime).ToLocalTime().ToString("HH:mm", CultureInfo.InvariantCulture));
        if (remainingTimeText == null || auctionRequest is not { cachedAuctions.Count: > 0 } request) return;
        remainingTimeText.Text = RemainingText(request.cachedAuctions[0].endsAtUnix - serverTime);
    }

    /// <summary>The time left in the round; "ui_auction_ended" once it is over. Rounds of a day or more show their total hours.</summary>
    public static string RemainingText(long seconds)
    {
        if (seconds <= 0) return LocalizationManager.Get("ui_auction_ended");
        var left = TimeSpan.FromSeconds(seconds);
        return LocalizationManager.Get("ui_auction_remaining",
            string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (long)left.TotalHours, left.Minutes, left.Seconds));
    }

    /// <summary>Row i shows listing i; rows are reused, surplus ones destroyed from the end.</summary>
    public void UpdateItemList(List<AuctionItem> auctions)
    {
        if (itemContainer == null || itemPrefab == null) return;
        while (spawnedItems.Count > auctions.Count)
        {
            EngineObject.Destroy(spawnedItems[^1]);
            spawnedItems.RemoveAt(spawnedItems.Count - 1);
        }
        while (spawnedItems.Count < auctions.Count) spawnedItems.Add(EngineObject.Instantiate(itemPrefab.SceneObject, itemContainer));
        for (var i = 0; i < auctions.Count; i++) spawnedItems[i].GetComponent<UIAuctionItem>()?.UpdateDisplay(auctions[i]);
    }
}
