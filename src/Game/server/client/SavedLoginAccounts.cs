using System.Text.Json;
using System.Text.Json.Serialization;
using Zav.Engine.Prefs;

namespace Zav.Game.Server.Client;

/// <summary>
/// The accounts that signed in on this device, most recent first and at most twelve, kept as JSON
/// under "NavalSavedAccounts": account, server and captain. No password or token is ever kept here.
/// </summary>
public static class SavedLoginAccounts
{
    public const string Key = "NavalSavedAccounts";
    public const int MaxEntries = 12;

    public sealed class Entry
    {
        public string account { get; set; } = "";
        public string server { get; set; } = "";
        public string captain { get; set; } = "";
    }

    public sealed class Data
    {
        public List<Entry>? entries { get; set; }
    }

    static readonly JsonSerializerOptions json = new() { DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    /// <summary>The stored list; a damaged value or a missing list reads as empty (and is overwritten at the next change).</summary>
    public static List<Entry> Read()
    {
        try
        {
            var data = JsonSerializer.Deserialize<Data>(Prefs.GetString(Key, "{}"), json);
            return data?.entries?.Where(e => e != null).ToList() ?? new List<Entry>();
        }
        catch (JsonException)
        {
            return new List<Entry>();
        }
    }

    /// <summary>Puts the account and server at the front; a blank captain keeps the one remembered before.</summary>
    public static void Remember(string? account, string? server, string? captain)
    {
        if (string.IsNullOrWhiteSpace(account)) return;
        server ??= "";
        var list = Read();
        var known = list.FirstOrDefault(e => Same(e, account, server))?.captain ?? "";
        list.RemoveAll(e => string.IsNullOrWhiteSpace(e.account) || Same(e, account, server));
        list.Insert(0, new Entry { account = account, server = server, captain = string.IsNullOrEmpty(captain) ? known : captain });
        Write(list.Take(MaxEntries).ToList());
    }

    public static void Remove(string? account, string? server)
    {
        var list = Read();
        list.RemoveAll(e => string.IsNullOrWhiteSpace(e.account) || Same(e, account ?? "", server ?? ""));
        Write(list);
    }

    static bool Same(Entry e, string account, string server) => e.account == account && (e.server ?? "") == server;

    static void Write(List<Entry> list)
    {
        Prefs.SetString(Key, JsonSerializer.Serialize(new Data { entries = list }, json));
        Prefs.Save();
    }
}
