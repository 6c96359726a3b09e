using Zav.Game.Ops;

namespace Zav.Game.Database;

public sealed partial class Database
{
    /// <summary>Stores one line of a captain's log stamped with the current UTC Unix seconds.</summary>
    public void SaveCharacterLog(string characterName, string message)
    {
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.CharacterLog);
        var row = new character_logs { character = characterName, message = message, timestampUnix = new DateTimeOffset(StoreClock.UtcNow).ToUnixTimeSeconds() };
        OpenConnection.Insert(row);
    }

    /// <summary>The character's newest <paramref name="limit"/> log lines, newest first.</summary>
    public List<character_logs> LoadCharacterLogs(string characterName, int limit) =>
        OpenConnection.Query<character_logs>(
            "SELECT * FROM character_logs WHERE character = ? ORDER BY timestampUnix DESC, id DESC LIMIT ?", characterName, limit);
}
