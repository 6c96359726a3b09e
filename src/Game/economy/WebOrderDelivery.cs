using System.Globalization;
using Zav.Game.Database;

namespace Zav.Game.Economy;

/// <summary>A recorded delivery as the website's "complete_order" confirms it; the date is the server's local time.</summary>
public sealed record WebOrderDelivery(int OrderId, string Account, int PlayerId, string ItemType, int Amount, string DeliveryDate)
{
    public const string DeliveryDateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The delivery of a history row, dated when it was recorded (now when that date cannot be read).</summary>
    public static WebOrderDelivery Of(web_market_history row, DateTime localNow)
    {
        var recorded = DateTime.TryParseExact(row.purchaseDate, Database.Database.WebMarketDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : localNow;
        return new WebOrderDelivery(row.orderId, row.account ?? "", row.playerId, row.itemType ?? "", row.amount,
            recorded.ToString(DeliveryDateFormat, CultureInfo.InvariantCulture));
    }
}
