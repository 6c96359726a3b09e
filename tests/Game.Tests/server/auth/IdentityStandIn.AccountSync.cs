using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>
/// The website's account-sync service: pending accounts in name order, served a batch after
/// the cursor; changes in id order, served 50 after the id asked for; acknowledgements answered
/// "active". Scripted replies per action go first; every request is recorded with its bearer.
/// </summary>
sealed partial class IdentityStandIn
{
    public const string AccountSyncUrl = "https://accounts.zav.test/api/account_sync.php";
    public const string AccountSyncKey = "account-sync-key-of-the-stand-in-0123456";
    public const string AccountSyncServerId = "zav-test_1";

    /// <summary>One request to the service: its JSON members and its Authorization header.</summary>
    public sealed record SyncCall(JsonObject Body, string Authorization)
    {
        public string Action => (string)Body["action"]!;
        public string Text(string member) => (string)Body[member]!;
    }

    readonly ConcurrentDictionary<string, ConcurrentQueue<Reply>> syncReplies = new();

    public List<WebPendingAccount> PendingAccounts { get; } = new();
    /// <summary>Accounts per "pending" answer (the service's own batches are 25).</summary>
    public int PendingPageSize { get; set; } = 25;
    public List<WebAccountChange> AccountChanges { get; } = new();
    public ConcurrentQueue<SyncCall> SyncCalls { get; } = new();

    public IEnumerable<SyncCall> SyncCallsOf(string action) => SyncCalls.Where(c => c.Action == action);

    /// <summary>The next answer to a request with this action, before the modelled ones.</summary>
    public void QueueSync(string action, Reply reply) => syncReplies.GetOrAdd(action, _ => new()).Enqueue(reply);

    public void QueueSync(string action, object body) => QueueSync(action, new Reply(Body: JsonSerializer.Serialize(body)));

    async Task<bool> ServeAccountSync(HttpContext context)
    {
        if (context.Request.Path != "/api/account_sync.php" || context.Request.Method != "POST") return false;
        using var reader = new StreamReader(context.Request.Body);
        var body = JsonNode.Parse(await reader.ReadToEndAsync())!.AsObject();
        var call = new SyncCall(body, context.Request.Headers.Authorization.ToString());
        SyncCalls.Enqueue(call);
        if (syncReplies.TryGetValue(call.Action, out var queue) && queue.TryDequeue(out var scripted)) await Answer(context, scripted);
        else await Answer(context, new Reply(Body: JsonSerializer.Serialize(ModelledAnswer(call))));
        return true;
    }

    object ModelledAnswer(SyncCall call)
    {
        var serverId = call.Text("server_id");
        switch (call.Action)
        {
            case "pending":
                lock (PendingAccounts)
                {
                    var after = PendingAccounts.OrderBy(a => a.username, StringComparer.Ordinal)
                        .Where(a => string.CompareOrdinal(a.username, call.Text("cursor")) > 0).ToList();
                    var page = after.Take(PendingPageSize).ToList();
                    return new { success = true, has_more = after.Count > page.Count, server_id = serverId, next_cursor = page.LastOrDefault()?.username ?? "", accounts = page };
                }
            case "changes":
                lock (AccountChanges)
                {
                    var since = (long)call.Body["since"]!;
                    var after = AccountChanges.Where(c => c.id > since).OrderBy(c => c.id).ToList();
                    var page = after.Take(50).ToList();
                    return new { success = true, has_more = after.Count > page.Count, server_id = serverId, next_cursor = page.LastOrDefault()?.id ?? since, changes = page };
                }
            case "ack":
                return new { success = true, transfer_id = call.Text("transfer_id"), status = "active" };
            default:
                return new { success = true };
        }
    }
}
