using System.Numerics;

namespace Zav.Engine.Networking;

/// <summary>
/// Who observes what: a uniform grid of cells as wide as the visibility range over the x/z plane.
/// Every rebuild interval each ready connection's set of distance-ruled objects is recomputed from
/// the cells around its player, plus its own objects. Objects shown to everyone or hidden change
/// their observers only when they spawn, change visibility or a connection becomes ready, so the
/// rebuild leaves them alone.
/// </summary>
public sealed class InterestManagement
{
    readonly Dictionary<(int x, int z), List<NetworkIdentity>> cells = new();
    readonly List<List<NetworkIdentity>> spareLists = new();
    readonly HashSet<NetworkIdentity> visible = new();
    readonly List<NetworkIdentity> scratch = new();
    double lastRebuild = double.NegativeInfinity;

    /// <summary>How far (x/z distance) a player sees.</summary>
    public float visibilityRange { get; set; } = 100f;
    /// <summary>Seconds between two full rebuilds.</summary>
    public double rebuildInterval { get; set; } = 0.5;

    /// <summary>Whether the connection should observe the object by the rules (not whether it does).</summary>
    public bool IsVisible(NetworkIdentity identity, NetworkConnectionToClient connection)
    {
        if (!connection.isReady) return false;
        switch (identity.visibility)
        {
            case Visibility.ForceHidden: return false;
            case Visibility.ForceShown: return true;
        }
        if (identity.connectionToClient == connection) return true;
        var player = connection.identity;
        if (player is null || player.IsDestroyed) return false;
        return DistanceSquaredXZ(player.Transform.Position, identity.Transform.Position) <= visibilityRange * visibilityRange;
    }

    internal void RebuildIfDue(NetworkServer server, double now)
    {
        if (now - lastRebuild < rebuildInterval) return;
        lastRebuild = now;
        RebuildAll(server);
    }

    /// <summary>Recomputes every ready connection's observed set; entering spawns, leaving despawns.</summary>
    public void RebuildAll(NetworkServer server)
    {
        FillGrid(server);
        foreach (var connection in server.connections.Values.ToArray())
        {
            if (!connection.isReady || connection.isDisconnecting) continue;
            CollectVisible(connection);
            scratch.Clear();
            foreach (var identity in connection.observing)
                if (identity.visibility == Visibility.Default && !visible.Contains(identity)) scratch.Add(identity);
            foreach (var identity in connection.pendingSpawnOrder)
                if (identity.visibility == Visibility.Default && !visible.Contains(identity)) scratch.Add(identity);
            foreach (var identity in scratch) server.RemoveObserver(identity, connection, notifyClient: true);
            foreach (var identity in visible) if (!connection.observing.Contains(identity)) server.AddObserver(identity, connection);
        }
        visible.Clear();
    }

    void FillGrid(NetworkServer server)
    {
        foreach (var list in cells.Values) { list.Clear(); spareLists.Add(list); }
        cells.Clear();
        foreach (var identity in server.spawned.Values)
        {
            if (identity.IsDestroyed || identity.visibility != Visibility.Default) continue;
            var key = CellOf(identity.Transform.Position);
            if (!cells.TryGetValue(key, out var list))
            {
                list = spareLists.Count > 0 ? spareLists[^1] : new List<NetworkIdentity>();
                if (spareLists.Count > 0) spareLists.RemoveAt(spareLists.Count - 1);
                cells[key] = list;
            }
            list.Add(identity);
        }
    }

    void CollectVisible(NetworkConnectionToClient connection)
    {
        visible.Clear();
        foreach (var identity in connection.owned) if (identity.visibility == Visibility.Default) visible.Add(identity);
        var player = connection.identity;
        if (player is null || player.IsDestroyed) return;
        var center = player.Transform.Position;
        var (cx, cz) = CellOf(center);
        var rangeSquared = visibilityRange * visibilityRange;
        for (var dx = -1; dx <= 1; dx++)
            for (var dz = -1; dz <= 1; dz++)
            {
                if (!cells.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                foreach (var identity in list)
                    if (DistanceSquaredXZ(center, identity.Transform.Position) <= rangeSquared) visible.Add(identity);
            }
    }

    (int x, int z) CellOf(Vector3 p)
    {
        var size = System.Math.Max(visibilityRange, 1f);
        return ((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Z / size));
    }

    static float DistanceSquaredXZ(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
