using System.Numerics;
using System.Runtime.CompilerServices;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Networking;

/// <summary>
/// Who observes what: a uniform grid of cells as wide as the visibility range over the x/z plane.
/// Every rebuild interval each ready connection's set of distance-ruled objects is recomputed from
/// the cells around its player, plus its own objects. Objects shown to everyone or hidden change
/// their observers only when they spawn, change visibility or a connection becomes ready, so the
/// rebuild leaves them alone.
/// <para>
/// The connections take turns: each has its own phase within the interval (first rebuilt in the
/// send phase after it appears, then at a share of the interval set by its id), so a frame
/// rebuilds about the interval's share of them instead of every frame at the interval's end
/// rebuilding them all. Each is still rebuilt once per interval, against a grid filled in that frame.
/// </para>
/// <para>
/// Each cell keeps its objects with the positions read when the grid was filled, so looking
/// around a player reads no transforms; each object remembers its cell's number, by which the send
/// phase groups the changed objects (<see cref="SyncQueue"/>).
/// </para>
/// <para>
/// The rebuild reads no object it does not spawn or despawn: the cells hold the objects' slots
/// (<see cref="InterestSlots"/>), the newly seen are marked in an array of stamps by slot, and the
/// connection's <see cref="ObservedSet"/> answers by slot whether it already has one and walks its
/// members' slots to find those no longer seen.
/// </para>
/// </summary>
public sealed class InterestManagement
{
    struct Placed
    {
        public int Slot;
        public float X, Z;
    }

    sealed class Cell
    {
        public int Number;
        public Placed[] Objects = new Placed[8];
        public int Count;
    }

    readonly Dictionary<GridCellKey, Cell> cells = new();
    readonly List<Cell> spareCells = new();
    readonly InterestSlots slots = new();
    // The slots the connection being rebuilt sees, owned objects first, each once.
    int[] visible = new int[256];
    int visibleCount;
    readonly List<NetworkIdentity> leaving = new();
    readonly List<NetworkConnectionToClient> connectionsScratch = new();
    // By slot: the stamp of the latest rebuild that put the object in the visible list.
    int[] seenStamp = [];
    int visibleStamp;

    /// <summary>How far (x/z distance) a player sees.</summary>
    public float visibilityRange { get; set; } = 100f;
    /// <summary>Seconds between two rebuilds of a connection's observed set.</summary>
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

    internal void Enter(NetworkIdentity identity) => slots.Enter(identity);

    internal void Leave(NetworkIdentity identity) => slots.Leave(identity);

    internal void NoteVisibility(NetworkIdentity identity) => slots.NoteVisibility(identity);

    /// <summary>Recomputes the observed sets of the connections whose turn has come; entering spawns, leaving despawns.</summary>
    internal void RebuildIfDue(NetworkServer server, double now)
    {
        slots.Recycle();
        // A copy: a connection whose send fails may leave the table during the rebuild.
        connectionsScratch.Clear();
        foreach (var connection in server.connections.Values)
            if (TakeTurn(connection, now)) connectionsScratch.Add(connection);
        if (connectionsScratch.Count == 0) return;
        FillGrid(server);
        foreach (var connection in connectionsScratch)
            if (connection.isReady && !connection.isDisconnecting) Rebuild(server, connection);
        connectionsScratch.Clear();
    }

    /// <summary>Whether the connection is due now; if so its next turn is set one interval on (from now after a stall).</summary>
    bool TakeTurn(NetworkConnectionToClient connection, double now)
    {
        if (double.IsNaN(connection.interestDueAt))
        {
            connection.interestDueAt = now + rebuildInterval * SecondTurnShare(connection.connectionId);
            return true;
        }
        if (now < connection.interestDueAt) return false;
        connection.interestDueAt += rebuildInterval;
        if (connection.interestDueAt <= now) connection.interestDueAt = now + rebuildInterval;
        return true;
    }

    // In (0, 1]: the golden ratio's steps spread connections that arrive together, whatever their number.
    static double SecondTurnShare(int connectionId)
    {
        var step = connectionId * 0.6180339887498949;
        return 1 - (step - System.Math.Floor(step));
    }

    void Rebuild(NetworkServer server, NetworkConnectionToClient connection)
    {
        if (seenStamp.Length < slots.Capacity) Array.Resize(ref seenStamp, slots.Capacity);
        var stamp = CollectVisible(connection);
        var observing = connection.observing;
        leaving.Clear();
        var slotsByPlace = observing.SlotsByPlace;
        for (var place = 0; place < slotsByPlace.Length; place++)
        {
            var slot = slotsByPlace[place];
            if (slot != 0 && seenStamp[slot] != stamp && slots.IsByDistance(slot)) leaving.Add(observing.MemberAt(place));
        }
        foreach (var identity in connection.pendingSpawnOrder)
            if (identity.visibility == Visibility.Default && seenStamp[identity.interestSlot] != stamp) leaving.Add(identity);
        foreach (var identity in leaving) server.RemoveObserver(identity, connection, notifyClient: true);
        // An object unspawned since the grid was filled has left its slot empty.
        foreach (var slot in visible.AsSpan(0, visibleCount))
            if (!observing.ContainsSlot(slot) && slots.IdentityAt(slot) is { } identity) server.AddObserver(identity, connection);
    }

    void FillGrid(NetworkServer server)
    {
        foreach (var cell in cells.Values)
        {
            cell.Count = 0;
            spareCells.Add(cell);
        }
        cells.Clear();
        var count = server.spawned.Count;
        if (placing.Length < count) placing = new NetworkIdentity[System.Math.Max(count, placing.Length * 2)];
        // Not the table's CopyTo: its shared generic code checks each element's type on the way in,
        // a read of every object before the look-ahead could ask for it.
        var at = 0;
        foreach (var identity in server.spawned.Values) placing[at++] = identity;
        var objects = placing.AsSpan(0, count);
        for (var i = 0; i < objects.Length; i++)
        {
            PrefetchAhead(objects, i);
            Place(objects[i]);
        }
        Array.Clear(placing, 0, count);
    }

    // The fill waits on memory: each object is read through its identity and then its transform,
    // objects scattered over the heap. Asking for them a few objects ahead (the identity first,
    // its transform once the identity has arrived) keeps many of those reads under way at once.
    const int IdentityAhead = 12;
    const int TransformAhead = 6;

    // The spawned objects in the order of the table, side by side for the look-ahead.
    NetworkIdentity[] placing = new NetworkIdentity[256];

    static void PrefetchAhead(ReadOnlySpan<NetworkIdentity> objects, int i)
    {
        if (i + IdentityAhead < objects.Length) CacheHint.PrefetchTarget(ref Unsafe.AsRef(in objects[i + IdentityAhead]), NetworkIdentity.PrefetchLines);
        if (i + TransformAhead < objects.Length) objects[i + TransformAhead].PrefetchPlacedTransform();
    }

    void Place(NetworkIdentity identity)
    {
        // Cell 0 of the send phase's grouping is for the objects outside the grid.
        identity.interestCell = 0;
        if (identity.IsDestroyed || identity.visibility != Visibility.Default) return;
        var position = identity.PlacedTransform.Position;
        var key = CellOf(position);
        if (!cells.TryGetValue(key, out var cell))
        {
            cell = spareCells.Count > 0 ? spareCells[^1] : new Cell();
            if (spareCells.Count > 0) spareCells.RemoveAt(spareCells.Count - 1);
            cell.Number = cells.Count + 1;
            cells[key] = cell;
        }
        if (cell.Count == cell.Objects.Length) Array.Resize(ref cell.Objects, cell.Count * 2);
        cell.Objects[cell.Count++] = new Placed { Slot = identity.interestSlot, X = position.X, Z = position.Z };
        identity.interestCell = cell.Number;
    }

    /// <summary>Fills the visible list (owned objects first, then the cells around the player); returns the stamp that marks its objects.</summary>
    int CollectVisible(NetworkConnectionToClient connection)
    {
        visibleCount = 0;
        var stamp = ++visibleStamp;
        foreach (var identity in connection.owned) if (identity.visibility == Visibility.Default) MarkVisible(identity.interestSlot, stamp);
        var player = connection.identity;
        if (player is null || player.IsDestroyed) return stamp;
        var center = player.Transform.Position;
        var centerCell = CellOf(center);
        var rangeSquared = visibilityRange * visibilityRange;
        for (var dx = -1; dx <= 1; dx++)
            for (var dz = -1; dz <= 1; dz++)
            {
                if (cells.TryGetValue(new GridCellKey(centerCell.X + dx, centerCell.Z + dz), out var cell))
                    MarkInRange(cell, center, rangeSquared, stamp);
            }
        return stamp;
    }

    // Without a branch on each object: about half the objects of the cells around a player are in
    // range, in no order a prediction could follow. Each slot is written past the list's end and
    // counted in only when it is newly seen.
    void MarkInRange(Cell cell, Vector3 center, float rangeSquared, int stamp)
    {
        if (visible.Length < visibleCount + cell.Count) Array.Resize(ref visible, System.Math.Max(visibleCount + cell.Count, visible.Length * 2));
        var list = visible;
        var count = visibleCount;
        var stamps = seenStamp;
        foreach (ref var placed in cell.Objects.AsSpan(0, cell.Count))
        {
            var x = center.X - placed.X;
            var z = center.Z - placed.Z;
            ref var seen = ref stamps[placed.Slot];
            var fresh = (x * x + z * z <= rangeSquared ? 1 : 0) & (seen != stamp ? 1 : 0);
            seen ^= (seen ^ stamp) & -fresh;
            list[count] = placed.Slot;
            count += fresh;
        }
        visibleCount = count;
    }

    void MarkVisible(int slot, int stamp)
    {
        if (seenStamp[slot] == stamp) return;
        seenStamp[slot] = stamp;
        if (visibleCount == visible.Length) Array.Resize(ref visible, visibleCount * 2);
        visible[visibleCount++] = slot;
    }

    GridCellKey CellOf(Vector3 p)
    {
        var size = System.Math.Max(visibilityRange, 1f);
        return new GridCellKey((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Z / size));
    }

    static float DistanceSquaredXZ(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
