namespace Zav.Game.Database;

/// <summary>
/// Chat mutes and bans per account, in a table created on first use. A row exists only while one
/// of its ends is still ahead at the time of writing; the chat compares the ends with its own clock.
/// </summary>
public sealed partial class Database
{
    bool chatSanctionTableReady;

    /// <summary>Creates "account_chat_sanctions" (or adds the columns an older one lacks) once per store.</summary>
    public void EnsureChatSanctionTable()
    {
        if (chatSanctionTableReady) return;
        var db = OpenConnection;
        db.CreateTable<account_chat_sanctions>();
        // Made inside a transaction, the table lasts only if that one commits: look again next time.
        chatSanctionTableReady = !db.IsInTransaction;
    }

    /// <summary>The account's stored mute and ban ends (0 when none, no account or no open store); a read error is thrown on.</summary>
    public void ChatSanctionLoad(string? account, out long muteUntil, out long banUntil)
    {
        muteUntil = banUntil = 0;
        if (string.IsNullOrEmpty(account) || connection == null) return;
        EnsureChatSanctionTable();
        var row = connection.Find<account_chat_sanctions>(account);
        if (row == null) return;
        muteUntil = row.muteUntil;
        banUntil = row.banUntil;
    }

    /// <summary>
    /// Stores the account's ends, or deletes its row when neither is still ahead (both 0 included).
    /// An empty account is refused with an argument error before anything is written.
    /// </summary>
    public void ChatSanctionSave(string account, long muteUntil, long banUntil, string? gameMaster, string? reason)
    {
        if (string.IsNullOrEmpty(account)) throw new ArgumentException("A chat sanction needs an account.", nameof(account));
        EnsureChatSanctionTable();
        var now = new DateTimeOffset(StoreClock.UtcNow).ToUnixTimeSeconds();
        if (now >= muteUntil && now >= banUntil)
        {
            OpenConnection.Delete<account_chat_sanctions>(account);
            return;
        }
        OpenConnection.InsertOrReplace(new account_chat_sanctions
        {
            account = account,
            muteUntil = Math.Max(0, muteUntil),
            banUntil = Math.Max(0, banUntil),
            gameMaster = gameMaster ?? "",
            reason = reason ?? "",
            updatedAt = now,
        });
    }
}
