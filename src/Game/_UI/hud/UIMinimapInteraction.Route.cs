/*
 * Marks the next route point of a running daily quest with two objects, made on first use and then
 * reused: a ring in the world and a dot on the minimap picture. UpdateRouteMarkers, called from
 * LateUpdate, asks FindRouteTarget for the point at most four times a second, then moves or hides
 * both. Hiding keeps the objects; disabling or destroying the component destroys them, and a later
 * update with a target builds them again.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Settings;
using Zav.Game.Players;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

// The next point of the captain's running sea-route daily: a dot on the picture and a ring on the water.
public sealed partial class UIMinimapInteraction
{
    public const string WorldMarkerName = "LocalQuestRouteMarker";
    public const string RouteMarkerName = "QuestRouteMarker";
    public const float RouteRefreshSeconds = 0.25f;
    public const float RingLift = 0.4f;
    public static readonly Vector2 RouteMarkerSize = new(8, 8);
    public static readonly Color RouteMarkerColor = new(1, 0.76f, 0.12f, 0.95f);

    public Image? routeMarker;
    public SceneObject? worldMarker;
    public ObjectTemplate? worldMarkerTemplate;
    /// <summary>
    /// Unscaled time before which no new search is made; 0 lets the next update search at once.
    /// </summary>
    public double nextRouteRefresh;

    protected override void OnEnable() => nextRouteRefresh = 0;

    protected override void OnDisable() => DestroyRouteMarkers();

    protected override void OnDestroy() => DestroyRouteMarkers();

    void UpdateRouteMarkers()
    {
        var player = Player.localPlayer;
        // Checked before the timer, so the markers go without waiting for the next refresh when
        // the player is gone.
        if (ClientSettings.IsHeadless || player == null)
        {
            HideRouteMarkers();
            return;
        }
        var now = GameTime.UnscaledTime;
        if (now < nextRouteRefresh) return;
        nextRouteRefresh = now + RouteRefreshSeconds;
        if (FindRouteTarget(player) is not { } point)
        {
            HideRouteMarkers();
            return;
        }
        ShowWorldMarker(point);
        ShowMinimapMarker(point);
    }

    /// <summary>The next point of the first running sea-route daily on the captain's current map, if any.</summary>
    public static Vector3? FindRouteTarget(Player player)
    {
        var map = player.mapManager?.currentMap;
        if (map == null || player.quests == null) return null;
        var mapId = DailyQuest.MapId(map);
        foreach (var quest in player.quests.quests)
        {
            if (quest.completed || !ScriptableQuest.TryGetValue(quest.hash, out var definition)) continue;
            if (!QuestAccessRules.IsPlayable(definition) || QuestAccessRules.Expired(quest)) continue;
            // A route drawn for another map is passed over, since the point below is worked out on
            // the current map.
            if (definition is not DailyQuest { routePoints: > 0 } daily || DailyQuest.RouteMapId(quest) != mapId) continue;
            var index = DailyQuest.ActiveRouteIndex(quest);
            // With 3 route points, indices 0 to 2 can give a point; at 3 the search goes on to the
            // next quest.
            if (index < daily.routePoints && DailyQuest.RoutePoint(map, index, quest, out var point)) return point;
        }
        return null;
    }

    void ShowWorldMarker(Vector3 point)
    {
        if (worldMarker == null || worldMarker.IsDestroyed)
        {
            // A failed lookup leaves the field null, so it is tried again at the next refresh; the
            // dot on the picture does not depend on it.
            var template = worldMarkerTemplate ??= ObjectTemplates.Find(QuestRouteMagicRing.ResourcePath);
            if (template == null) return;
            worldMarker = template.Instantiate();
            worldMarker.Name = WorldMarkerName;
            worldMarker.Transform.Rotation = template.Root.Transform.Rotation;
        }
        worldMarker.Transform.Position = point + new Vector3(0, RingLift, 0);
        worldMarker.SetActive(true);
    }

    void ShowMinimapMarker(Vector3 point)
    {
        if (minimapCamera == null || minimapRawImage == null) return;
        if (routeMarker == null || routeMarker.IsDestroyed) routeMarker = BuildRouteMarker(minimapRawImage.RectTransform);
        var at = WorldToMinimapLocalCenterRelative(point);
        var half = minimapRawImage.RectTransform.Size / 2;
        routeMarker.RectTransform.AnchoredPosition = at;
        // A point outside the picture is hidden, not pushed to its edge: in a picture 200 wide the
        // dot shows up to 100 from the middle.
        routeMarker.SceneObject.SetActive(MathF.Abs(at.X) <= half.X && MathF.Abs(at.Y) <= half.Y);
    }

    static Image BuildRouteMarker(RectTransform picture)
    {
        var node = new SceneObject(RouteMarkerName, new RectTransform()) { Layer = picture.SceneObject.Layer };
        var rect = (RectTransform)node.Transform;
        rect.SetParent(picture, worldPositionStays: false);
        var middle = new Vector2(0.5f);
        // Anchors and pivot in the middle make the anchored position an offset from the picture's
        // centre, which is what ShowMinimapMarker supplies.
        rect.Set(middle, middle, middle, Vector2.Zero, RouteMarkerSize);
        var image = node.AddComponent<Image>();
        image.Sprite = UIRadarSystem.CircleSprite;
        image.Color = RouteMarkerColor;
        image.RaycastTarget = false;
        return image;
    }

    void HideRouteMarkers()
    {
        if (worldMarker is { IsDestroyed: false }) worldMarker.SetActive(false);
        if (routeMarker is { IsDestroyed: false }) routeMarker.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Can run on disable and again on destroy; the cleared references leave the second run nothing
    /// to do.
    /// </summary>
    void DestroyRouteMarkers()
    {
        if (worldMarker is { IsDestroyed: false }) EngineObject.Destroy(worldMarker);
        if (routeMarker is { IsDestroyed: false }) EngineObject.Destroy(routeMarker.SceneObject);
        (worldMarker, routeMarker) = (null, null);
    }
}
