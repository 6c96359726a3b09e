/*
 * Draws the passages between cards and fills the column that describes the selected map.
 * CreateRoutes passes map neighbours and portals to AddRoute, which draws each and records it in
 * presentationRoutes. HighlightSelectedRoutes and WriteConnections then read that list, so routes
 * must be made before either has anything to show. Both, like RefreshSelectedDetails, work from
 * selectedMapName.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.UI;

// The passages between the cards (solid for edge neighbours, dashed for portals) and the detail
// column of the selected map.
public sealed partial class UIMapListPanel
{
    public const int MaxConnections = 8;
    /// <summary>
    /// A little more than half a card's 112 by 78, so a line stops 6 short of a card's side and 7
    /// short of its top or bottom.
    /// </summary>
    const float HorizontalTrim = 62, VerticalTrim = 46, DashStep = 15;
    const float DimAlpha = 0.42f;
    const string RoutePrefix = "Route ";

    public void CreateRoutes(RectTransform cards)
    {
        // Emptied first because AddRoute skips whatever the list already holds, and would then
        // leave the old routes hidden.
        presentationRoutes.Clear();
        // A route of an earlier layout whose map is gone would otherwise stay drawn.
        foreach (var child in cards.Children.Where(c => c.SceneObject.Name.StartsWith(RoutePrefix, StringComparison.Ordinal)).ToList())
            child.SceneObject.SetActive(false);
        // Neighbours that name each other produce the passage twice; AddRoute drops the second.
        foreach (var (name, map) in presentationMaps)
            foreach (var neighbour in new[] { map.leftMap, map.rightMap, map.topMap, map.bottomMap })
                if (neighbour != null) AddRoute(cards, name, neighbour.Name, portal: false);
        foreach (var portal in presentationSourceScene!.FindObjectsOfType<MapPortal>(includeInactive: true))
            if (portal.sourceMap != null && portal.destinationMap != null) AddRoute(cards, portal.sourceMap.Name, portal.destinationMap.Name, portal: true);
    }

    /// <summary>
    /// Draws one passage, whichever way round it is given. If either map has no card, nothing is
    /// drawn.
    /// </summary>
    public void AddRoute(RectTransform cards, string from, string to, bool portal)
    {
        if (!presentationCards.TryGetValue(from, out var fromCard) || !presentationCards.TryGetValue(to, out var toCard)) return;
        // Ordering the ends by name gives both directions the same key: "Map 2-1" to "Map 1-1"
        // becomes "Map 1-1" to "Map 2-1".
        if (string.CompareOrdinal(from, to) > 0)
        {
            (from, to) = (to, from);
            (fromCard, toCard) = (toCard, fromCard);
        }
        // The kind is part of the key, so two maps may be joined by both a normal passage and a
        // portal.
        if (presentationRoutes.Any(r => r.from == from && r.to == to && r.portal == portal)) return;
        var (a, b) = (fromCard.AnchoredPosition, toCard.AnchoredPosition);
        var d = Vector2.Normalize(b - a);
        // Takes the card edge the line meets first. A level line is cut by 62 and an upright one
        // by 46 at each end; between tiers 1 and 2 of one family, 170 apart, that leaves 78.
        var trim = Math.Min(Trim(HorizontalTrim, d.X), Trim(VerticalTrim, d.Y));
        var (s, e) = (a + d * trim, b - d * trim);
        var length = Vector2.Distance(s, e);
        var root = GetRect(cards, RoutePrefix + from + " " + to + (portal ? " Portal" : " Normal"));
        Place(root, (s + e) / 2, new Vector2(length, 2));
        root.SceneObject.SetActive(true);
        // Set after Place, which zeroes rotation. The line and dashes are laid along the root's
        // own x axis, so turning the root turns them all.
        root.RotationDegrees = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        if (portal)
        {
            // Whole steps of 15, at least one, spread evenly: a length of 78 gives 5 dashes, 15.6
            // apart, the first at -31.2.
            var dashes = Math.Max(1, (int)(length / DashStep));
            for (var i = 0; i < dashes; i++) Fill(root, "Dash" + i, new(length * (i + 0.5f) / dashes - length / 2, 0), new(7, 2), PortalBlue);
        }
        else Fill(root, "Line", Vector2.Zero, new(length, 2), Gold);
        presentationRoutes.Add(new PresentationRoute { from = from, to = to, portal = portal, root = root });
    }

    /// <summary>
    /// An almost zero component never meets that edge, so the largest float leaves the choice to
    /// the other axis.
    /// </summary>
    static float Trim(float edge, float component) => Math.Abs(component) > 0.001f ? edge / Math.Abs(component) : float.MaxValue;

    /// <summary>
    /// Routes touching the selected map get full opacity and the rest 0.42. Inactive images are
    /// included so hidden parts keep the same colour.
    /// </summary>
    public void HighlightSelectedRoutes()
    {
        foreach (var route in presentationRoutes)
        {
            var selected = route.from == selectedMapName || route.to == selectedMapName;
            var color = (route.portal ? PortalBlue : Gold) with { A = selected ? 1 : DimAlpha };
            foreach (var image in route.root.SceneObject.GetComponentsInChildren<Image>(includeInactive: true)) image.Color = color;
        }
    }

    /// <summary>
    /// The column itself is transparent and only holds the details, which RefreshSelectedDetails
    /// writes.
    /// </summary>
    void BuildDetailColumn(RectTransform window)
    {
        detailPanel = Fill(window, "SelectedMapDetails", new(505, -15), new(380, 790), new Color(0, 0, 0, 0));
        var show = Fill(detailPanel, "ShowRoutes", new(0, -350), new(304, 50), new Color(0.16f, 0.12f, 0.055f, 1));
        Border(show, "Edge", Vector2.Zero, new(304, 50), Brass);
        Text(show, "Label", Wording("ROTAYI GÖSTER", "SHOW ROUTES"), Vector2.Zero, new(294, 44), 24, Cream);
        var image = show.SceneObject.GetComponent<Image>()!;
        image.RaycastTarget = true;
        var button = show.SceneObject.GetComponent<Button>() ?? show.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // Removing before adding keeps a single handler when the button survives from an earlier
        // layout.
        button.OnClick.RemoveListener(HighlightSelectedRoutes);
        button.OnClick.AddListener(HighlightSelectedRoutes);
    }

    /// <summary>
    /// Rewrites the whole column for the selected map; without a column or a selection it does
    /// nothing.
    /// </summary>
    public void RefreshSelectedDetails()
    {
        if (detailPanel is not { } panel || string.IsNullOrEmpty(selectedMapName)) return;
        var name = selectedMapName;
        // Names that are not world maps get family 0, which counts as no family's territory.
        if (!MapLevelRules.TryWorldMap(name, out var family, out var tier)) (family, tier) = (0, 0);
        var start = name == StartMapName;
        // Tier 4 maps and the central map belong to no family here, so "Map 1-3" shows its family
        // and "Map 1-4" shows as open sea.
        var territory = family is >= 1 and <= 3 && tier < 4;
        var required = EntryMinimumLevel(name);
        Text(panel, "Heading", Wording("SEÇİLEN HARİTA", "SELECTED MAP"), new(0, 340), new(368, 44), 26, Cream);
        var card = Fill(panel, "SelectedCard", new(0, 259), new(166, 106), Color.White);
        card.SceneObject.GetComponent<Image>()!.Sprite = UiArt.Get(CardSheet);
        Text(card, "Number", MapLabel(name) ?? "", Vector2.Zero, new(150, 86), 48, CardNumberBrown);
        Text(panel, "Region", RegionText(start, territory, family), new(0, 178), new(368, 40), 24, territory ? Blend(FamilyColor(family), Cream, 0.6f) : Cream);
        var familyText = start ? Wording("Tüm aileler", "All families") : territory ? FamilyName(family) : "—";
        Text(panel, "Family", Wording("Aile   ·   ", "Family   ·   ") + familyText, new(0, 126), new(368, 35), 21, Cream);
        Text(panel, "RequiredLevel", RequirementText(required), new(0, 80), new(368, 38), 20, displayedLevel < required ? Gold : Cream);
        // Text turns markup on, so it is switched off afterwards to show an owner's name
        // literally.
        Text(panel, "Owner", Wording("Ada sahibi   ·   ", "Island owner   ·   ") + OwnerText(name), new(0, 35), new(368, 40), 21, Gold).RichText = false;
        Fill(panel, "Rule", new(0, 3), new(350, 1), Brass);
        Text(panel, "ConnectionsTitle", Wording("BAĞLANTILAR", "CONNECTIONS"), new(0, -40), new(368, 40), 24, Cream);
        WriteConnections(panel, name);
    }

    static string RegionText(bool start, bool territory, int family) =>
        start ? Wording("BAŞLANGIÇ DENİZİ", "STARTING SEA")
        : territory ? FamilyName(family).ToUpperInvariant() + Wording(" BÖLGESİ", " TERRITORY")
        : Wording("AÇIK DENİZ", "OPEN SEA");

    string RequirementText(int required)
    {
        // The largest int means the map cannot be entered and must be caught before it is printed
        // as a level. Otherwise a captain shown at level 5 facing a requirement of 8 reads "Level
        // 8  (Locked)".
        if (required == int.MaxValue) return Wording("Harita kullanılamıyor", "Map unavailable");
        var text = Wording("Giriş şartı   ·   Seviye ", "Entry requirement   ·   Level ") + required;
        return displayedLevel < required ? text + Wording("  (Kilitli)", "  (Locked)") : text;
    }

    /// <summary>
    /// Reads the name from the map's card label, which counts only while active; a map without such
    /// a label, like the starting sea's adopted entry, shows the waiting text.
    /// </summary>
    string OwnerText(string name)
    {
        var label = mapEntries.FirstOrDefault(e => e.mapName == name)?.ownerText;
        return label != null && label.SceneObject.ActiveSelf ? label.Text : Wording("Bilgi bekleniyor", "Awaiting data");
    }

    /// <summary>
    /// Lists the other end of each passage in name order, up to MaxConnections. A normal passage
    /// and a portal to the same map take two rows.
    /// </summary>
    void WriteConnections(RectTransform panel, string name)
    {
        var routes = presentationRoutes.Where(r => r.from == name || r.to == name)
            .Select(r => (other: r.from == name ? r.to : r.from, r.portal))
            .OrderBy(r => r.other, StringComparer.Ordinal).Take(MaxConnections).ToList();
        for (var i = 0; i < MaxConnections; i++)
        {
            if (i >= routes.Count)
            {
                // Clears rows left over from a previously selected map that had more connections.
                Hide(panel, "Connection" + i);
                continue;
            }
            var (other, portal) = routes[i];
            var kind = portal ? Wording("Girdap geçişi", "Vortex passage") : Wording("Düz geçiş", "Normal passage");
            Text(panel, "Connection" + i, MapLabel(other) + "   ·   " + kind, new(0, -87 - 36 * i), new(368, 32), 20, portal ? PortalBlue : Cream);
        }
    }

    /// <summary>
    /// Mixes linearly, alpha included: t 0 gives from and t 1 gives to, so at 0.6 a channel going
    /// from 0.2 to 1 becomes 0.68.
    /// </summary>
    static Color Blend(Color from, Color to, float t) =>
        new(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);
}
