/*
 * Checks the touch layout's widgets piece by piece in a HudSession, which gives access to both the
 * client and the server's copy of the ship. UI state is read and changed through OnClient, and
 * Frame then lets the widgets react, so nearly every check follows the pattern of change, frame,
 * read. Screen sets the size and safe area, Tap sends a touch, and AssertIcon and SeeThrough hold
 * the checks for the rail's icons and the board's transparency. Some tests build bare canvases by
 * hand to leave out one required part at a time, and destroy them before going on.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Server.Client;
using Zav.Game.SkillEffects;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The touch layout's health and experience strip, the server board's drawer on the shortcut rail
/// and the rail's gold icons, in a client chosen for the touch layout by its variable with a
/// captain at sea on the game's server; and the desktop client, where none of it is made and the
/// board keeps its place.
/// </summary>
public class MobileStripTests
{
    /// <summary>
    /// This variable alone selects the touch layout. A HudSession made without it gives the desktop
    /// client used in the last test.
    /// </summary>
    static readonly Dictionary<string, string> TouchLayout = new() { [MobileLayoutSettings.MobileLayoutVariable] = "1" };

    /// <summary>
    /// The percentage goes in as a fraction: 0.455 reads as 45.5%. The 0 / 0 row shows that a ship
    /// without a maximum still gets a plain text, and the last row that a full bar keeps its
    /// decimal.
    /// </summary>
    [Theory]
    [InlineData(1200, 2000, 3, 0.455f, "HP: 1200 / 2000", "XP: Lv.3 (45.5%)")]
    [InlineData(0, 0, 1, 0f, "HP: 0 / 0", "XP: Lv.1 (0.0%)")]
    [InlineData(5, 5, 40, 1f, "HP: 5 / 5", "XP: Lv.40 (100.0%)")]
    public void The_strip_texts_read_plain_numbers_and_a_one_decimal_percentage(int current, int max, int level, float percent, string health, string experience)
    {
        Assert.Equal(health, UIMobileBars.HealthText(current, max));
        Assert.Equal(experience, UIMobileBars.ExperienceText(level, percent));
    }

    /// <summary>
    /// The cast throws for anything that is not laid out as UI, so it fits only components on a
    /// RectTransform.
    /// </summary>
    static RectTransform Rect(Component c) => (RectTransform)c.Transform;

    /// <summary>
    /// The lift replaces the press under the same id, each in its own frame, so the UI sees one
    /// finger go down and up. The position is read before the first frame, so a target that moves
    /// in answer to the press is still released at the old place.
    /// </summary>
    static void Tap(HudSession session, Component target)
    {
        var at = session.Client.CenterOf(target);
        var input = session.Client.Input;
        input.MousePresent = false;
        input.Touches.Add(new UiTouch(7, at, TouchPhase.Began));
        session.Client.Frame();
        input.Touches.RemoveAll(t => t.Id == 7);
        input.Touches.Add(new UiTouch(7, at, TouchPhase.Ended));
        session.Client.Frame();
    }

    /// <summary>
    /// The safe area is the screen less a strip at the bottom: 2000 by 1000 with an inset of 34
    /// gives a rectangle from y 34 with height 966. Leaving out the inset clears one set earlier.
    /// The frames afterwards let the layout follow before the caller measures.
    /// </summary>
    static void Screen(HudSession session, Vector2 size, float bottomInset = 0)
    {
        session.OnClient(() =>
        {
            var ui = session.Client.Ui;
            ui.ScreenSize = size;
            ui.SafeArea = new Rect(0, bottomInset, size.X, size.Y - bottomInset);
        });
        session.Client.Frame(2);
    }

    /// <summary>
    /// The steps share one session and depend on their order: placement first, then live values,
    /// then the recentre button, and last the two states that hide the strip. Each hidden state is
    /// undone and the strip checked again, so that the hiding is shown to be reversible.
    /// </summary>
    [Fact]
    public void The_strip_sits_bottom_centre_above_the_home_indicator_and_is_neither_seen_nor_touched_while_loading_or_without_a_captain()
    {
        using var session = new HudSession(environment: TouchLayout);
        var hud = session.Client.Hud!;
        var bars = session.OnClient(() => hud.Skillbar.mobileBars?.GetComponent<UIMobileBars>());
        Assert.NotNull(bars);
        var strip = bars.root!;
        Assert.Equal(UIMobileBars.StripName, strip.SceneObject.Name);
        Assert.True(session.OnClient(() => strip.SceneObject.ActiveInHierarchy));
        Assert.Same(hud.Canvas, strip.Parent);
        // The strip comes directly after whichever skillbar panel stands later among the canvas's
        // children: with panels at 4 and 6 it is expected at 7.
        Assert.Equal(session.OnClient(() => Math.Max(hud.Skillbar.panel!.Transform.GetSiblingIndex(), hud.Skillbar.mobilePanel!.Transform.GetSiblingIndex()) + 1),
            session.OnClient(() => strip.GetSiblingIndex()));

        Screen(session, new Vector2(2000, 1000), bottomInset: 34);
        // Anchor and pivot at the bottom centre make the position independent of the strip's
        // width, which differs between the two screen sizes tried here.
        Assert.Equal((new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(480, 86)), session.OnClient(() => (strip.AnchorMin, strip.Pivot, strip.SizeDelta)));
        var onScreen = session.OnClient(() => { session.Client.Ui.UpdateCanvases(); return strip.ScreenRect; });
        // Centred on 2000 units, a strip of 480 starts at (2000 - 480) / 2 = 760. Its bottom is
        // the inset of 34 plus a margin of 16.
        Assert.Equal(new Rect(760, 34 + 16, 480, 86), onScreen);
        Screen(session, new Vector2(1000, 600));
        // On the narrower screen the strip shrinks to 400 but keeps its height. With no inset only
        // the margin of 16 remains below it.
        Assert.Equal(new Vector2(400, 86), session.OnClient(() => strip.SizeDelta));
        Assert.Equal(16, session.OnClient(() => strip.AnchoredPosition.Y));

        // The bars run from 80 units in to the right edge: health above experience.
        Assert.Equal((new Vector2(80, 44), new Vector2(0, 74)), session.OnClient(() => (Rect(bars.healthSlider!).OffsetMin, Rect(bars.healthSlider!).OffsetMax)));
        // By these offsets health spans 44 to 74 and experience 10 to 34, so the bars are 30 and
        // 24 units tall with 10 between them.
        Assert.Equal((new Vector2(80, 10), new Vector2(0, 34)), session.OnClient(() => (Rect(bars.experienceSlider!).OffsetMin, Rect(bars.experienceSlider!).OffsetMax)));
        Assert.True(session.OnClient(() => bars.healthSlider!.FillRect!.IsChildOf(bars.healthSlider.Transform)), "the copied bar fills the desktop bar");
        // Health is halved on the server and has to travel to the client. The wait also asks for
        // less than the maximum, since the text already matches the old full value before the
        // change arrives.
        session.OnServer(() => session.ServerShip!.health!.current = session.ServerShip.health.max / 2);
        Assert.True(session.Client.StepUntil(() => session.OnClient(() =>
            bars.healthStatus!.Text == UIMobileBars.HealthText(session.Ship.health!.current, session.Ship.health.max) && session.Ship.health.current < session.Ship.health.max)));
        Assert.Equal(session.OnClient(() => session.Ship.health!.Percent), session.OnClient(() => bars.healthSlider!.Value), 3);
        Assert.Equal(session.OnClient(() => UIMobileBars.ExperienceText(session.Ship.level!.current, session.Ship.experience!.Percent)), session.OnClient(() => bars.experienceStatus!.Text));
        Assert.Equal((16f, TextAnchor.MiddleCenter), session.OnClient(() => (bars.healthStatus!.FontSize, bars.healthStatus.Alignment)));

        // Only the recentre button takes touches; it puts the camera back on the ship.
        var center = session.OnClient(() => strip.Find(UIMobileBars.CenterButtonName)!.SceneObject.GetComponent<Button>()!);
        Assert.Equal((new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(64, 64)), session.OnClient(() => (Rect(center).AnchorMin, Rect(center).AnchoredPosition, Rect(center).SizeDelta)));
        // Inactive graphics are included, so one that would start catching touches when shown
        // fails here too.
        Assert.All(session.OnClient(() => strip.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true).Where(g => g.RaycastTarget).ToList()),
            g => Assert.True(g.Transform.IsChildOf(center.Transform), g.SceneObject.Name));
        var follow = session.OnClient(() => KameraHareketi.OnMainCamera!);
        Screen(session, new Vector2(1280, 720), bottomInset: 34);
        // Set free by hand, so the locked state checked below can only come from the touch on the
        // button.
        session.OnClient(() => follow._currentState = KameraHareketi.CameraState.Free);
        // The chat window reaches over the strip's left end; the rail's chat button puts it away.
        var chat = hud.Chat.panel!;
        Assert.True(session.OnClient(() => chat.ActiveSelf));
        Tap(session, hud.Shortcuts.chatButton!);
        Assert.False(session.OnClient(() => chat.ActiveSelf));
        Tap(session, center);
        Assert.Equal(KameraHareketi.CameraState.Locked, session.OnClient(() => follow._currentState));

        var loading = session.Client.Scene.Loading;
        // Held on screen: left running, the loading screen hides itself again with the captain at sea.
        session.OnClient(() => { loading.Enabled = false; loading.panel!.SetActive(true); });
        // The strip reads the loading screen's state during a frame, so the change shows only
        // after one has run.
        session.Client.Frame();
        Assert.Equal((0f, false), session.OnClient(() => (bars.visibility!.Alpha, bars.visibility.BlocksRaycasts)));
        // The same touch that locked the camera above must now do nothing. The camera staying free
        // proves that the hidden strip lets touches pass, beyond what its flags say.
        session.OnClient(() => follow._currentState = KameraHareketi.CameraState.Free);
        Tap(session, center);
        Assert.Equal(KameraHareketi.CameraState.Free, session.OnClient(() => follow._currentState));
        // The panel is hidden and the loading screen enabled again, so the following checks see
        // the strip's normal state and not the held one.
        session.OnClient(() => { loading.panel!.SetActive(false); loading.Enabled = true; });
        session.Client.Frame();
        Assert.Equal((1f, true), session.OnClient(() => (bars.visibility!.Alpha, bars.visibility.BlocksRaycasts)));

        // Kept so that the static local player can be put back after it has been cleared. Without
        // it the strip could not be shown to return.
        var captain = session.Ship;
        session.OnClient(() => Player.localPlayer = null);
        session.Client.Frame();
        Assert.Equal((0f, false, false), session.OnClient(() => (bars.visibility!.Alpha, bars.visibility.BlocksRaycasts, bars.visibility.Interactable)));
        session.OnClient(() => Player.localPlayer = captain);
        session.Client.Frame();
        Assert.Equal(1f, session.OnClient(() => bars.visibility!.Alpha));
    }

    /// <summary>
    /// Create has to return null and leave nothing on the canvas when a part it needs is missing.
    /// </summary>
    [Fact]
    public void A_desktop_bar_whose_status_lacks_the_experience_bar_or_the_camera_button_gets_no_strip()
    {
        using var session = new HudSession(environment: TouchLayout);
        session.OnClient(() =>
        {
            // The last pair has both parts and must succeed. It shows that the hand-built bar is
            // otherwise complete, so the two refusals come from the missing part alone.
            foreach (var (experience, lockButton) in new[] { (false, true), (true, false), (true, true) })
            {
                var canvasObject = new SceneObject("Bare", new RectTransform());
                canvasObject.AddComponent<Canvas>();
                var canvas = (RectTransform)canvasObject.Transform;
                var bar = canvasObject.AddComponent<UISkillbar>();
                // Marks the bar as mobile by hand, as this bare canvas is not built by the
                // client's own layout.
                bar.forceMobile = true;
                bar.panel = NavalUiWidgets.Rect(canvas, "Skillbar", 0, 0, 100, 40).SceneObject;
                var status = NavalUiWidgets.Rect(canvas, "Status", 0, 0, 260, 96);
                var health = canvasObject.AddComponent<UIHealthMana>();
                (health.healthSlider, health.healthStatus) = HudCombatLayout.Bar(status, "Health", 0, 0, 260, 22, HudCombatLayout.HealthColor);
                // Only the slider is handed to the experience component; the bar's text is
                // discarded, so a strip has to be possible without it.
                if (experience) (canvasObject.AddComponent<UIExperienceBar>().slider, _) = HudCombatLayout.Bar(status, "Bar", 0, -46, 260, 18, HudCombatLayout.ExperienceColor);
                if (lockButton) NavalUiWidgets.Button(status, UIMobileBars.CameraLockButtonName, "", 264, 0, 40, 40, primary: false);
                bar.healthManaRect = status;
                var made = UIMobileBars.Create(bar);
                Assert.Equal(experience && lockButton, made != null);
                // The canvas is searched as well as the result, so a strip left behind by a
                // refused call would be noticed.
                Assert.Equal(experience && lockButton, canvas.Find(UIMobileBars.StripName) != null);
                // Destroyed at once, so each round starts from its own canvas and no bare skillbar
                // stays in the scene the session goes on using.
                EngineObject.DestroyImmediate(canvasObject);
            }
        });
    }

    /// <summary>
    /// Follows the drawer through one opening: structure, rail button, touch, placement at several
    /// screen sizes, and closing. The placement checks need it open, and the keyboard step comes
    /// last because it replaces the input source.
    /// </summary>
    [Fact]
    public void The_board_drawer_opens_from_the_rail_by_touch_fits_above_the_combat_buttons_and_closes_on_escape()
    {
        using var session = new HudSession(environment: TouchLayout);
        var hud = session.Client.Hud!;
        var board = session.OnClient(() => UIServerBoard.Instance!);
        var drawer = session.OnClient(() => board.GetComponentInParent<UIMobileBoardDrawer>());
        Assert.NotNull(drawer);
        Assert.True(session.OnClient(() => board.mobileDrawerEnabled));
        // The client has already made the drawer, so a further call must hand back the same one
        // and not wrap the board twice.
        Assert.Same(drawer, session.OnClient(() => UIMobileBoardDrawer.Create(board)));
        // Names run from the outermost object to the innermost: the viewport is the content's
        // parent and carries the mask, and the board hangs directly under the content.
        Assert.Equal(["MobileBoardControls", "BoardDrawer", "Viewport", "Content"], session.OnClient(() =>
            new[] { drawer.Transform, drawer.drawer!, drawer.content!.Parent!, drawer.content }.Select(t => t.SceneObject.Name).ToArray()));
        Assert.Same(drawer.content, session.OnClient(() => board.Transform.Parent));
        Assert.Equal((false, true, ScrollMovement.Clamped, 30f), session.OnClient(() => (drawer.scroll!.Horizontal, drawer.scroll.Vertical, drawer.scroll.MovementType, drawer.scroll.ScrollSensitivity)));
        Assert.NotNull(session.OnClient(() => drawer.content!.Parent!.SceneObject.GetComponent<RectMask>()));

        Assert.Equal(UIMobileBoardDrawer.BoardAlpha, session.OnClient(() => board.GetComponent<Image>()!.Color.A), 3);

        // The rail: gold icons on chat, chart and settings; the drawer's button 60 below settings.
        var rail = session.OnClient(() => (RectTransform)hud.Canvas.Find(UIMobileBoardDrawer.RailName)!);
        Assert.Same(hud.Shortcuts.panel, rail.SceneObject);
        foreach (var (button, icon) in new[] { (ShortcutRailIcons.ChatButtonName, "chat"), (UIMapListLayout.ButtonName, "map"), (ShortcutRailIcons.SettingsButtonName, "settings") })
            AssertIcon(session, (RectTransform)session.OnClient(() => rail.Find(button)!), icon);
        var settings = session.OnClient(() => (RectTransform)rail.Find(ShortcutRailIcons.SettingsButtonName)!);
        var toggle = drawer.toggle!;
        Assert.Equal(UIMobileBoardDrawer.ToggleName, session.OnClient(() => toggle.SceneObject.Name));
        Assert.Same(rail, session.OnClient(() => toggle.Transform.Parent));
        // Y grows upwards, so taking 60 away puts the toggle below the settings button.
        Assert.Equal(session.OnClient(() => settings.AnchoredPosition - new Vector2(0, 60)), session.OnClient(() => Rect(toggle).AnchoredPosition));
        AssertIcon(session, Rect(toggle), "board");

        // Closed it is neither seen nor touched; a touch on its button opens it tinted, at the top.
        Assert.Equal((0f, false), session.OnClient(() => (drawer.visibility!.Alpha, drawer.visibility.BlocksRaycasts)));
        Tap(session, toggle);
        Assert.True(session.OnClient(() => drawer.visible));
        Assert.Equal((1f, true, true), session.OnClient(() => (drawer.visibility!.Alpha, drawer.visibility.BlocksRaycasts, drawer.scroll!.Enabled)));
        Assert.Equal(UIMobileBoardDrawer.OpenTint, session.OnClient(() => toggle.TargetGraphic!.Color));
        // A normalized position of 1 is the top of the scroll range and 0 the bottom.
        Assert.Equal(1, session.OnClient(() => drawer.scroll!.VerticalNormalizedPosition), 3);
        // The spy tab is touched first, so that the later touch on the quest tab has to change the
        // page from 2 to 1 and cannot pass on a page that was already selected.
        var quest = session.OnClient(() => board.tabs[1]);
        var spy = session.OnClient(() => board.tabs[2]);
        Tap(session, spy);
        Assert.Equal(2, session.OnClient(() => board.selectedPage));
        Tap(session, quest);
        Assert.Equal(1, session.OnClient(() => board.selectedPage));

        // Hung from the rail's top, 12 to its left, ending 24 above the combat buttons.
        Rect DrawerOnScreen() => session.OnClient(() => { session.Client.Ui.UpdateCanvases(); return drawer.drawer!.ScreenRect; });
        // Measured anew on every call, because the screen size changes between the checks.
        Rect RailOnScreen() => session.OnClient(() => { session.Client.Ui.UpdateCanvases(); return rail.ScreenRect; });
        var open = DrawerOnScreen();
        Assert.Equal(RailOnScreen().X - 12, open.XMax, 2);
        Assert.Equal(RailOnScreen().YMax, open.YMax, 2);
        Assert.Equal(UIServerBoardLayout.Width, open.Width, 2);
        // Only active slots count, as a hidden one takes no room. Max throws on an empty sequence,
        // so at least one slot has to be showing.
        var combatTop = session.OnClient(() => drawer.combatSlots.Where(s => s.SceneObject.ActiveInHierarchy).Max(s => s.ScreenRect.YMax));
        // The drawer's bottom must clear both a fixed floor of 420 and the highest combat slot
        // plus 24. A slot top of 300 would ask for 324, so 420 would rule. The 0.01 allows for
        // rounding.
        Assert.True(open.Y >= Math.Max(420, combatTop + 24) - 0.01f, $"the drawer ends at {open.Y}, combat reaches {combatTop}");
        var attack = session.OnClient(() => Rect(hud.Skillbar.mobilePanel!.GetComponent<UIMobileSkillbar>()!.attackSlot!));
        // Moves the attack slot so that its upper edge lies at the given height: the position is
        // its centre, hence half the height is taken off. The frame lets the drawer answer.
        void CombatReaches(float top)
        {
            session.OnClient(() => attack.AnchoredPosition = new Vector2(attack.AnchoredPosition.X, top - attack.SizeDelta.Y / 2));
            session.Client.Frame();
        }
        // The taller screen leaves room to raise the combat buttons past 420 and still fit a
        // drawer above them.
        Screen(session, new Vector2(1280, 900));
        CombatReaches(600);
        var raised = DrawerOnScreen();
        // The combat top of 600 plus the gap of 24 now exceeds the floor of 420. Only the bottom
        // edge moves; the top stays with the rail.
        Assert.Equal(624, raised.Y, 2);
        Assert.Equal(RailOnScreen().YMax, raised.YMax, 2);
        // A combat top of 800 would put the bottom at 824, leaving at most 76 units of the 900
        // high screen. The minimum height wins over the gap here, and the drawer grows downwards
        // from the rail's top.
        CombatReaches(800);
        var squeezed = DrawerOnScreen();
        Assert.Equal(UIMobileBoardDrawer.MinHeight, squeezed.Height, 2);
        Assert.Equal(RailOnScreen().YMax, squeezed.YMax, 2);
        // Brings the slot down again: 150 + 24 = 174 is below 420, so combat no longer affects the
        // drawer's height in the next check.
        CombatReaches(150);
        // A narrow screen: the drawer would run off the left edge and stops at it.
        Screen(session, new Vector2(600, 720));
        var narrow = DrawerOnScreen();
        // A right edge at the board's width plus 12 leaves the full-width drawer 12 units from the
        // screen's left side. It is no longer placed by the rail.
        Assert.Equal(UIServerBoardLayout.Width + 12, narrow.XMax, 2);
        Screen(session, new Vector2(1280, 720));

        // The assignment yields the new source, which the cast turns back into a SimulatedInput so
        // that keys can be pressed on it.
        var input = session.OnClient(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        session.OnClient(() => input.Press(KeyCode.Escape));
        session.Client.Frame();
        // The release gets a frame of its own, so the check also shows that the drawer stays
        // closed after the key comes up.
        session.OnClient(() => input.Release(KeyCode.Escape));
        session.Client.Frame();
        Assert.False(session.OnClient(() => drawer.visible));
        Assert.Equal((0f, false), session.OnClient(() => (drawer.visibility!.Alpha, drawer.visibility.BlocksRaycasts)));
        Assert.Equal(Color.White, session.OnClient(() => toggle.TargetGraphic!.Color));
    }

    /// <summary>
    /// Covers what is refused and what is tolerated: a drawer needs both the rail and its settings
    /// button, while an icon that cannot be applied must leave its button as it was.
    /// </summary>
    [Fact]
    public void Boards_without_the_rail_or_its_settings_button_get_no_drawer_and_a_missing_icon_keeps_the_label()
    {
        using var session = new HudSession(environment: TouchLayout);
        session.OnClient(() =>
        {
            foreach (var withSettings in new[] { false, true })
            {
                var canvasObject = new SceneObject("Bare", new RectTransform());
                canvasObject.AddComponent<Canvas>();
                var canvas = (RectTransform)canvasObject.Transform;
                var board = UIServerBoardLayout.Build(canvas);
                // The first refusal has no rail at all; the second, below, has a rail with some
                // other button on it. Neither may count as enough.
                Assert.Null(UIMobileBoardDrawer.Create(board));
                var rail = NavalUiWidgets.Rect(canvas, UIMobileBoardDrawer.RailName, 0, 0, 100, 40);
                NavalUiWidgets.Button(rail, "ButtonInventory", "x", 0, 0, 80, 40, primary: false);
                Assert.Null(UIMobileBoardDrawer.Create(board));
                // Adds the missing settings button to the same rail and board, so success here
                // shows that the earlier refusals left the board usable.
                if (withSettings) SeeThrough(rail, board);
                EngineObject.DestroyImmediate(canvasObject);
            }
            var holder = NavalUiWidgets.Rect(session.Client.Hud!.Canvas, "IconProbe", 0, 0, 80, 40);
            var plain = NavalUiWidgets.Button(holder, "Plain", "Bilgi", 0, 0, 80, 40, primary: false);
            // No icon object may be made for an unknown name, and the label must stay active, or
            // the button would end up blank. The null button on the next call only has to pass
            // without throwing.
            ShortcutRailIcons.Apply(plain, "no-such-icon");
            ShortcutRailIcons.Apply(null, "chat");
            Assert.Null(plain.Transform.Find(ShortcutRailIcons.IconName));
            Assert.All(plain.Transform.Children, c => Assert.True(c.SceneObject.ActiveSelf, c.SceneObject.Name));
            EngineObject.DestroyImmediate(holder.SceneObject);
        });
    }

    /// <summary>
    /// Checks first that the desktop client makes neither widget by itself, then creates a drawer
    /// by hand to show that wrapping the board does not move it.
    /// </summary>
    [Fact]
    public void A_desktop_client_makes_no_strip_nor_drawer_and_an_opened_desktop_drawer_shows_the_board_at_its_place()
    {
        using var session = new HudSession();
        var hud = session.Client.Hud!;
        Assert.Null(session.OnClient(() => hud.Skillbar.mobileBars));
        Assert.Null(session.OnClient(() => hud.Canvas.Find(UIMobileBars.StripName)));
        var board = session.OnClient(() => UIServerBoard.Instance!);
        Assert.Null(session.OnClient(() => board.GetComponentInParent<UIMobileBoardDrawer>()));
        Assert.False(session.OnClient(() => board.mobileDrawerEnabled));
        Rect BoardOnScreen() => session.OnClient(() => { session.Client.Ui.UpdateCanvases(); return ((RectTransform)board.Transform).ScreenRect; });
        // Measured before the drawer exists, as the reference for the comparison at the end.
        var place = BoardOnScreen();
        Assert.Equal(UIServerBoardLayout.Width, place.Width, 2);

        // The bar's chat button shows and hides the chat window.
        var chat = session.OnClient(() => hud.Shortcuts.chatButton!);
        Assert.Equal(ShortcutRailIcons.ChatButtonName, session.OnClient(() => chat.SceneObject.Name));
        // The starting state is recorded and not assumed. Two clicks must flip it and bring it
        // back, whichever it was.
        var wasOpen = session.OnClient(() => hud.Chat.panel!.ActiveSelf);
        session.Client.Click(chat);
        Assert.NotEqual(wasOpen, session.OnClient(() => hud.Chat.panel!.ActiveSelf));
        session.Client.Click(chat);
        Assert.Equal(wasOpen, session.OnClient(() => hud.Chat.panel!.ActiveSelf));

        // Made by hand, since nothing in the desktop client has done so. It succeeds because the
        // rail and settings button are there, but stays out of its mobile mode.
        var drawer = session.OnClient(() => UIMobileBoardDrawer.Create(board)!);
        Assert.False(drawer.mobile);
        session.OnClient(() => drawer.SetVisible(true));
        session.Client.Frame();
        // Creating the drawer puts the board under a new parent, so an unchanged screen rectangle
        // shows that the drawer took over the board's place and size.
        var shown = BoardOnScreen();
        Assert.Equal(place.X, shown.X, 2);
        Assert.Equal(place.Y, shown.Y, 2);
        Assert.Equal(place.Size, shown.Size);
        Assert.Equal(session.OnClient(() => ((RectTransform)board.Transform).SizeDelta), session.OnClient(() => drawer.drawer!.SizeDelta));
    }

    // With its settings button the rail gets the drawer, and the board turns see-through: itself
    // at 0.6, its pages at 0.12, its quest and location cards at 0.24, its outline off.
    static void SeeThrough(RectTransform rail, UIServerBoard board)
    {
        // The one part the caller left out; with it in place Create is expected to work.
        NavalUiWidgets.Button(rail, ShortcutRailIcons.SettingsButtonName, "x", 0, 0, 80, 40, primary: false);
        var root = (RectTransform)board.Transform;
        // Every probe starts white with full alpha, so any lower alpha read later was set by
        // Create.
        var page = NavalUiWidgets.Solid(root, "PageBack", 0, 0, 10, 10, Color.White);
        // Joins the board's pages before Create runs, so that it is treated as one of them.
        board.pages = [.. board.pages, page.SceneObject];
        // The third card has a name that is not singled out, and must keep its alpha of 1 while
        // the other two drop to 0.24.
        var cards = new[] { "QuestCard", "LocationCard", "OtherCard" }.Select(n => NavalUiWidgets.Solid(root, n, 0, 0, 10, 10, Color.White)).ToArray();
        var outline = board.SceneObject.AddComponent<Outline>();
        var drawer = UIMobileBoardDrawer.Create(board);
        Assert.NotNull(drawer);
        // The alphas are read only after this second call, so they also show that the fading was
        // not applied twice: 0.6 multiplied again would be 0.36.
        Assert.Same(drawer, UIMobileBoardDrawer.Create(board));
        Assert.Equal(0.6f, board.GetComponent<Image>()!.Color.A, 3);
        Assert.Equal(0.12f, page.Color.A, 3);
        // Comparing whole sequences takes no tolerance, so each alpha is rounded to three decimals
        // first.
        Assert.Equal([0.24f, 0.24f, 1f], cards.Select(c => MathF.Round(c.Color.A, 3)));
        Assert.False(outline.Enabled);
    }

    /// <summary>
    /// Checks that a rail button shows the expected sprite centred in a box of 56 by 30. The icon
    /// must not be a raycast target, so that touches go to the button beneath it, and white leaves
    /// the sprite's own colours untinted.
    /// </summary>
    static void AssertIcon(HudSession session, RectTransform button, string name) => session.OnClient(() =>
    {
        var icon = (RectTransform)button.Find(ShortcutRailIcons.IconName)!;
        Assert.NotNull(icon);
        var image = icon.SceneObject.GetComponent<Image>()!;
        Assert.Same(UiArt.Find(ShortcutRailIcons.SpritePrefix + name), image.Sprite);
        Assert.Equal((new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(56, 30)), (icon.AnchorMin, icon.Pivot, icon.AnchoredPosition, icon.SizeDelta));
        Assert.Equal((true, false, Color.White), (image.PreserveAspect, image.RaycastTarget, image.Color));
        // The icon must be the only active child, which means that the button's text label has
        // been switched off.
        Assert.All(button.Children, c => Assert.Equal(c == icon, c.SceneObject.ActiveSelf));
    });
}
