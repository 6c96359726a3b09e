using System.Globalization;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Economy;

/// <summary>
/// The captain's premium balance (shown to players as pearls), kept by the server and loaded and
/// saved with the captain. While the ship is in the world the server delivers its coin orders
/// every <see cref="CoinOrderSeconds"/> seconds. The coupon command only logs and throttles; the
/// unlock command has no effect.
/// </summary>
public class PlayerItemMall : NetworkBehaviour
{
    public const double CoinOrderSeconds = 5;
    public const float ProcessedNoticeSeconds = 5;
    /// <summary>Most characters of a coupon that reach the log.</summary>
    public const int CouponLogLength = 64;

    public Player? player;
    /// <summary>Seconds a coupon makes the captain wait before the next throttled request.</summary>
    public float couponWaitSeconds = 3;

    [SyncOrder(1)] readonly SyncVar<long> coinsValue = new();

    public long coins
    {
        get => coinsValue.Value;
        set => coinsValue.Value = value;
    }

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
    }

    public override void OnStartServer()
    {
        base.OnStartServer();
        StartTimer(ProcessCoinOrders, CoinOrderSeconds, CoinOrderSeconds);
    }

    /// <summary>Server: credits the captain's waiting coin orders, each with a log line and a notice.</summary>
    public void ProcessCoinOrders()
    {
        if (!ServerOnly.Check(this, nameof(ProcessCoinOrders))) return;
        if (player == null || Database.Database.singleton is not { IsReady: true, connection: not null } store) return;
        List<long> delivered;
        try { delivered = store.CreditCoinOrders(player); }
        catch (Exception e)
        {
            Log.Error("[PlayerItemMall] Coin orders of " + Name + " were not delivered; they wait for the next try: " + e.Message);
            return;
        }
        foreach (var amount in delivered)
        {
            Log.Info("[PlayerItemMall] Processed order for: " + Name + ";" + amount.ToString(CultureInfo.InvariantCulture));
            if (player.connectionToClient != null)
                player.ShowGlobalNotification(string.Format(CultureInfo.InvariantCulture, "LOC:item_mall_processed|{0}", amount), ProcessedNoticeSeconds);
        }
    }

    // ---- client ----

    public void RequestEnterCoupon(string coupon) => SendCommand(CmdEnterCoupon, coupon);

    // ---- server ----

    /// <summary>Logs the coupon (nothing is redeemed) and makes the captain wait; an early one is dropped silently.</summary>
    [Command]
    public void CmdEnterCoupon(string coupon)
    {
        if (player == null) return;
        var now = NetworkTime.TimeOf(World!);
        if (now < player.nextRiskyActionTime) return;
        Log.Info("[PlayerItemMall] coupon: " + LogText.SingleLine(Shortened(coupon)) + " => " + Name + "@" + now.ToString(CultureInfo.InvariantCulture));
        player.nextRiskyActionTime = now + couponWaitSeconds;
    }

    /// <summary>Accepted and ignored: nothing in the shop is unlocked by a command.</summary>
    [Command]
    public void CmdUnlockItem(int categoryIndex, int itemIndex) { }

    static string Shortened(string? text) =>
        text == null ? "" : text.Length <= CouponLogLength ? text : text[..CouponLogLength] + "…";
}
