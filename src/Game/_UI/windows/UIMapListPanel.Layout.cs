/*
 * Lays the world chart out over the window's objects and wires its cards for selection.
 * ApplyMinimalMapLayout drives it: frame and regions first, then cards, the starting sea, routes
 * and the detail column, and last the markers and the selection. BuildCard fills
 * presentationCards, which the routes and the intact check read, and presentationMaps holds the
 * scene's maps by name. minimalLayoutReady is true only after the building steps have finished.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.UI;

// The chart laid out in code over the authored window: the frame, the three family regions, one
// card per map by family and tier, the starting sea cloned from "Map 2-1", the routes and the
// detail column. A chart whose geometry is untouched is left as it is.
public sealed partial class UIMapListPanel
{
    public static readonly Vector2 MapsPosition = new(-205, -20);
    public static readonly Vector2 CardSize = new(112, 78);
    public const string CardSheet = "MapCards/MapCards";
    public const string MarkerSprite = "MapCards/CurrentMapMarker";
    public const string LockSprite = "UI/Shipyard/shiplock";
    public const string ChartBackground = "NavalUI/ChartBackground";
    static readonly Color WindowColor = new(0.012f, 0.04f, 0.044f, 0.99f);
    static readonly Color SelectionEdge = new(0.84f, 0.95f, 0.62f, 1);
    static readonly Color OwnerBadgeColor = new(0.025f, 0.027f, 0.025f, 0.94f);
    /// <summary>
    /// The trailing space or bracket keeps these prefixes from matching a plain "Image", which
    /// IsDecoration tests by its full name.
    /// </summary>
    static readonly string[] DecorationPrefixes = ["Image (", "Normal ", "Portal "];

    static Color FamilyColor(int family) => family switch
    {
        1 => new Color(0.57f, 0.19f, 0.14f, 1),
        2 => new Color(0.16f, 0.48f, 0.62f, 1),
        _ => new Color(0.3f, 0.52f, 0.16f, 1),
    };

    public static string FamilyName(int family) => MapLevelRules.FamilyName(family);

    /// <summary>
    /// Looked up on each use; null while there is no window or it has no "Maps" child.
    /// </summary>
    RectTransform? Cards => mapListPanel?.Transform.Find("Maps") as RectTransform;

    public void ApplyMapCardPresentation() => ApplyMinimalMapLayout();
    public void ApplyCurrentMapMarkerStyle() => StyleMinimalMarkers();
    public void ForceRefreshHighlight() => ApplyHighlight(GetPlayerCurrentMapName());

    /// <summary>
    /// Returns without changing anything when the window, its cards or "Map 1-4" is missing, or in
    /// a headless world. A scene passed in is remembered and used by later calls that pass none;
    /// before that, the world's own scene serves.
    /// </summary>
    public void ApplyMinimalMapLayout(Scene? sourceScene = null)
    {
        if (mapListPanel?.Transform is not RectTransform window || Cards is not { } cards || cards.Find("Map 1-4") == null || World!.IsHeadless) return;
        if (minimalLayoutReady && LayoutIntact(cards)) return;
        // Lowered until the building is done, so a layout broken off midway is built again on the
        // next call.
        minimalLayoutReady = false;
        Rebuilds++;
        BuildFrame(window, cards);
        BuildRegions(cards);
        presentationSourceScene = sourceScene ?? presentationSourceScene ?? World.Scene;
        presentationMaps.Clear();
        // Keyed by name: of two maps with the same name the later one found stays. Inactive maps
        // count too.
        foreach (var map in presentationSourceScene.FindObjectsOfType<Map>(includeInactive: true)) presentationMaps[map.Name] = map;
        presentationCards.Clear();
        foreach (var entry in mapEntries) BuildCard(cards, entry);
        // Needs the "Map 2-1" card from the loop above and must come before the routes, which join
        // only maps that have a card. It may also add to mapEntries, which would break that loop
        // if done inside it.
        CreateStartCard(cards);
        CreateRoutes(cards);
        // Later siblings draw on top, so the cards cover the routes just created.
        foreach (var card in presentationCards.Values) card.SetAsLastSibling();
        BuildDetailColumn(window);
        Hide(window, "MinimalLegend");
        minimalLayoutReady = true;
        // Comes after the starting sea's card, whose marker has by then joined mapEntries and gets
        // the same look.
        StyleMinimalMarkers();
        var current = GetPlayerCurrentMapName();
        // With no current map known, the chart opens on the starting sea.
        SelectMap(string.IsNullOrEmpty(current) ? StartMapName : current);
        RefreshMinimalState(force: true);
    }

    /// <summary>
    /// Compares the container's scale and position and each card's scale and size, within a
    /// distance of 0.00001 (squared, 1e-10). The destroyed check comes first so that a dead card's
    /// transform is not read.
    /// </summary>
    bool LayoutIntact(RectTransform cards) =>
        Near(cards.LocalScale, Vector3.One) && Vector2.DistanceSquared(cards.AnchoredPosition, MapsPosition) < 1e-10f
        && presentationCards.Values.All(c => !c.SceneObject.IsDestroyed && Near(c.LocalScale, Vector3.One) && Vector2.DistanceSquared(c.SizeDelta, CardSize) < 1e-10f);

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>
    /// Applies window-wide parts; the background and the close button are styled only if the window
    /// has them.
    /// </summary>
    void BuildFrame(RectTransform window, RectTransform cards)
    {
        var back = window.SceneObject.GetComponent<Image>() ?? window.SceneObject.AddComponent<Image>();
        back.Sprite = null;
        back.Color = WindowColor;
        window.SizeDelta = new Vector2(1440, 960);
        Hide(window, "WindowAddon");
        if (window.Find("map_bg")?.SceneObject.GetComponent<Image>() is { } chart)
        {
            Place(chart.RectTransform, Vector2.Zero, new Vector2(1424, 944));
            chart.Sprite = UiArt.Get(ChartBackground);
            chart.Color = new Color(0.62f, 0.78f, 0.76f, 0.85f);
            chart.RaycastTarget = false;
        }
        Border(window, "MinimalBorder", Vector2.Zero, new Vector2(1428, 948), Brass);
        Text(window, "MinimalTitle", Wording("HARİTA LİSTESİ", "WORLD MAP"), new(-140, 425), new(850, 65), 38, Cream);
        Text(window, "MinimalLevel", "", new(500, 425), new(260, 50), 25, Cream);
        Fill(window, "HeaderRule", new(0, 382), new(1428, 1), Brass);
        Fill(window, "DetailRule", new(292, -15), new(1, 790), Brass);
        Fill(window, "FooterRule", new(-205, -372), new(990, 1), Brass);
        if (window.Find("ButtonClose") is RectTransform close)
        {
            close.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-34, -34), new Vector2(42, 42));
            close.SetAsLastSibling();
        }
        // The same position LayoutIntact compares, so moving the container elsewhere makes the
        // next call rebuild the chart.
        Place(cards, MapsPosition, new Vector2(960, 800));
        // Looks at direct children only, so the "Image" inside each card, which is its picture,
        // stays visible.
        foreach (var child in cards.Children.OfType<RectTransform>().ToList())
            if (IsDecoration(child.SceneObject.Name)) child.SceneObject.SetActive(false);
    }

    static bool IsDecoration(string name) =>
        name == "Image" || name == "PassageLegend" || name == "PassageLegendBar" || DecorationPrefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal));

    static void BuildRegions(RectTransform cards)
    {
        for (var family = 1; family <= 3; family++)
        {
            var color = FamilyColor(family);
            // Centres lie at x -260, 0 and 260, leaving 26 between the 234-wide regions.
            // Vertically each spans -335 to 175, which holds tiers 1 to 3 but not tier 4.
            var region = Fill(cards, "FamilyRegion" + family, new(260 * family - 520, -80), new(234, 510), new Color(color.R * 0.24f, color.G * 0.24f, color.B * 0.24f, 0.82f));
            // Moved to the front of the sibling order so that cards and routes draw over it.
            region.SetAsFirstSibling();
            Border(region, "Edge", Vector2.Zero, new(234, 510), color with { A = 1 });
            Text(region, "FamilyTitle", FamilyName(family).ToUpperInvariant(), new(0, 222), new(216, 42), 25, Cream);
        }
    }

    /// <summary>
    /// Family picks the column and tier the height: family 1 tier 2 gives (-260, -110), and any
    /// tier 4 of families 1 to 3 sits at 350, above its region. Family 4 has one place, whatever
    /// the tier.
    /// </summary>
    public static Vector2 CardPosition(int family, int tier) => family == 4
        ? new Vector2(0, 230)
        : new Vector2(260 * family - 520, tier switch { 1 => -280, 2 => -110, 3 => 60, _ => 350 });

    /// <summary>
    /// Styles an existing card and registers it in presentationCards. An entry whose name is not a
    /// world map, or that has no card object, is skipped and so gets no routes from here.
    /// </summary>
    void BuildCard(RectTransform cards, MapListEntry entry)
    {
        if (!MapLevelRules.TryWorldMap(entry.mapName, out var family, out var tier) || cards.Find(entry.mapName) is not RectTransform card) return;
        Place(card, CardPosition(family, tier), CardSize);
        presentationCards[entry.mapName] = card;
        var target = card.SceneObject.GetComponent<Image>() ?? card.SceneObject.AddComponent<Image>();
        target.Sprite = null;
        // Invisible, yet it receives the clicks for the whole card; the picture above it lets them
        // through.
        target.Color = new Color(0, 0, 0, 0);
        target.RaycastTarget = true;
        if (card.Find("Image")?.SceneObject.GetComponent<Image>() is { } picture)
        {
            Place(picture.RectTransform, Vector2.Zero, CardSize);
            picture.Sprite = UiArt.Get(CardSheet);
            picture.Type = ImageType.Simple;
            picture.PreserveAspect = false;
            picture.Color = Color.White;
            picture.RaycastTarget = false;
        }
        Hide(card, "HarborBadge");
        Text(card, "Text Map", MapLevelRules.DisplayCode(entry.mapName) ?? "", Vector2.Zero, new(100, 64), 32, CardNumberBrown);
        if (tier == 1 && family <= 3) Text(card, "MainBaseLabel", Wording("ANA ÜS", "HOME BASE"), new(0, 57), new(180, 25), 18, Gold);
        if (entry.ownerText != null) StyleOwner(entry.ownerText);
        // The frame reaches 4 beyond the 112 by 78 card on each side. It and the padlock start
        // hidden on every layout.
        Fill(card, "Selection", Vector2.Zero, new(120, 86), new Color(0, 0, 0, 0));
        Border((RectTransform)card.Find("Selection")!, "Edge", Vector2.Zero, new(120, 86), SelectionEdge);
        card.Find("Selection")!.SceneObject.SetActive(false);
        var padlock = Fill(card, "LevelLock", new(48, 30), new(32, 36), Color.White).SceneObject.GetComponent<Image>()!;
        padlock.Sprite = UiArt.Get(LockSprite);
        padlock.PreserveAspect = true;
        padlock.SceneObject.SetActive(false);
        var button = card.SceneObject.GetComponent<Button>() ?? card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = target;
        var name = entry.mapName;
        // wiredCards remembers which names have a listener, so laying the chart out again does not
        // make one click select twice.
        if (wiredCards.Add(name)) button.OnClick.AddListener(() => SelectMap(name));
    }

    // The starting sea has no card of its own: it wears a copy of the "Map 2-1" card.
    void CreateStartCard(RectTransform cards)
    {
        // Needs both the starting map in the scene and a "Map 2-1" card to copy.
        if (!presentationMaps.ContainsKey(StartMapName) || !presentationCards.TryGetValue("Map 2-1", out var source)) return;
        if (cards.Find(StartMapName) is not RectTransform card)
        {
            card = (RectTransform)EngineObject.Instantiate(source.SceneObject, cards).Transform;
            card.SceneObject.Name = StartMapName;
            var button = card.SceneObject.GetComponent<Button>()!;
            // The copy must not keep a click that selects "Map 2-1".
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => SelectMap(StartMapName));
            // Only the number is kept; the other copied wording, such as the home base label and
            // the owner, belongs to "Map 2-1".
            foreach (var text in card.SceneObject.GetComponentsInChildren<TextLabel>(includeInactive: true))
                if (text.SceneObject.Name != "Text Map") text.SceneObject.SetActive(false);
            Hide(card, "OwnerBadge");
            AdoptStartMarker(source, card);
        }
        // With the container's own offset of -20 the card's top edge is at -391 in the window,
        // just below the footer rule at -372.
        Place(card, new(0, -410), CardSize);
        Text(card, "Text Map", MapLevelRules.DisplayCode(StartMapName) ?? "", Vector2.Zero, new(100, 64), 32, CardNumberBrown);
        Hide(card, "Selection");
        presentationCards[StartMapName] = card;
    }

    /// <summary>
    /// Finds the clone's counterpart of the "Map 2-1" marker by its path and registers it under the
    /// starting map, so it is styled and highlighted like the others. It runs only for a new clone,
    /// which keeps the entry from being added twice. A marker outside the source card has no copy
    /// and is left out.
    /// </summary>
    void AdoptStartMarker(RectTransform source, RectTransform clone)
    {
        var marker = mapEntries.FirstOrDefault(e => e.mapName == "Map 2-1")?.highlightImage;
        if (marker == null || !marker.Transform.IsChildOf(source)) return;
        if (clone.Find(RelativePath(source, marker.Transform)) is not { } copy) return;
        mapEntries.Add(new MapListEntry { mapName = StartMapName, highlightImage = copy.SceneObject });
        copy.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Joins the names from just below root down to child, so a "Dot" in "Badge" gives "Badge/Dot".
    /// Child equal to root gives an empty path; if root is not an ancestor, the path starts at the
    /// topmost object.
    /// </summary>
    public static string RelativePath(Transform root, Transform child)
    {
        var names = new List<string>();
        for (var t = child; t != null && t != root; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }

    public void StyleMinimalMarkers()
    {
        var marker = UiArt.Get(MarkerSprite);
        foreach (var entry in mapEntries)
        {
            if (entry.highlightImage?.GetComponent<Image>() is not { } image) continue;
            MapLevelRules.TryWorldMap(entry.mapName, out _, out var tier);
            // On tier 1 cards the marker clears the home base label: its lower edge is at 71 and
            // the label ends at 69.5. On other cards it rests on the card's top edge at 39. The
            // half turn follows because Place resets rotation.
            Place(image.RectTransform, new(0, tier == 1 ? 82 : 50), new(25, 22));
            image.RectTransform.RotationDegrees = 180;
            image.Sprite = marker;
            image.Color = Color.White;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
        }
    }

    void StyleOwner(TextLabel owner)
    {
        Place(owner.RectTransform, new(0, -54), new(214, 25));
        // A fleet's name is shown as typed, never as markup.
        StyleLabel(owner, 19, 13, Gold, richText: false);
        UpdateOwnerBadge(owner);
    }

    /// <summary>
    /// Sizes the badge to the text plus 16, held between 92 and 218: a preferred width of 50 gives
    /// 92, 100 gives 116 and 300 gives 218. Without a parent card nothing is drawn.
    /// </summary>
    static void UpdateOwnerBadge(TextLabel owner)
    {
        if (owner.RectTransform.ParentRect is not { } card) return;
        var width = Math.Clamp(owner.PreferredWidth + 16, 92, 218);
        var badge = Fill(card, "OwnerBadge", new(0, -54), new(width, 27), OwnerBadgeColor);
        // Badge first, then label, both moved to the end, so the name draws over its own badge.
        badge.SetAsLastSibling();
        owner.RectTransform.SetAsLastSibling();
        // An owner label that is switched off leaves no empty badge behind.
        badge.SceneObject.SetActive(owner.SceneObject.ActiveSelf);
    }
}
