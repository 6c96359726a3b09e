/*
 * Builds the HUD in a client world without any network and works the chart directly through its
 * own methods and fields. The constructor loads the world, builds the HUD and finds the chart;
 * after that, On and Do enter the world for each read or change, and Open brings the chart up and
 * runs one frame. Tests change a single cause, such as level, language, card size or safe area,
 * and then read the labels, routes or Rebuilds counter. Layout runs only when something has moved
 * or been resized, so tests that need a second layout first disturb a card or the container.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Tests.Worlds;
using Zav.Game.UI;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The sea chart built with the HUD in a drawing client's world with the shipped starter world
/// scene and no captain: card places, locks, texts in both languages, routes, owner badges and
/// when the chart lays itself out again.
/// </summary>
public sealed class MapChartTests : IDisposable
{
    readonly LoadedWorlds worlds = new();
    readonly World world;
    readonly UIMapListPanel chart;

    public MapChartTests()
    {
        // The screen size is set before the HUD is built, and two frames run before the chart is
        // looked up, so the first layout is already done when a test begins.
        world = worlds.Load(server: false);
        using (world.Enter())
        {
            UiSystem.Of(world).ScreenSize = new Vector2(1920, 1080);
            HudScene.Build();
        }
        world.RunFrames(2);
        chart = On(() => World.Current.Scene.FindObjectsOfType<UIMapListPanel>().Single());
    }

    public void Dispose()
    {
        // Several tests switch to EN, so the language is put back to TR. This has to come before
        // worlds.Dispose, because On still enters the world.
        On(() => { LocalizationManager.SetLanguage("TR"); return 0; });
        worlds.Dispose();
    }

    T On<T>(Func<T> read)
    {
        // World.Current and the scene lookups depend on the entered world, and using leaves it
        // again even when the read throws. Calls nest, as when Detail is read inside On.
        using (world.Enter()) return read();
    }

    void Do(Action action)
    {
        using (world.Enter()) action();
    }

    RectTransform Card(string map) => chart.presentationCards[map];
    bool Locked(string map) => On(() => Card(map).Find("LevelLock")!.SceneObject.ActiveSelf);
    TextLabel Label(RectTransform parent, string path) => On(() => parent.Find(path)!.SceneObject.GetComponent<TextLabel>()!);
    TextLabel Detail(string name) => Label(chart.detailPanel!, name);

    /// <summary>Opens the chart, closing it first when it is open.</summary>
    void Open()
    {
        // An open chart is toggled twice, so the opening path runs again each time; the layout
        // test relies on this when it calls Open twice in a row.
        if (chart.IsOpen) Do(chart.TogglePanel);
        Do(chart.TogglePanel);
        world.RunFrames(1);
    }

    [Fact]
    public void Cards_stand_by_family_and_tier_with_the_central_map_above_and_the_starting_sea_cloned_below()
    {
        // The chart has not been opened yet, so this one layout comes from building the HUD.
        Assert.Equal(1, chart.Rebuilds);
        // Families stand at x -260, 0 and 260. Tiers stand at y -280, -110, 60 and 350: the steps
        // are 170 except the last, which is 290 and leaves room for Map 4-4 at y 230.
        for (var family = 1; family <= 3; family++)
            for (var tier = 1; tier <= 4; tier++)
                Assert.Equal(new Vector2(260 * family - 520, new[] { -280, -110, 60, 350 }[tier - 1]), Card($"Map {family}-{tier}").AnchoredPosition);
        Assert.Equal(new Vector2(0, 230), Card("Map 4-4").AnchoredPosition);
        Assert.Equal(new Vector2(0, -410), Card("Map Start").AnchoredPosition);
        // Three families of four tiers make 12, plus Map 4-4 and Map Start.
        Assert.Equal(14, chart.presentationCards.Count);
        Assert.Equal("Map Start", chart.mapEntries[^1].mapName);
        var cards = On(() => (RectTransform)Card("Map 1-1").Parent!);
        var order = On(() => cards.Children.Select(c => c.SceneObject.Name).ToList());
        // Children are drawn in order, so a region must come before the cards to lie behind them.
        Assert.True(order.IndexOf("FamilyRegion3") < order.IndexOf("Map 1-1"), "a region is drawn over the cards");
        Assert.Equal("CRIMSON", Label(On(() => (RectTransform)cards.Find("FamilyRegion1")!), "FamilyTitle").Text);
        Assert.Equal("Map Start", chart.selectedMapName);
    }

    [Fact]
    public void Without_a_captain_every_card_is_locked_and_a_level_opens_the_maps_whose_entry_it_reaches()
    {
        Open();
        Assert.Equal("", Label(On(() => (RectTransform)chart.mapListPanel!.Transform), "MinimalLevel").Text);
        Assert.All(chart.presentationCards.Keys, map => Assert.True(Locked(map), map));
        // Level 4 is enough for the first tier and the starting sea but not for the second tier.
        Do(() => chart.ApplyLevelLocks(4));
        Assert.All(new[] { "Map 1-1", "Map 2-1", "Map 3-1", "Map Start" }, map => Assert.False(Locked(map), map));
        Assert.All(new[] { "Map 1-2", "Map 2-2", "Map 3-2", "Map 4-4" }, map => Assert.True(Locked(map), map));

        // A card whose map object is gone counts as out of reach at any level.
        var cards = On(() => (RectTransform)Card("Map 1-1").Parent!);
        Do(() =>
        {
            EngineObject.DestroyImmediate(World.Current.Scene.FindObjectsOfType<Map>().Single(m => m.Name == "Map 1-2").SceneObject);
            // The new size is what makes the next call lay the chart out again; an untouched chart
            // would keep its old routes.
            Card("Map 1-2").SizeDelta = new Vector2(100, 78);
            chart.ApplyMinimalMapLayout();
            // Level 1000 is enough for Map 1-1, so Map 1-2 can stay locked only because its map
            // object is gone.
            chart.ApplyLevelLocks(1000);
            chart.SelectMap("Map 1-2");
        });
        Assert.True(Locked("Map 1-2"));
        Assert.False(Locked("Map 1-1"));
        // A route's object name holds both ends and its kind, with the ends in ordinal order.
        Assert.False(On(() => cards.Find("Route Map 1-1 Map 1-2 Normal")!.SceneObject.ActiveSelf), "a route to the vanished map is still drawn");
        Do(() => LocalizationManager.SetLanguage("EN"));
        Do(() => chart.RefreshMinimalState(force: true));
        Assert.Equal(("Map unavailable", UIMapListPanel.Gold), On(() => (Detail("RequiredLevel").Text, Detail("RequiredLevel").Color)));
    }

    [Fact]
    public void Texts_are_written_again_only_when_the_level_or_the_language_changes()
    {
        Open();
        var title = Label(On(() => (RectTransform)chart.mapListPanel!.Transform), "MinimalTitle");
        Assert.Equal("HARİTA LİSTESİ", On(() => title.Text));
        // A marker text: it survives as long as the chart does not write its labels again, and the
        // language switch below must replace it.
        Do(() => title.Text = "scribbled");
        world.RunFrames(2);
        Assert.Equal("scribbled", On(() => title.Text));
        Do(() => LocalizationManager.SetLanguage("EN"));
        world.RunFrames(1);
        Assert.Equal("WORLD MAP", On(() => title.Text));
        Assert.Equal("HOME BASE", Label(Card("Map 1-1"), "MainBaseLabel").Text);
        Assert.Equal("SHOW ROUTES", Detail("ShowRoutes/Label").Text);
    }

    [Fact]
    public void A_pair_of_neighbours_is_drawn_once_and_an_edge_beside_a_portal_shows_a_line_a_dashed_route_and_two_rows()
    {
        // The list is read again after the routes are added below, so it has to be the chart's
        // live list and not a copy.
        var routes = chart.presentationRoutes;
        Assert.Single(routes, r => r.from == "Map 1-1" && r.to == "Map 1-2" && !r.portal);
        Assert.Equal(routes.Count, routes.Select(r => (r.from, r.to, r.portal)).Distinct().Count());
        // The ends are stored in ordinal order, whichever way round they were given. That is what
        // lets a pair of neighbours be recognised as already drawn.
        Assert.All(routes, r => Assert.True(string.CompareOrdinal(r.from, r.to) <= 0));
        var cards = On(() => (RectTransform)Card("Map 1-1").Parent!);
        Do(() =>
        {
            // The same portal is added from both ends; only one may remain, next to the normal
            // edge that was there before.
            chart.AddRoute(cards, "Map 1-2", "Map 1-1", portal: true);
            chart.AddRoute(cards, "Map 1-1", "Map 1-2", portal: true);
            chart.SelectMap("Map 1-2");
        });
        var pair = routes.Where(r => r.from == "Map 1-1" && r.to == "Map 1-2").ToList();
        // False sorts before true, so this reads as exactly one normal route and one portal.
        Assert.Equal([false, true], pair.Select(r => r.portal).Order());
        Assert.Equal(UIMapListPanel.Gold, On(() => pair.Single(r => !r.portal).root.Find("Line")!.SceneObject.GetComponent<Image>()!.Color));
        Assert.Equal(UIMapListPanel.PortalBlue, On(() => pair.Single(r => r.portal).root.Find("Dash0")!.SceneObject.GetComponent<Image>()!.Color));
        var rows = On(() => Enumerable.Range(0, 8).Select(i => chart.detailPanel!.Find("Connection" + i)).Where(c => c != null && c.SceneObject.ActiveSelf)
            .Select(c => c!.SceneObject.GetComponent<TextLabel>()!.Text).ToList());
        // Map 1-2 is selected, so both rows name the other end, Map 1-1: one for the edge and one
        // for the portal.
        Assert.Equal(2, rows.Count(r => r.StartsWith(MapLevelRules.DisplayCode("Map 1-1")! + "   ·   ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Lengths are the distance between card centres less a trim at both ends. Map 1-1 to Map 3-1
    /// is 520 across, less 62 twice, giving 396; Map 3-1 to 3-2 is 170 up, less 46 twice, giving
    /// 78; Map 2-4 to 4-4 is 350 - 230 = 120, giving 28, which still gets one dash.
    /// </summary>
    [Theory]
    [InlineData("Map 1-1", "Map 3-1", 520 - 2 * 62, 26)]
    [InlineData("Map 3-1", "Map 3-2", 170 - 2 * 46, 5)]
    [InlineData("Map 2-4", "Map 4-4", 120 - 2 * 46, 1)]
    public void Routes_are_trimmed_to_the_card_edges_and_a_short_portal_route_has_one_dash(string from, string to, float length, int dashes)
    {
        var cards = On(() => (RectTransform)Card(from).Parent!);
        Do(() => chart.AddRoute(cards, from, to, portal: true));
        // Each pair is given in ordinal order, so from and to match the stored ends, and the
        // portal flag tells the new route from a normal edge between the same maps.
        var route = chart.presentationRoutes.Single(r => r.from == from && r.to == to && r.portal);
        Assert.Equal(length, route.root.SizeDelta.X, 3);
        Assert.Equal(dashes, On(() => route.root.Children.Count));
    }

    [Fact]
    public void A_selection_brings_its_routes_forward_and_the_show_routes_button_stays_wired_once()
    {
        Do(() => chart.SelectMap("Map 1-1"));
        Assert.All(chart.presentationRoutes, r =>
        {
            var alpha = On(() => r.root.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).First().Color.A);
            // Routes that touch the selected map are fully opaque, the others fade to 0.42.
            Assert.Equal(r.from == "Map 1-1" || r.to == "Map 1-1" ? 1 : 0.42f, alpha, 3);
        });
        // Moving the container forces a second layout, which passes the button again; the listener
        // count of 1 shows that it was not wired twice.
        Do(() =>
        {
            ((RectTransform)Card("Map 1-1").Parent!).AnchoredPosition = Vector2.Zero;
            chart.ApplyMinimalMapLayout();
        });
        Assert.Equal(1, On(() => chart.detailPanel!.Find("ShowRoutes")!.SceneObject.GetComponent<Button>()!.OnClick.ListenerCount));
    }

    /// <summary>
    /// Map 2-3 opens at level 7, so 6 and 7 test both sides of the limit in each language.
    /// </summary>
    [Theory]
    [InlineData("EN", 6, "Entry requirement   ·   Level 7  (Locked)", true, "ARMADA TERRITORY")]
    [InlineData("EN", 7, "Entry requirement   ·   Level 7", false, "ARMADA TERRITORY")]
    [InlineData("TR", 6, "Giriş şartı   ·   Seviye 7  (Kilitli)", true, "ARMADA BÖLGESİ")]
    [InlineData("TR", 7, "Giriş şartı   ·   Seviye 7", false, "ARMADA BÖLGESİ")]
    public void The_details_of_a_territory_map_read_its_entry_level_and_region(string language, int level, string requirement, bool locked, string region)
    {
        Do(() =>
        {
            LocalizationManager.SetLanguage(language);
            // The level must be set before the map is selected, because selecting writes the
            // details from it.
            chart.displayedLevel = level;
            chart.SelectMap("Map 2-3");
        });
        Assert.Equal(requirement, Detail("RequiredLevel").Text);
        Assert.Equal(locked ? UIMapListPanel.Gold : UIMapListPanel.Cream, Detail("RequiredLevel").Color);
        Assert.Equal(region, Detail("Region").Text);
        var armada = new Color(0.16f, 0.48f, 0.62f, 1);
        var cream = UIMapListPanel.Cream;
        var blended = Detail("Region").Color;
        // The region's colour is its territory colour moved 60% of the way to cream. If cream's
        // green were 0.98, the result would be 0.48 + 0.5 * 0.6 = 0.78.
        Assert.Equal(armada.G + (cream.G - armada.G) * 0.6f, blended.G, 4);
        Assert.Equal(armada.R + (cream.R - armada.R) * 0.6f, blended.R, 4);
    }

    [Theory]
    [InlineData("EN", "STARTING SEA", "Family   ·   All families", "Island owner   ·   Awaiting data")]
    [InlineData("TR", "BAŞLANGIÇ DENİZİ", "Aile   ·   Tüm aileler", "Ada sahibi   ·   Bilgi bekleniyor")]
    public void The_starting_sea_reads_as_open_to_every_family_and_waits_for_its_owner(string language, string region, string family, string owner)
    {
        Do(() =>
        {
            LocalizationManager.SetLanguage(language);
            // No owners have been received in this test, so the owner line shows its waiting text.
            chart.SelectMap("Map Start");
        });
        Assert.Equal((region, family, owner), (Detail("Region").Text, Detail("Family").Text, Detail("Owner").Text));
    }

    [Fact]
    public void More_than_eight_connections_list_the_first_eight_by_name()
    {
        var cards = On(() => (RectTransform)Card("Map 4-4").Parent!);
        Do(() =>
        {
            // The 13 other cards each get a portal to Map 4-4, well over the eight rows available.
            foreach (var other in chart.presentationCards.Keys.Where(k => k != "Map 4-4")) chart.AddRoute(cards, "Map 4-4", other, portal: true);
            chart.SelectMap("Map 4-4");
        });
        // Takes the other end of each route, sorts by map name and only then turns the names into
        // display codes. A neighbour joined by both an edge and a portal counts twice, as it fills
        // two rows.
        var expected = chart.presentationRoutes.Where(r => r.from == "Map 4-4" || r.to == "Map 4-4").Select(r => r.from == "Map 4-4" ? r.to : r.from)
            .Order(StringComparer.Ordinal).Take(8).Select(m => MapLevelRules.DisplayCode(m)!).ToList();
        var shown = Enumerable.Range(0, 8).Select(i => Detail("Connection" + i).Text.Split("   ·   ")[0]).ToList();
        Assert.Equal(expected, shown);
        // Rows run from Connection0 to Connection7; no ninth label may exist.
        Assert.Null(On(() => chart.detailPanel!.Find("Connection8")));
    }

    [Fact]
    public void Owners_match_map_names_in_any_case_an_empty_owner_hides_its_badge_and_a_long_name_is_cut_inside_the_widest_badge()
    {
        Open();
        Do(() => chart.SelectMap("Map 1-1"));
        var link = On(() => new SceneObject("Link").AddComponent<PlayerSystemLink>());
        // Calls the receiving method directly, with no server involved. Names and owners pair up
        // by index, so "MAP 1-2" gets the empty owner.
        Do(() => link.TargetReceiveIslandOwners(["map 1-1", "MAP 1-2", "Map 1-3"], ["MOD", "", "The Extremely Long Fleet Name Of The Northern Seas"]));
        var (first, second, third) = (Label(Card("Map 1-1"), "OwnerText"), Label(Card("Map 1-2"), "OwnerText"), Label(Card("Map 1-3"), "OwnerText"));
        Assert.Equal("[MOD]", first.Text);
        Assert.True(On(() => first.SceneObject.ActiveSelf && Card("Map 1-1").Find("OwnerBadge")!.SceneObject.ActiveSelf));
        Assert.False(On(() => second.SceneObject.ActiveSelf || Card("Map 1-2").Find("OwnerBadge")!.SceneObject.ActiveSelf));
        // The long name stops at 218, the widest a badge gets, while "[MOD]" needs just 92.
        Assert.Equal(218, On(() => ((RectTransform)Card("Map 1-3").Find("OwnerBadge")!).SizeDelta.X));
        Assert.Equal(92, On(() => ((RectTransform)Card("Map 1-1").Find("OwnerBadge")!).SizeDelta.X));
        // A fleet name is shown as typed, so markup inside it must not be interpreted.
        Assert.False(third.RichText);
        var shown = On(() => third.ShownText);
        Assert.True(On(() => third.IsTruncated) && shown.Length < third.Text.Length, "the long fleet name was not cut: " + shown);
        Do(() => LocalizationManager.SetLanguage("EN"));
        // The owners arrived while Map 1-1 was selected, so writing its details again must show
        // the owner in the new language.
        Do(() => chart.RefreshSelectedDetails());
        Assert.Equal("Island owner   ·   [MOD]", Detail("Owner").Text);
    }

    [Fact]
    public void An_untouched_chart_is_not_laid_out_again_and_a_moved_container_or_resized_card_is_once()
    {
        Open();
        Open();
        Assert.Equal(1, chart.Rebuilds);
        // The container's position is part of what the chart compares, so moving it costs one new
        // layout at the next opening.
        Do(() => ((RectTransform)Card("Map 1-1").Parent!).AnchoredPosition = new Vector2(0, 0));
        Open();
        Assert.Equal(2, chart.Rebuilds);
        Do(() => Card("Map 2-2").SizeDelta = new Vector2(90, 78));
        Open();
        // The second opening shows that the new size has been taken as the reference; otherwise
        // the count would reach 4.
        Open();
        Assert.Equal(3, chart.Rebuilds);
        var selected = chart.selectedMapName;
        // No card exists for Map 4-1, so the selection must stay as it was.
        Do(() => chart.SelectMap("Map 4-1"));
        Assert.Equal(selected, chart.selectedMapName);
    }

    /// <summary>
    /// The first two rows are bound by height, as 0.7167 to 0.645 is 800 to 720. In the third, the
    /// safe area starts 100 left of the screen, so only 900 of its width is visible and the width
    /// decides. The fourth has room to spare, yet the scale stops at 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 160, 140, 1600, 800, 0.7167f)]
    [InlineData(1280, 720, 88, 0, 1148, 720, 0.645f)]
    [InlineData(1920, 1080, -100, 0, 1000, 1080, 0.5875f)]
    [InlineData(2560, 1440, 0, 0, 2560, 1440, 1f)]
    public void On_a_phone_the_chart_shrinks_into_the_safe_area_and_is_centred_there_but_never_grows(
        float screenWidth, float screenHeight, float safeX, float safeY, float safeWidth, float safeHeight, float scale)
    {
        var screen = new Rect(0, 0, screenWidth, screenHeight);
        var safe = new Rect(safeX, safeY, safeWidth, safeHeight);
        Do(() =>
        {
            UiSystem.Of(world).ScreenSize = screen.Size;
            UiSystem.Of(world).SafeArea = safe;
            chart.skillbar!.forceMobile = true;
        });
        world.RunFrames(1);
        Open();
        var window = On(() => (RectTransform)chart.mapListPanel!.Transform);
        var shown = On(() => window.ScreenRect);
        // The chart is centred in the part of the safe area that lies on the screen, not in the
        // area as given.
        var visible = safe.Intersect(screen);
        Assert.Equal(scale, On(() => window.LocalScale.X), 3);
        Assert.Equal(visible.Center.X, shown.Center.X, 1);
        Assert.Equal(visible.Center.Y, shown.Center.Y, 1);
        // Half a unit of overhang is allowed at each edge for rounding.
        Assert.InRange(shown.X, visible.X - 0.5f, visible.XMax);
        Assert.InRange(shown.XMax, visible.X, visible.XMax + 0.5f);
        Assert.InRange(shown.Y, visible.Y - 0.5f, visible.YMax);
        Assert.InRange(shown.YMax, visible.Y, visible.YMax + 0.5f);
    }

    /// <summary>
    /// Each row gives the canvas size, pixel size, safe area and expected result. In the first, the
    /// canvas is half the pixel size, so 160 becomes 80 and 1600 becomes 800. In the second, the
    /// area starts at 2000, beyond the 1920 pixels; in the third, the pixel size is zero and gives
    /// no ratio. Both fall back to the whole canvas.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 1920, 1080, 160, 140, 1600, 800, 80, 70, 800, 400)]
    [InlineData(1920, 1080, 1920, 1080, 2000, 0, 300, 1080, 0, 0, 1920, 1080)]
    [InlineData(1920, 1080, 0, 0, 0, 0, 200, 100, 0, 0, 1920, 1080)]
    public void The_safe_area_is_carried_into_canvas_units_and_one_off_the_canvas_keeps_the_whole_canvas(
        float canvasWidth, float canvasHeight, float pixelWidth, float pixelHeight,
        float safeX, float safeY, float safeWidth, float safeHeight, float x, float y, float width, float height)
    {
        var canvas = new Rect(0, 0, canvasWidth, canvasHeight);
        var pixels = new Rect(0, 0, pixelWidth, pixelHeight);
        Assert.Equal(new Rect(x, y, width, height), MobileMapLayout.SafeCanvasRect(canvas, pixels, new Rect(safeX, safeY, safeWidth, safeHeight)));
    }

    [Fact]
    public void Without_the_touch_layout_a_narrow_safe_area_leaves_the_chart_where_it_stands()
    {
        // forceMobile is left alone here, so the same safe area that shrinks the chart in the
        // phone test must have no effect.
        Do(() => UiSystem.Of(world).SafeArea = new Rect(160, 140, 1600, 800));
        Open();
        world.RunFrames(1);
        var window = On(() => (RectTransform)chart.mapListPanel!.Transform);
        Assert.Equal(1, On(() => window.LocalScale.X));
        Assert.Equal(new Vector2(0, 20), On(() => window.AnchoredPosition));
        // UIScaleToFit has to stay enabled when the phone layout is not in charge of the window's
        // scale.
        Assert.True(On(() => window.SceneObject.GetComponent<UIScaleToFit>()!.Enabled));
    }

    [Fact]
    public void A_dedicated_server_builds_no_chart()
    {
        // A second world beside the client world from the constructor, which does hold a chart;
        // the search below therefore goes through server.Scene.
        var server = worlds.Load(server: true);
        using (server.Enter())
        {
            var canvas = (RectTransform)new SceneObject("Canvas", new RectTransform()).Transform;
            Assert.Null(UIMapListLayout.Build(canvas, canvas.SceneObject.AddComponent<UIShortcuts>()));
            // Inactive objects are included, so a chart that was built but kept closed would be
            // found too.
            Assert.Empty(server.Scene.FindObjectsOfType<UIMapListPanel>(includeInactive: true));
        }
    }
}
