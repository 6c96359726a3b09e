using Zav.Engine.Networking;
using Zav.Game.UI;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Players;

// The spy query: another captain's map and grid cell, for gold.
public partial class Player
{
    public const long SpyPrice = 3000;
    public const double SpyRequestInterval = 2;

    public const string SpyInvalidTarget = "Geçerli bir başka oyuncu ID'si gir.";
    public const string SpyNotEnoughGold = "Yetersiz altın. Casus sorgusu 3000 altın.";
    public const string SpyNotOnline = "Bu ID'ye sahip çevrimiçi oyuncu bulunamadı. Altın kesilmedi.";
    public const string SpyNoPosition = "Oyuncunun konumu şu anda belirlenemiyor. Altın kesilmedi.";

    /// <summary>Server: network time before which spy requests are dropped unanswered.</summary>
    public double nextSpyRequestTime;

    /// <summary>Client: a spy answer arrived (the server board shows it).</summary>
    public event Action<string>? SpyResult;

    /// <summary>The ship's place in the sea maps (on every captain's template).</summary>
    public MapManager? mapManager => GetComponent<MapManager>();

    /// <summary>Client: asks where the captain with that id is (the server board's spy button).</summary>
    public void RequestSpy(int targetId) => SendCommand(CmdSpyPlayer, targetId);

    [Command]
    public void CmdSpyPlayer(int targetId)
    {
        var now = NetworkTime.TimeOf(World!);
        if (now < nextSpyRequestTime) return;
        nextSpyRequestTime = now + SpyRequestInterval;
        SendTarget(connectionToClient, TargetSpyResult, SpyAnswer(targetId));
    }

    string SpyAnswer(int targetId)
    {
        if (targetId <= 0 || targetId == playerId) return SpyInvalidTarget;
        if (gold < SpyPrice) return SpyNotEnoughGold;
        var found = onlinePlayers.Values.FirstOrDefault(p => p.isServer && p.playerId == targetId);
        if (found == null) return SpyNotOnline;
        if (!TryLocate(found, out var mapName, out var cell)) return SpyNoPosition;
        gold -= SpyPrice;
        return found.Name + "\nHarita: " + mapName + "\nKonum: " + cell + "\n3000 altın harcandı. Bu, sorgu anındaki konumdur.";
    }

    static bool TryLocate(Player target, out string mapName, out string cell)
    {
        mapName = cell = "";
        var manager = target.mapManager;
        var map = manager?.currentMap;
        if (map == null || !map.TryGetBounds(out var bounds)) return false;
        var position = target.Transform.Position;
        var min = bounds.Center - bounds.Extents;
        var max = bounds.Center + bounds.Extents;
        if (position.X < min.X || position.X > max.X || position.Z < min.Z || position.Z > max.Z) return false;
        if (!map.TryGetCell(position, out var column, out var row)) return false;
        mapName = manager!.SpecialMapDisplayName ?? map.DisplayName;
        cell = map.ColumnLabel(column) + " " + map.RowLabel(row);
        return true;
    }

    /// <summary>Client: the answer goes to the first server board of the scene, a hidden one too.</summary>
    [TargetRpc]
    public void TargetSpyResult(string message)
    {
        SpyResult?.Invoke(message);
        World?.Scene.FindObjectOfType<UIServerBoard>(includeInactive: true)?.ShowSpyResult(message);
    }
}
