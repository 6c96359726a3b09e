using System.Text.Json;

namespace Zav.Game.Social;

/// <summary>
/// The answer to a moderation request, carried as JSON with the field names as keys in this
/// order. A reply with an error carries nothing else the panel shows.
/// </summary>
public sealed class ChatAdminReply
{
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>"reports", "online", "inventory" or "feed".</summary>
    public string kind = "";
    /// <summary>A language key the panel shows instead of the content; "" on success.</summary>
    public string error = "";
    /// <summary>Inventory: the inspected captain.</summary>
    public string name = "";
    public int playerId;
    /// <summary>The chat is closed by moderation.</summary>
    public bool closed;
    /// <summary>Inventory: read from the last save, the captain is offline.</summary>
    public bool offline;
    /// <summary>A further page exists.</summary>
    public bool more;
    public int nextOffset;
    public List<ChatReportView>? reports;
    public List<ChatFeedRow>? feed;
    /// <summary>Inventory rows, or the online captains.</summary>
    public List<ChatInventoryView>? inventory;

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The reply a JSON text describes; a text that is no such reply throws <see cref="JsonException"/>.</summary>
    public static ChatAdminReply FromJson(string json) =>
        JsonSerializer.Deserialize<ChatAdminReply>(json, Json) ?? throw new JsonException("the reply is null");

    /// <summary>A copy whose lists can be shortened without touching this one.</summary>
    internal ChatAdminReply CopyForPaging()
    {
        var copy = (ChatAdminReply)MemberwiseClone();
        copy.reports = reports?.ToList();
        copy.feed = feed?.ToList();
        copy.inventory = inventory?.ToList();
        return copy;
    }
}
