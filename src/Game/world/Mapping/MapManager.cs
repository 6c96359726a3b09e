using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// A captain's place in the sea maps: the map the ship is on (kept by server and client each for
/// itself, set by the terrain triggers and the transfers) and the edge zone the owner reported.
/// Every move to another map is the server's: across an edge, through a portal, back from a
/// locked terrain, or after a game master's warp; each ends by telling the owner the new map.
/// A transfer cooldown of one second applies on both sides.
/// </summary>
public sealed partial class MapManager : NetworkBehaviour
{
    /// <summary>The four edges of a map; a variable-length integer on the wire.</summary>
    public enum Direction
    {
        ToLeft = 0,
        ToRight = 1,
        ToTop = 2,
        ToBottom = 3,
    }

    public const double MapTransferCooldownSeconds = 1.0;
    /// <summary>Seconds a level or family notice stays on screen.</summary>
    public const float NoticeSeconds = 4;
    public const string LevelRequiredNotice = "LOC:ui_map_level_required|";
    public const string FamilyOnlyNotice = "LOC:ui_map_family_only|";
    /// <summary>The ship's sphere on which the map triggers fire; a kinematic body carries it.</summary>
    public const float HullRadius = 1;
    public const string MapHullName = "MapHull";

    /// <summary>The map the ship is on; server and client each keep their own (never sent, never saved).</summary>
    [NotCloned] public Map? currentMap;
    public Player? player;

    [SyncOrder(1)] readonly SyncVar<bool> onEnterColliderValue = new();
    [SyncOrder(2)] readonly SyncVar<Direction> directionValue = new(Direction.ToLeft);

    /// <summary>Copies of the current map's limits, refreshed every frame (<see cref="maxY"/> is the smaller z, as on the map).</summary>
    public float maxY, maxX, minX, minY;
    /// <summary>Server: network time of the earliest next transfer.</summary>
    [NotCloned] public double nextMapTransferTime;
    /// <summary>Owning client: the same, for its own controls.</summary>
    [NotCloned] public double localNextMapTransferTime;

    /// <summary>The ship is inside an edge zone of its map whose neighbour exists, as its owner reported.</summary>
    public bool onEnterCollider { get => onEnterColliderValue.Value; set => onEnterColliderValue.Value = value; }
    /// <summary>The edge of that zone.</summary>
    public Direction direction { get => directionValue.Value; set => directionValue.Value = value; }

    double Now => NetworkTime.TimeOf(World!);

    /// <summary>Owning client: seconds until the next transfer may be asked.</summary>
    public double MapTransferCooldownRemaining => Math.Max(0, localNextMapTransferTime - Now);

    /// <summary>The name players see of the special map the ship runs, or null.</summary>
    public string? SpecialMapDisplayName => GetComponent<ISpecialMapRun>()?.DisplayName;

    bool InSpecialMap => GetComponent<ISpecialMapRun>() is { } run && (run.InRun || run.Preparing);

    /// <summary>
    /// Gives a ship template its map manager and the collider the map triggers see: a small
    /// sphere on the "Player" layer under a kinematic body on the ship. It sits on a child, so the
    /// ship's own collider (which sets its size in combat) stays the ship model's choice, and it
    /// makes no contacts with monsters, NPCs and pets: it is there for the maps alone.
    /// </summary>
    public static MapManager AddTo(SceneObject shipRoot, Player player)
    {
        var manager = shipRoot.AddComponent<MapManager>();
        manager.player = player;
        var body = shipRoot.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var hull = ObjectTemplate.AddChild(shipRoot, MapHullName);
        hull.Layer = Layers.NameToLayer("Player");
        var sphere = hull.AddComponent<SphereCollider>();
        sphere.Radius = HullRadius;
        sphere.ExcludeLayers = Layers.GetMask("Monster", "Npc", "Pet");
        return manager;
    }

    protected override void Awake() => player ??= GetComponent<Player>();

    public override void OnStartServer() => onEnterCollider = false;

    protected override void Update()
    {
        if (player == null || currentMap == null) return;
        maxY = currentMap.leftPoint.Z;
        maxX = currentMap.topPoint.X;
        minX = currentMap.bottomPoint.X;
        minY = currentMap.rightPoint.Z;
    }

    // ---- the owner's edge-zone reports ----

    /// <summary>Owning client: tells the server the ship entered (or left) the zone of an edge.</summary>
    public void RequestColliderState(bool enterCollider, Direction dir) => SendCommand(CmdSetColliderState, enterCollider, dir);

    /// <summary>
    /// The owner's report, taken as a flag only (the position is tested again at transfer time).
    /// A client can send it every frame, so its lines are rate-limited per captain; a direction
    /// outside the four edges is refused and never reaches the observers.
    /// </summary>
    [Command]
    public void CmdSetColliderState(bool enterCollider, Direction dir)
    {
        var who = player != null ? player.Name : "null";
        player?.InfoRateLimited("collider-state-called", string.Format("[MapManager] CmdSetColliderState called on server - enterCollider: {0}, direction: {1}, player: {2}", enterCollider, dir, who));
        if (!Enum.IsDefined(dir))
        {
            player?.WarnRateLimited("collider-state-direction", string.Format("[MapManager] CmdSetColliderState refused: {0} is not an edge direction, player: {1}", (int)dir, who));
            return;
        }
        onEnterCollider = enterCollider;
        direction = dir;
        player?.InfoRateLimited("collider-state-completed", string.Format("[MapManager] CmdSetColliderState completed - onEnterCollider: {0}, direction: {1}", onEnterCollider, direction));
    }

    /// <summary>Whether the position lies in the edge's zone grown by 2 on every axis; never for an edge without zone or neighbour.</summary>
    public static bool IsAtMapEdge(Map? map, Direction edge, Vector3 position)
    {
        if (map == null) return false;
        var zone = map.ZoneOf(edge);
        var neighbour = edge switch
        {
            Direction.ToLeft => map.leftMap,
            Direction.ToRight => map.rightMap,
            Direction.ToTop => map.topMap,
            _ => map.bottomMap,
        };
        if (zone == null || neighbour == null) return false;
        var bounds = zone.Bounds;
        bounds.Extents += new Vector3(2);
        return bounds.Contains(position);
    }

    // ---- notices and the map-change call ----

    /// <summary>Server: the captain is told the entry level of a map it may not enter.</summary>
    public void NotifyLockedMap(Map? destination)
    {
        if (!ServerOnly.Check(this, nameof(NotifyLockedMap)) || destination == null || player == null) return;
        Notify(LevelRequiredNotice + MapLevelRules.MinimumLevel(destination));
    }

    /// <summary>Server: the captain is told which family a portal is for.</summary>
    public void NotifyFamilyOnly(MapPortal? portal)
    {
        if (!ServerOnly.Check(this, nameof(NotifyFamilyOnly)) || portal == null || player == null) return;
        Notify(FamilyOnlyNotice + MapLevelRules.FamilyName(portal.requiredFamily));
    }

    // A lingering ship has no owner to tell.
    void Notify(string message)
    {
        if (connectionToClient != null) player!.ShowGlobalNotification(message, NoticeSeconds);
    }

    /// <summary>Server: after a game master warped the ship to another captain, only the map is recorded.</summary>
    public void ServerGameMasterMapChanged(Map? destination)
    {
        if (!ServerOnly.Check(this, nameof(ServerGameMasterMapChanged)) || destination == null) return;
        currentMap = destination;
        onEnterCollider = false;
        nextMapTransferTime = Now + MapTransferCooldownSeconds;
        SendMapChanged();
    }

    void SendMapChanged()
    {
        if (isServer && connectionToClient != null) SendTarget(connectionToClient, TargetOnMapChanged, currentMap!.Name);
    }

    /// <summary>Owning client: the server moved the ship to another map.</summary>
    [TargetRpc]
    public void TargetOnMapChanged(string mapName)
    {
        localNextMapTransferTime = Now + MapTransferCooldownSeconds;
        var found = World!.Scene.FindObjectsOfType<Map>().FirstOrDefault(m => m.Name == mapName);
        if (found != null) currentMap = found;
        var presentation = MapPresentation.Registered;
        presentation?.ApplyWaterLook();
        Log.Info("[MapManager] TargetOnMapChanged çağrıldı - Yeni map: " + mapName);
        var shown = currentMap != null ? currentMap.DisplayName : mapName;
        if (presentation != null) presentation.ShowMapChangeNotification(shown);
        else Log.Warning("[MapManager] UIMapChangeNotification not found to show: " + shown);
        SkillEffects.KameraHareketi.OnMainCamera?.LockCamera();
    }
}
