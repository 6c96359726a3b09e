using System.Globalization;
using System.Text;
using System.Text.Json;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;

namespace Zav.Game.Database;

/// <summary>
/// The audit trail of game-master actions, in a table created on first use. A row is opened only
/// inside a running, verified game-master action, before that action changes anything.
/// </summary>
public sealed partial class Database
{
    public const string AuditAccepted = "accepted";
    public const string AuditCompleted = "completed";
    public const string AuditFailed = "failed";
    public const string UnauthorizedAuditError = "GM audit requires an authorized server";

    bool gameMasterAuditReady;

    /// <summary>
    /// Opens the audit row of an action and returns its id. Refused, with nothing written, unless
    /// the server runs, the store is ready and the actor's verified action is running now.
    /// </summary>
    public long BeginGameMasterAudit(Player actor, int targetId, GameMasterAction action, string? reason, long value, string? message, GameMasterSnapshot before)
    {
        if (!NetworkManagerMMO.IsServerActive || !IsReady || connection == null || !FirebaseGameAdmin.IsExecuting(actor))
            throw new InvalidOperationException(UnauthorizedAuditError);
        EnsureGameMasterAuditTable();
        var row = new game_master_audit
        {
            utc = DateTime.SpecifyKind(StoreClock.UtcNow, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture),
            actorId = actor.playerId,
            actorName = actor.Name,
            targetId = targetId,
            action = action.ToString(),
            reason = reason ?? "",
            requestedValue = value,
            message = message ?? "",
            beforeState = SnapshotJson(before),
            result = AuditAccepted,
            afterState = "",
        };
        OpenConnection.Insert(row);
        return row.id;
    }

    /// <summary>Finishes an audit row; an id that does not exist changes nothing.</summary>
    public void FinishGameMasterAudit(long id, string result, string after)
    {
        EnsureGameMasterAuditTable();
        OpenConnection.Execute("UPDATE game_master_audit SET result=?, afterState=? WHERE id=?", result, after, id);
    }

    void EnsureGameMasterAuditTable()
    {
        if (gameMasterAuditReady) return;
        OpenConnection.CreateTable<game_master_audit>();
        // Made inside a transaction, the table lasts only if that one commits: look again next time.
        gameMasterAuditReady = !OpenConnection.IsInTransaction;
    }

    /// <summary>The snapshot as one JSON object of its fields in order, the position as {x, y, z}.</summary>
    public static string SnapshotJson(GameMasterSnapshot s)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("id", s.id);
            json.WriteNumber("level", s.level);
            json.WriteNumber("maxLevel", s.maxLevel);
            json.WriteNumber("health", s.health);
            WriteText(json, "name", s.name);
            WriteText(json, "mapName", s.mapName);
            json.WriteStartObject("position");
            json.WriteNumber("x", s.position.X);
            json.WriteNumber("y", s.position.Y);
            json.WriteNumber("z", s.position.Z);
            json.WriteEndObject();
            json.WriteNumber("experience", s.experience);
            json.WriteNumber("maxExperience", s.maxExperience);
            json.WriteNumber("skillExperience", s.skillExperience);
            json.WriteNumber("gold", s.gold);
            json.WriteNumber("pearls", s.pearls);
            json.WriteNumber("elitePoints", s.elitePoints);
            json.WriteNumber("mysticCrystals", s.mysticCrystals);
            json.WriteNumber("mojo", s.mojo);
            json.WriteBoolean("invincible", s.invincible);
            json.WriteNumber("chatMuteUntil", s.chatMuteUntil);
            json.WriteNumber("chatBanUntil", s.chatBanUntil);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void WriteText(Utf8JsonWriter json, string name, string? value)
    {
        if (value == null) json.WriteNull(name);
        else json.WriteString(name, value);
    }
}
