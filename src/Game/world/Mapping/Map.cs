using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// One sea map of the world: its name (the object's), entry level, display name, the four
/// neighbours and edge zones, and the limits it takes from its sea plane when it starts. Server
/// and client build the same maps and compute the same values; nothing here is synchronised.
/// <para>
/// The limits keep their historical axes: <see cref="maxX"/>/<see cref="minX"/> are the largest and
/// smallest x, but <see cref="maxY"/> holds the SMALLEST z and <see cref="minY"/> the LARGEST z.
/// The left and right points sit on the z sides and the top and bottom points on the x sides,
/// while the edge transfers move along x across the left and right edges and along z across the
/// top and bottom edges; every reader takes the numbers with that meaning.
/// </para>
/// </summary>
public sealed class Map : Behaviour, ISeaRouteMap, IMapTriggerPart
{
    /// <summary>Entry level; overwritten at creation with the rule's level, so only custom maps keep their own.</summary>
    public int requiredLevel;
    /// <summary>The name players see; blank means the display code of the object's name.</summary>
    public string displayName = "";
    /// <summary>Reference point of the map; zero stands for the map object's own position.</summary>
    public Vector3 mapPoint;
    public Vector3 leftPoint, rightPoint, topPoint, bottomPoint;
    public BoxCollider? leftCollider, rightCollider, topCollider, bottomCollider;
    /// <summary>The forwarders of the edge zones; each gets this map as owner when the map starts.</summary>
    public SubCollider?[] colliders = [];
    public Map? leftMap, rightMap, topMap, bottomMap;
    public float maxX, minX, maxY, minY;

    public string DisplayName => string.IsNullOrWhiteSpace(displayName) ? MapLevelRules.DisplayCode(Name) ?? "" : displayName;

    protected override void Awake() => requiredLevel = MapLevelRules.MinimumLevel(this);

    protected override void Start()
    {
        if (GetComponent<Renderer>() is { } renderer)
        {
            var (c, e) = (renderer.Bounds.Center, renderer.Bounds.Extents);
            leftPoint = new Vector3(c.X, c.Y, c.Z - e.Z);
            rightPoint = new Vector3(c.X, c.Y, c.Z + e.Z);
            topPoint = new Vector3(c.X + e.X, c.Y, c.Z);
            bottomPoint = new Vector3(c.X - e.X, c.Y, c.Z);
        }
        foreach (var forwarder in colliders)
            if (forwarder != null) forwarder.owner = this;
        maxY = leftPoint.Z;
        minY = rightPoint.Z;
        maxX = topPoint.X;
        minX = bottomPoint.X;
    }

    /// <summary>The point of the map that counts as its centre: the sea plane's box centre, else the reference point.</summary>
    public Vector3 CentrePoint()
    {
        if (GetComponent<Renderer>() is { } renderer) return renderer.Bounds.Center;
        return mapPoint.LengthSquared() < 1e-10f ? Transform.Position : mapPoint;
    }

    // ---- the edge zones (client, local player) ----

    /// <summary>Client: the local ship sailed into an edge zone; the server is told when the edge has a neighbour.</summary>
    public void OnColliderEnter(SubCollider collider, Collider other)
    {
        if (!TryLocalZone(collider, other, out var manager, out var direction, out var neighbour) || neighbour == null) return;
        manager.RequestColliderState(true, direction);
        Log.Info(string.Format("[Map] OnColliderEnter: Setting collider state to true, direction: {0}, Map: {1}", direction, Name));
    }

    /// <summary>Client: the local ship left an edge zone; the server is told when the edge has a neighbour.</summary>
    public void OnColliderExit(SubCollider collider, Collider other)
    {
        if (!TryLocalZone(collider, other, out var manager, out _, out var neighbour) || neighbour == null) return;
        manager.RequestColliderState(false, manager.direction);
        Log.Info("[Map] OnColliderExit: Setting collider state to false, Map: " + Name);
    }

    bool TryLocalZone(SubCollider collider, Collider other, out MapManager manager, out MapManager.Direction direction, out Map? neighbour)
    {
        manager = null!;
        direction = default;
        neighbour = null;
        var player = other.SceneObject.GetComponentInParent<Player>();
        if (player == null || !player.isLocalPlayer || player.mapManager is not { } found) return false;
        manager = found;
        var zone = collider.SceneObject;
        if (zone == leftCollider?.SceneObject) (direction, neighbour) = (MapManager.Direction.ToLeft, leftMap);
        else if (zone == rightCollider?.SceneObject) (direction, neighbour) = (MapManager.Direction.ToRight, rightMap);
        else if (zone == topCollider?.SceneObject) (direction, neighbour) = (MapManager.Direction.ToTop, topMap);
        else if (zone == bottomCollider?.SceneObject) (direction, neighbour) = (MapManager.Direction.ToBottom, bottomMap);
        else return false;
        return true;
    }

    /// <summary>The box of the edge zone that leads across an edge (any value past the first three is the bottom one).</summary>
    public BoxCollider? ZoneOf(MapManager.Direction edge) => edge switch
    {
        MapManager.Direction.ToLeft => leftCollider,
        MapManager.Direction.ToRight => rightCollider,
        MapManager.Direction.ToTop => topCollider,
        _ => bottomCollider,
    };

    // ---- the map as the sea-route dailies read it ----

    public bool TryGetBounds(out Bounds bounds) => MapGridCoordinates.TryGetBounds(this, out bounds);

    public bool TryGetCell(Vector3 position, out int column, out int row)
    {
        column = row = 0;
        return TryGetBounds(out var bounds) && MapGridCoordinates.TryGetCell(bounds, position, out column, out row);
    }

    public string ColumnLabel(int column) => MapGridCoordinates.ColumnLabel(column);

    public string RowLabel(int row) => MapGridCoordinates.RowLabel(row);

    public bool TrySnapToNavMesh(Vector3 point, float maxDistance, out Vector3 snapped)
    {
        snapped = point;
        if (World == null || !NavMeshWorld.For(World).SamplePosition(point, out var hit, maxDistance, new NavMeshQueryFilter())) return false;
        snapped = hit.Position;
        return true;
    }
}
