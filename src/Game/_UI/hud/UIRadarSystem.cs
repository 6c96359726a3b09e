using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.GameEvents;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Worlds;

namespace Zav.Game.UI;

/// <summary>
/// Blips over the minimap picture: the captain's own arrow, other captains' arrows and dots for
/// monsters, fleet guards, event NPCs, other NPCs and sea chests within range. Laid out again
/// every <see cref="updateInterval"/> of game time from a pool of images that only grows.
/// </summary>
public sealed partial class UIRadarSystem : Behaviour
{
    public const string LocalMarkerName = "LocalPlayerMarker";
    public const string BlipName = "Blip";
    /// <summary>Blips closer than this to the picture's edge (in its −1..1 span) would be cut by it.</summary>
    public const float EdgeLimit = 0.98f;
    const float NoCameraSize = 40;
    public static readonly Vector2 LocalMarkerSize = new(18, 18);
    public static readonly Vector2 ChestBlipSize = new(5, 5);
    public static readonly Color ChestColor = new(1, 0.94f, 0.4f, 1);

    static readonly WorldLocal<UIRadarSystem?> last = new();

    public static UIRadarSystem? instance => last.Value;

    public RectTransform? radarContainer;
    public Camera? minimapCamera;
    public RawImage? minimapRawImage;
    public RectTransform? localPlayerMarker;
    public Image? localPlayerImage;
    public Color localPlayerColor = new(0, 1, 0.45f, 1);
    public Color otherPlayerColor = new(1, 0.9f, 0, 1);
    public Vector2 otherPlayerSize = new(18, 18);
    public Color monsterColor = new(1, 0.2f, 0.2f, 1);
    public Color eventNpcColor = new(1, 0.55f, 0.1f, 1);
    public Color eventObjectColor = new(1, 0.35f, 0.85f, 1);
    public Color npcColor = new(1, 1, 1, 1);
    public Vector2 defaultBlipSize = new(8, 8);
    public float maxRadarDistance = 150;
    public float updateInterval = 0.033f;
    public readonly List<Image> blipPool = new();
    public readonly List<Image> activeBlips = new();
    public Sprite? circleSprite;
    public Sprite? triangleSprite;
    public double lastUpdateTime = double.NegativeInfinity;
    /// <summary>The server's interest manager when this process is also the server; its range bounds the radar's.</summary>
    public InterestManagement? visibility;

    protected override void Awake()
    {
        last.Value = this;
        GenerateProceduralSprites();
    }

    protected override void Start()
    {
        var server = NetworkServer.For(World!);
        if (server.active) visibility = server.interest;
        radarContainer ??= minimapRawImage?.RectTransform;
        SetupCleanMinimapCamera();
        SetupLocalPlayerMarker();
    }

    protected override void OnDestroy()
    {
        if (last.Value == this) last.Value = null;
    }

    protected override void LateUpdate()
    {
        var now = GameTime.Time;
        if (now - lastUpdateTime < updateInterval) return;
        lastUpdateTime = now;
        UpdateRadar();
    }

    public void SetupLocalPlayerMarker()
    {
        if (localPlayerMarker != null || radarContainer == null) return;
        localPlayerImage = NewImage(LocalMarkerName, triangleSprite, localPlayerColor);
        localPlayerMarker = localPlayerImage.RectTransform;
        localPlayerMarker.SizeDelta = LocalMarkerSize;
    }

    Image NewImage(string name, Sprite? sprite, Color colour)
    {
        var node = new SceneObject(name, new RectTransform()) { Layer = radarContainer!.SceneObject.Layer };
        var rect = (RectTransform)node.Transform;
        rect.SetParent(radarContainer, worldPositionStays: false);
        var middle = new Vector2(0.5f);
        rect.Set(middle, middle, middle, Vector2.Zero, defaultBlipSize);
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>One layout pass: every blip is placed anew from the entities and chests in range.</summary>
    public void UpdateRadar()
    {
        if (Player.localPlayer is not { } player || minimapRawImage == null)
        {
            ClearActiveBlips();
            localPlayerMarker?.SceneObject.SetActive(false);
            return;
        }
        var frame = new PictureFrame(this, player.Transform.Position);
        if (localPlayerMarker != null)
        {
            localPlayerMarker.SceneObject.SetActive(true);
            localPlayerMarker.AnchoredPosition = frame.Place(frame.Normalised(frame.ship));
            localPlayerMarker.RotationDegrees = -Heading(player.Transform);
        }
        RecycleActiveBlips();
        PlaceEntities(player, frame);
        PlaceChests(frame);
        HideUnusedBlips();
    }

    void PlaceEntities(Player player, in PictureFrame frame)
    {
        var server = HostServer();
        var (fleet, eventNpcs) = (OwnFleetId(), GameEventClient.EventNpcs);
        foreach (var entity in Entity.activeEntities)
        {
            if (entity == null || entity.IsDestroyed || entity == player || entity.health is { current: <= 0 }) continue;
            if (server != null && !Observed(server, entity.netIdentity)) continue;
            if (!frame.InRange(entity.Transform.Position, out var at)) continue;
            Style(entity, fleet, eventNpcs, out var colour, out var size, out var sprite, out var rotation);
            Show(GetPooledBlip(), frame.Place(at), size, -rotation, colour, sprite);
        }
    }

    void PlaceChests(in PictureFrame frame)
    {
        var server = HostServer();
        var looks = GlittersVisual.EnumerateActive();
        while (looks.MoveNext())
        {
            var look = looks.Current;
            if (look == null || !look.IsActiveAndEnabled || look.GetComponent<RewardChest>() is not { isHidden: false } chest) continue;
            if (chest.netIdentity is not { isClient: true } identity || (server != null && !Observed(server, identity))) continue;
            if (!frame.InRange(look.Transform.Position, out var at)) continue;
            Show(GetPooledBlip(), frame.Place(at), ChestBlipSize, 0, look.eventObject ? eventObjectColor : ChestColor, circleSprite);
        }
    }

    // Host mode: what the host's own client would not be sent stays off its radar too.
    NetworkServer? HostServer()
    {
        var server = NetworkServer.For(World!);
        return server.active && server.localConnection != null ? server : null;
    }

    static bool Observed(NetworkServer server, NetworkIdentity? identity) => identity != null && server.LocalConnectionObserves(identity);

    void Show(Image blip, Vector2 at, Vector2 size, float rotation, Color colour, Sprite? sprite)
    {
        var rect = blip.RectTransform;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        rect.RotationDegrees = rotation;
        blip.Color = colour;
        blip.Sprite = sprite;
        activeBlips.Add(blip);
    }

    /// <summary>Every shown blip goes back to the pool, hidden.</summary>
    public void ClearActiveBlips()
    {
        RecycleActiveBlips();
        HideUnusedBlips();
    }

    // Switching an object costs an allocation: a blip shown again in the same pass is never switched off.
    // Back in reverse, the pool hands each blip to the same entity as last time, which seldom moved.
    void RecycleActiveBlips()
    {
        for (var i = activeBlips.Count - 1; i >= 0; i--) blipPool.Add(activeBlips[i]);
        activeBlips.Clear();
    }

    void HideUnusedBlips()
    {
        foreach (var blip in blipPool)
            if (blip.SceneObject.ActiveSelf) blip.SceneObject.SetActive(false);
    }

    /// <summary>The last pooled blip (a new one when the pool is empty), switched on.</summary>
    public Image GetPooledBlip()
    {
        Image blip;
        if (blipPool.Count > 0)
        {
            blip = blipPool[^1];
            blipPool.RemoveAt(blipPool.Count - 1);
        }
        else
        {
            blip = NewImage(BlipName, circleSprite, npcColor);
            // The own arrow stays drawn over every blip, however many join after it.
            localPlayerMarker?.SetAsLastSibling();
        }
        if (!blip.SceneObject.ActiveSelf) blip.SceneObject.SetActive(true);
        return blip;
    }

    /// <summary>Colour, size, sprite and heading of an entity's blip; the first rule that fits wins.</summary>
    public void GetEntityBlipStyle(Entity entity, out Color colour, out Vector2 size, out Sprite? sprite, out float rotation) =>
        Style(entity, OwnFleetId(), GameEventClient.EventNpcs, out colour, out size, out sprite, out rotation);

    // The captain's fleet and the event NPCs are read once a pass, not once an entity.
    void Style(Entity entity, int fleet, IReadOnlySet<uint> eventNpcs, out Color colour, out Vector2 size, out Sprite? sprite, out float rotation)
    {
        (size, sprite, rotation) = (defaultBlipSize, circleSprite, 0);
        if (entity is Player)
        {
            (colour, size, sprite, rotation) = (otherPlayerColor, otherPlayerSize, triangleSprite, Heading(entity.Transform));
            return;
        }
        if (entity is not Monster monster)
        {
            colour = npcColor;
            return;
        }
        if (monster.ownerGuildId > 0 && fleet == monster.ownerGuildId) colour = localPlayerColor;
        else if (eventNpcs.Contains(monster.netId))
        {
            colour = eventNpcColor;
            size = defaultBlipSize * 1.5f;
        }
        else colour = monsterColor;
    }

    static int OwnFleetId() => Player.localPlayer?.guild is { InGuild: true } fleet ? fleet.guild.guildId : 0;

    /// <summary>The compass heading in degrees, clockwise from +z.</summary>
    static float Heading(Transform transform)
    {
        var forward = transform.Forward;
        return MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI;
    }

    /// <summary>How world points land on the picture in one pass.</summary>
    readonly struct PictureFrame
    {
        public readonly Vector3 ship;
        readonly Vector3 centre;
        readonly float size, aspect, halfWidth, halfHeight, range;

        public PictureFrame(UIRadarSystem radar, Vector3 ship)
        {
            this.ship = ship;
            var camera = radar.minimapCamera;
            (size, aspect, centre) = camera != null ? (camera.OrthographicSize, camera.Aspect, camera.Transform.Position) : (NoCameraSize, 1f, ship);
            var half = radar.minimapRawImage!.RectTransform.Size / 2;
            (halfWidth, halfHeight) = (half.X, half.Y);
            range = radar.visibility != null ? MathF.Min(radar.maxRadarDistance, MathF.Max(radar.visibility.visibilityRange, 0)) : radar.maxRadarDistance;
        }

        public Vector2 Normalised(Vector3 point) => new((point.X - centre.X) / (size * aspect), (point.Z - centre.Z) / size);

        public Vector2 Place(Vector2 normalised) => new(halfWidth * normalised.X, halfHeight * normalised.Y);

        /// <summary>Within the radar's range of the ship and clear of the picture's edge.</summary>
        public bool InRange(Vector3 point, out Vector2 normalised)
        {
            normalised = default;
            var (dx, dz) = (point.X - ship.X, point.Z - ship.Z);
            if (dx * dx + dz * dz > range * range) return false;
            normalised = Normalised(point);
            return MathF.Abs(normalised.X) <= EdgeLimit && MathF.Abs(normalised.Y) <= EdgeLimit;
        }
    }
}
