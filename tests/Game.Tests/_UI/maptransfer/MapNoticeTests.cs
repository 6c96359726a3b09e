/*
 * Checks the toast shown on a map change and the label naming the current map, with a client and
 * the game's server in one session. The constructor picks both widgets out of the client's world,
 * and the small properties read their state on the client. Changes made on the server reach the
 * client only as the client is stepped, so those checks wait with StepUntil. The timing,
 * missing-part and missing-captain cases work on the client's objects directly.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.MapTransfer;

/// <summary>
/// The map-change toast and the current-map label of the HUD with a captain at sea on the game's
/// server (memory hub, the starter world): the special map's entry, the three seconds of real time
/// and their restart, a toast that lacks its parts, and the label's texts without map or captain.
/// </summary>
public sealed class MapNoticeTests : IDisposable
{
    readonly HudSession session = new();
    readonly UIMapChangeNotification toast;
    readonly UIMapInfo label;

    public MapNoticeTests()
    {
        toast = session.OnClient(() => UIMapChangeNotification.singleton!);
        label = session.OnClient(() => World.Current.Scene.FindObjectsOfType<UIMapInfo>().Single());
    }

    public void Dispose()
    {
        // The label cases switch the language, so it is put back for whatever runs next. This
        // needs the client's world and has to come before the session is disposed.
        session.OnClient(() => LocalizationManager.SetLanguage("TR"));
        session.Dispose();
    }

    /// <summary>
    /// Looks at the whole hierarchy, so a panel under a hidden parent counts as not shown.
    /// </summary>
    bool ToastShown => session.OnClient(() => toast.panel!.ActiveInHierarchy);

    string ToastText => session.OnClient(() => toast.messageText!.Text);

    string LabelText => session.OnClient(() => label.mapText!.Text);

    [Fact]
    public void Entering_a_special_map_shows_its_name_and_the_label_follows_the_ship()
    {
        Assert.Equal(UIMapInfo.Prefix + "1", LabelText);
        // The fragment is the item that the ship's own special map names on the server, so the
        // case does not depend on an item name.
        var fragment = session.OnServer(() => session.ServerShip!.GetComponent<PlayerSpecialMaps>()!.map!.fragment!);
        session.OnServer(() => Assert.True(session.ServerShip!.inventory!.Add(new Item(fragment), 30)));
        var own = session.OnClient(() => session.Ship.GetComponent<PlayerSpecialMaps>()!);
        // The request is made on the client, so the 30 fragments must have reached its copy of the
        // inventory first.
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => own.FragmentCount) == 30));
        session.OnClient(own.RequestEnter);
        // Entry needs the server's answer; if the toast never comes, the failure message is the
        // client's own status text.
        Assert.True(session.Client.StepUntil(() => ToastShown, 40), session.OnClient(() => own.status));
        var special = session.OnClient(() => own.map!.displayName);
        Assert.Equal(special, ToastText);
        var copy = session.OnClient(() => session.Ship.mapManager!.currentMap!);
        Assert.NotEqual(MapLevelRules.StartMapName, session.OnClient(() => copy.Name));
        // The label is not tied to the toast's moment, so it gets time to follow the new map.
        Assert.True(session.Client.StepUntil(() => LabelText == UIMapInfo.Prefix + session.OnClient(() => copy.DisplayName)));
        Assert.DoesNotContain(session.Client.Lines, l => l.Contains("not found to show", StringComparison.Ordinal));
    }

    [Fact]
    public void The_toast_stays_three_seconds_of_real_time_and_a_second_change_starts_them_again()
    {
        var presentation = session.OnClient(() => MapPresentation.Registered!);
        Assert.IsType<ClientMapPresentation>(presentation);
        session.OnClient(() => presentation.ShowMapChangeNotification("2-1"));
        Assert.True(ToastShown);
        Assert.Equal("2-1", ToastText);
        // The first change would run out at 3 seconds. The second comes at 2, and the check 2.9
        // later falls at 4.9, so the toast is still up only if the time began again. Another 0.2
        // makes 3.1 after the second change, when it must be gone.
        session.Client.StepFor(2);
        session.OnClient(() => presentation.ShowMapChangeNotification("3-1"));
        session.Client.StepFor(2.9);
        Assert.True(ToastShown, "the second change did not start the three seconds again");
        Assert.Equal("3-1", ToastText);
        session.Client.StepFor(0.2);
        Assert.False(ToastShown);
        // One line for each of the two changes: the restart logs again, and the frames between log
        // nothing.
        Assert.Equal(2, session.Client.Lines.Count(l => l.StartsWith("[UIMapChangeNotification] UIMapChangeNotification: Panel aktif edildi, mesaj: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_toast_without_panel_or_text_only_logs()
    {
        var panel = session.OnClient(() =>
        {
            var hidden = new SceneObject("Loose Panel");
            // The panel starts hidden, so a toast that switched it on before noticing the missing
            // text would be caught below.
            hidden.SetActive(false);
            return hidden;
        });
        var bare = session.OnClient(() => new SceneObject("Bare Toast").AddComponent<UIMapChangeNotification>());
        // The extra toast must not take the place of the HUD's own, which the presentation would
        // otherwise lose.
        Assert.Same(toast, session.OnClient(() => UIMapChangeNotification.singleton));
        // With neither part set, the missing panel is reported. Once the panel is set below, the
        // same call gets as far as the missing text.
        session.OnClient(() => bare.ShowMapChangeNotification("1"));
        session.OnClient(() => bare.panel = panel);
        session.OnClient(() => bare.ShowMapChangeNotification("1"));
        session.Client.Frame(3);
        Assert.Contains("[UIMapChangeNotification] Panel atanmamış; harita bildirimi gösterilemiyor.", session.Client.Lines);
        Assert.Contains("[UIMapChangeNotification] Mesaj metni atanmamış; harita bildirimi gösterilemiyor.", session.Client.Lines);
        Assert.False(session.OnClient(() => panel.ActiveSelf), "a toast without text showed its panel");
        Assert.False(ToastShown);
    }

    [Theory]
    [InlineData("TR", "Map: (Yok)", "Map: (Player Yok)")]
    [InlineData("EN", "Map: (None)", "Map: (No Player)")]
    public void The_label_names_a_missing_map_or_captain_in_the_players_language(string language, string noMap, string noCaptain)
    {
        session.OnClient(() => LocalizationManager.SetLanguage(language));
        session.OnClient(() => session.Ship.mapManager!.currentMap = null);
        session.Client.Frame();
        Assert.Equal(noMap, LabelText);
        // Kept because the local player is cleared next and has to be put back at the end.
        var ship = session.Ship;
        session.OnClient(() => Player.localPlayer = null);
        // The label holds a captain of its own, so clearing the local player alone would leave it
        // one to read.
        session.OnClient(() => label.player = null);
        session.Client.Frame();
        Assert.Equal(noCaptain, LabelText);
        session.OnClient(() => Player.localPlayer = ship);
    }
}
