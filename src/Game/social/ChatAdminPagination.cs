using System.Globalization;
using System.Text;
using Zav.Game.Model;

namespace Zav.Game.Social;

/// <summary>
/// Brings a moderation reply under the size one call carries (pages of inventory rows, then fewer
/// rows until it fits), and builds its cannon rows.
/// </summary>
public static class ChatAdminPagination
{
    /// <summary>The largest encoded reply, in UTF-8 bytes.</summary>
    public const int MaxJsonBytes = 9000;
    /// <summary>Inventory rows on one page at most.</summary>
    public const int MaxInventoryRows = 40;
    public const string UnavailableError = "chat_report_unavailable";
    public const string CannonsLocation = "cannons";

    /// <summary>
    /// The reply's JSON with its inventory cut to the page at the offset (at most 40 rows), then,
    /// while it is over 9000 bytes, its last inventory row or last report dropped; a reply that
    /// cannot shrink enough becomes the "chat_report_unavailable" error. The reply itself is not changed.
    /// </summary>
    public static string Encode(ChatAdminReply reply, int offset)
    {
        var page = reply.CopyForPaging();
        if (page.inventory != null)
        {
            var total = page.inventory.Count;
            // The offset comes from a client: one outside the rows gives an empty page, never a failure.
            offset = Math.Clamp(offset, 0, total);
            page.inventory = page.inventory.GetRange(offset, Math.Min(MaxInventoryRows, total - offset));
            page.nextOffset = offset + page.inventory.Count;
            page.more = page.nextOffset < total;
        }
        while (true)
        {
            var json = page.ToJson();
            if (Encoding.UTF8.GetByteCount(json) <= MaxJsonBytes) return json;
            if (page.inventory is { Count: > 1 } rows)
            {
                rows.RemoveAt(rows.Count - 1);
                page.more = true;
                page.nextOffset = offset + rows.Count;
            }
            else if (page.reports is { Count: > 1 } reports) reports.RemoveAt(reports.Count - 1);
            else page = new ChatAdminReply { error = UnavailableError };
        }
    }

    /// <summary>
    /// Puts a captain's cannons of one calibre at the front of an inventory reply: the cannon item
    /// the cannon rules name for it (40 the normal, 50 the auction, any other the rare one), the
    /// calibre as label, the owned count and the fitted count. Nothing when he owns none.
    /// </summary>
    public static void AddAdminCannon(List<ChatInventoryView> items, int calibre, int owned, int equipped)
    {
        if (owned <= 0) return;
        var rules = CannonRules.Current;
        var cannon = calibre switch
        {
            40 => rules.normal,
            50 => rules.auction,
            _ => rules.rare,
        };
        items.Insert(0, new ChatInventoryView
        {
            item = cannon?.name ?? "",
            label = calibre.ToString(CultureInfo.InvariantCulture),
            location = CannonsLocation,
            amount = owned,
            slot = equipped,
        });
    }
}
