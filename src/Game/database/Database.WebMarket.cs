using System.Globalization;
using Zav.Game.Players;

namespace Zav.Game.Database;

/// <summary>
/// Delivered web-shop orders (web_market_history, one row per website order id) and the store's
/// side of a delivery. A delivery and its history row are written in one transaction, so after a
/// crash an order is either delivered and recorded or neither, and a recorded order is never
/// delivered again.
/// </summary>
public sealed partial class Database
{
    public const string WebMarketDateFormat = "dd.MM.yyyy HH:mm:ss";

    /// <summary>The delivery recorded for a website order id, or none.</summary>
    public web_market_history? FindWebMarketHistory(int orderId) =>
        OpenConnection.Find<web_market_history>(orderId);

    /// <summary>
    /// Records a delivered order with the server's local time; an id written twice keeps the later
    /// row. Runs in the caller's transaction when there is one; throws on a storage error.
    /// </summary>
    public void SaveWebMarketHistory(int orderId, string account, int playerId, string itemType, int amount) =>
        OpenConnection.InsertOrReplace(new web_market_history
        {
            orderId = orderId,
            account = account,
            playerId = playerId,
            itemType = itemType,
            amount = amount,
            purchaseDate = TimeZoneInfo.ConvertTimeFromUtc(StoreClock.UtcNow, TimeZoneInfo.Local).ToString(WebMarketDateFormat, CultureInfo.InvariantCulture),
        });

    /// <summary>
    /// An online captain's delivery: <paramref name="deliver"/> changes the captain (and may add
    /// log lines, which the store writes in the same transaction), then the captain is saved whole
    /// and the order recorded, all committed together. On an error everything is rolled back, the
    /// captain is put back as he was and the error thrown.
    /// </summary>
    public void CommitOnlineWebOrder(Player player, int orderId, string itemType, int amount, Action deliver) =>
        ChangeCaptain(player, () =>
        {
            deliver();
            SaveWebMarketHistory(orderId, player.account, player.playerId, itemType, amount);
        });

    /// <summary>The account's first stored, not deleted captain in the lobby's order (by name), or none.</summary>
    public characters? FirstCaptainOfAccount(string account) =>
        OpenConnection.Query<characters>("SELECT * FROM characters WHERE account=? AND deleted=0 ORDER BY name LIMIT 1", account).FirstOrDefault();

    /// <summary>
    /// An offline captain's pearls or gold: the stored balance grows by the amount (capped at the
    /// largest value, gold never below 0), the log line is stored and the order recorded, in one
    /// transaction. Throws on a storage error, leaving everything as it was.
    /// </summary>
    public void CommitOfflineCurrencyOrder(characters captain, bool pearls, int orderId, string itemType, int amount, string logLine) =>
        InOfflineOrderTransaction(captain, orderId, itemType, amount, logLine, () =>
        {
            if (pearls) OpenConnection.Execute("UPDATE characters SET coins=? WHERE name=?", SaturatingAdd(captain.coins, amount), captain.name);
            else OpenConnection.Execute("UPDATE characters SET gold=? WHERE name=?", Math.Max(0, SaturatingAdd(captain.gold, amount)), captain.name);
        });

    /// <summary>
    /// An offline captain's premium bonus: the stored end of the type is moved to the later of it
    /// and <paramref name="nowUnix"/>, plus <paramref name="extensionSeconds"/> (never past
    /// <see cref="PlayerPremiumBonuses.LatestEndTime"/>); with the log line and the history row in
    /// one transaction. Throws on a storage error, leaving everything as it was.
    /// </summary>
    public void CommitOfflineBonusOrder(characters captain, string bonusType, long nowUnix, long extensionSeconds, int orderId, string itemType, int amount, string logLine) =>
        InOfflineOrderTransaction(captain, orderId, itemType, amount, logLine, () =>
        {
            var db = OpenConnection;
            var stored = db.Query<character_bonuses>("SELECT * FROM character_bonuses WHERE character=? AND bonusType=?", captain.name, bonusType);
            var start = Math.Max(nowUnix, stored.Count == 0 ? nowUnix : stored.Max(r => r.endTimeUnix));
            var added = Math.Max(0, extensionSeconds);
            var end = added > PlayerPremiumBonuses.LatestEndTime - start ? PlayerPremiumBonuses.LatestEndTime : start + added;
            db.Execute("DELETE FROM character_bonuses WHERE character=? AND bonusType=?", captain.name, bonusType);
            db.Insert(new character_bonuses { character = captain.name, bonusType = bonusType, endTimeUnix = end });
        });

    void InOfflineOrderTransaction(characters captain, int orderId, string itemType, int amount, string logLine, Action credit)
    {
        var db = OpenConnection;
        db.BeginTransaction();
        try
        {
            credit();
            SaveCharacterLog(captain.name, logLine);
            SaveWebMarketHistory(orderId, captain.account ?? "", captain.playerId, itemType, amount);
            db.Commit();
        }
        catch
        {
            if (db.IsInTransaction) db.Rollback();
            throw;
        }
    }

    static long SaturatingAdd(long balance, long amount) =>
        amount > 0 && balance > long.MaxValue - amount ? long.MaxValue
        : amount < 0 && balance < long.MinValue - amount ? long.MinValue
        : balance + amount;
}
