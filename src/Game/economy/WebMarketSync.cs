using System.Collections;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zav.Engine.Core;
using Zav.Engine.Http;
using Zav.Engine.Logging;
using Zav.Engine.Routines;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Server.Auth;

namespace Zav.Game.Economy;

/// <summary>
/// Delivers the game website's web-shop orders. With the game-sync key set, the server asks the
/// website every <see cref="pollInterval"/> seconds for its pending orders and delivers each to
/// the buying account's captain at sea, or into the store while the account is offline; each
/// delivery is recorded with its order id and confirmed to the website ("complete_order"). An
/// order already recorded is only confirmed again, so an order is delivered once however often
/// the website lists it (a lost confirmation, a restart). It also uploads the items the website
/// may sell ("sync_items"). Requests run off the main loop; their replies are handled on it.
/// </summary>
public sealed partial class WebMarketSync : Behaviour
{
    public const string Tag = "[WebMarketSync] ";
    public const string OrderUserAgent = "Mozilla/5.0 (Windows NT 10.0; Win64; x64) AppleWebKit/537.36 (KHTML, like Gecko) Chrome/120.0.0.0 Safari/537.36";
    public const double FirstPollSeconds = 5;
    /// <summary>The item list goes up again on polls that fall on a frame that is a multiple of this.</summary>
    public const long ItemUploadFrames = 3600;
    /// <summary>Most characters of a reply that an unreadable-reply line shows.</summary>
    public const int ReplyLogLength = 512;

    static readonly JsonSerializerOptions itemJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The website's sync API; taken from the settings when the server starts.</summary>
    public string? apiUrl;
    public float pollInterval = 10;
    /// <summary>An order poll is running; a poll that comes meanwhile is skipped.</summary>
    public bool isPolling;
    /// <summary>How long a request waits for the website (seconds of real time).</summary>
    public double requestTimeoutSeconds = WebCall.DefaultTimeoutSeconds;

    string? secretKey;
    Routine? pollTimer;
    bool itemsUploaded;
    // Orders whose confirmation is on its way: a listing meanwhile does not confirm them twice.
    readonly HashSet<int> confirming = new();

    public bool Running => pollTimer != null;

    /// <summary>
    /// Server start: takes the key and the address and starts polling 5 s later. Without a key,
    /// or with an address the key may not travel to (plain http beyond this machine), it stays off.
    /// </summary>
    public void Begin()
    {
        if (!ServerOnly.Check(this, nameof(Begin))) return;
        End();
        secretKey = GameSyncConfig.Key;
        if (secretKey == null)
        {
            Log.Warning(Tag + "ZAV_GAME_SYNC_KEY tanımlı değil; market senkronizasyonu kapalı.");
            return;
        }
        apiUrl = GameSyncConfig.Url;
        if (apiUrl == null)
        {
            Log.Error(Tag + "ZAV_GAME_SYNC_URL (veya ZAV_SITE_URL) tanımlı değil; market senkronizasyonu kapalı.");
            return;
        }
        if (!WebAddress.IsSecure(apiUrl))
        {
            Log.Error(Tag + "Web API adresi https değil (http yalnızca bu makinedeki adreslere izinli); anahtar gönderilmeyecek, market senkronizasyonu kapalı.");
            return;
        }
        itemsUploaded = false;
        pollTimer = StartTimer(StartPolling, FirstPollSeconds, pollInterval);
        Log.Info(Tag + "Market senkronizasyonu başlatıldı.");
    }

    /// <summary>Server stop: no further polls; requests on their way end unanswered.</summary>
    public void End()
    {
        StopAllRoutines();
        pollTimer = null;
        isPolling = false;
        confirming.Clear();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        End();
    }

    /// <summary>Starts an order poll unless one runs, and the item upload on the first poll and on every 3600th frame.</summary>
    public void StartPolling()
    {
        if (!ServerOnly.Check(this, nameof(StartPolling)) || secretKey == null || apiUrl == null) return;
        if (!isPolling) StartRoutine(PollOrders());
        if (!itemsUploaded || GameTime.FrameCount % ItemUploadFrames == 0)
        {
            itemsUploaded = true;
            StartRoutine(UploadItems());
        }
    }

    IEnumerator PollOrders()
    {
        isPolling = true;
        string body;
        using (var call = Post("get_pending_orders", [], OrderUserAgent))
        {
            yield return call.Completion;
            isPolling = false;
            if (!call.Succeeded)
            {
                Log.Error(Tag + "API Bağlantı Hatası: " + LogText.SingleLine(call.Error));
                yield break;
            }
            body = call.Body;
        }
        WebOrderResponse? response;
        try { response = JsonSerializer.Deserialize<WebOrderResponse>(body); }
        catch (JsonException e)
        {
            Log.Error(Tag + "JSON Parse Hatası: " + LogText.SingleLine(e.Message) + " Gelen Veri: " + LogText.SingleLine(Shortened(body)));
            yield break;
        }
        if (response is not { success: true, orders: { } orders }) yield break;
        foreach (var order in orders) ProcessOrder(order);
    }

    IEnumerator Confirm(WebOrderDelivery delivered)
    {
        confirming.Add(delivered.OrderId);
        using var call = Post("complete_order",
        [
            new("order_id", delivered.OrderId.ToString(CultureInfo.InvariantCulture)),
            new("account", delivered.Account),
            new("player_id", delivered.PlayerId.ToString(CultureInfo.InvariantCulture)),
            new("item_type", delivered.ItemType),
            new("amount", delivered.Amount.ToString(CultureInfo.InvariantCulture)),
            new("delivery_date", delivered.DeliveryDate),
        ], OrderUserAgent);
        yield return call.Completion;
        confirming.Remove(delivered.OrderId);
        if (call.Succeeded)
            Log.Info(Tag + string.Format(CultureInfo.InvariantCulture, "Sipariş #{0} web sitesinde onaylandı ve doğrulama kayıtlarına işlendi.", delivered.OrderId));
        else
            Log.Error(Tag + string.Format(CultureInfo.InvariantCulture, "Sipariş Onay Hatası #{0}: ", delivered.OrderId) + LogText.SingleLine(call.Error));
    }

    IEnumerator UploadItems()
    {
        var items = WebShopCatalog.SyncItems();
        if (items.Count == 0) yield break;
        using var call = Post("sync_items", [new("items", JsonSerializer.Serialize(items, itemJson))], null);
        yield return call.Completion;
        if (call.Succeeded)
            Log.Info(Tag + "Eşya listesi web'e başarıyla senkronize edildi. (" + items.Count.ToString(CultureInfo.InvariantCulture) + " eşya)");
        else
            Log.Warning(Tag + "Eşya listesi gönderilemedi: " + LogText.SingleLine(call.Error));
    }

    // The action and the key go first, as the website reads them. The engine's calls time out,
    // follow no redirect and cap the reply.
    WebCall Post(string action, KeyValuePair<string, string>[] fields, string? userAgent)
    {
        var call = WebCall.PostForm(apiUrl!, [new("action", action), new("secret", secretKey!), .. fields]).WithTimeout(requestTimeoutSeconds);
        if (userAgent != null) call.WithHeader("User-Agent", userAgent);
        return call.Send(World!);
    }

    static string Shortened(string text) => text.Length <= ReplyLogLength ? text : text[..ReplyLogLength] + "…";
}
