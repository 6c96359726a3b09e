namespace Zav.Game.Database;

/// <summary>The assistant captain's daily allowance, one "character_bot_usage" row per captain.</summary>
public sealed partial class Database
{
    public const int BotDailyAllowanceSeconds = 18000;

    /// <summary>
    /// The seconds left on <paramref name="today"/> (never below 0); a row of another day, without
    /// a day or missing is replaced by a fresh day's allowance, which is returned.
    /// </summary>
    public int BotLoadRemainingSeconds(string characterName, int today)
    {
        var row = OpenConnection.Find<character_bot_usage>(characterName);
        if (row is { allowanceDay: { } day } && day == today) return Math.Max(0, row.remainingSeconds);
        BotSaveRemainingSeconds(characterName, BotDailyAllowanceSeconds, today);
        return BotDailyAllowanceSeconds;
    }

    /// <summary>Writes the captain's row: the remainder (never below 0) and the day it belongs to.</summary>
    public void BotSaveRemainingSeconds(string characterName, int remainingSeconds, int allowanceDay) =>
        OpenConnection.InsertOrReplace(new character_bot_usage
        {
            character = characterName,
            remainingSeconds = Math.Max(0, remainingSeconds),
            allowanceDay = allowanceDay,
        });
}
