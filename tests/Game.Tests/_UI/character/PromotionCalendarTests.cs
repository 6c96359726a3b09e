/*
 * Tests the date popup of the campaign editor by reading and setting the window's own fields on
 * the client. The constructor fixes the clock, opens the window and answers its first request with
 * an empty list, because the calendar refuses to open while a request is pending. Most tests then
 * open it for the start or end field, set calendarDate and read back the grid, the labels or the
 * field's text. Apply writes the chosen moment into the field, and clear empties it.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Character;

/// <summary>
/// The campaign editor's date fields and calendar in the management view, the device's clock fixed:
/// the default moments, the month grid, navigation at its ends, the time wheel, apply and clear,
/// the popup kept inside the window, the language, and the window's layers under Escape.
/// </summary>
public sealed class PromotionCalendarTests : IDisposable
{
    /// <summary>
    /// The 27 seconds matter: the expected moments below have none, which shows that the calendar
    /// cuts to whole minutes.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 29, 9, 41, 27, DateTimeKind.Utc);
    readonly HudSession session = new();

    public PromotionCalendarTests()
    {
        session.OnClient(() =>
        {
            // The clock must be replaced before the window opens, so that no default moment is
            // taken from the real time.
            Window.utcNow = () => Now;
            Window.Open(false);
            Window.BeginRequest();
            // The reply carries the number that BeginRequest has just put in pending; that ends
            // the request and frees the calendar.
            session.Ship.TargetPromoResponse(Window.pending, true, "promo_list", "{\"codes\":[],\"more\":false,\"page\":0}");
        });
        session.Client.Frame();
    }

    public void Dispose()
    {
        // Turkish has to be restored before the session is disposed, as the call runs through the
        // session's client. One test here switches to English.
        session.OnClient(() => LocalizationManager.SetLanguage("TR"));
        session.Dispose();
    }

    UIPromoCodes Window => session.OnClient(() => World.Current.Scene.FindObjectOfType<UIPromoCodes>(includeInactive: true)!);

    void Open(Func<UIPromoCodes, InputField> field) => session.OnClient(() => Window.OpenCalendar(field(Window)));

    /// <summary>
    /// The grid has six weeks of seven cells, and the cells of the shown month are the ones that
    /// can be pressed.
    /// </summary>
    List<int> FilledCells() => session.OnClient(() => Enumerable.Range(0, 42).Where(i => Window.dayButtons[i]!.Interactable).ToList());

    /// <summary>
    /// Setting the date alone does not redraw the grid, hence the refresh. The fixed time of 08:05
    /// returns in the expected values below.
    /// </summary>
    void Show(int year, int month, int day = 1) => session.OnClient(() =>
    {
        Window.calendarDate = new DateTime(year, month, day, 8, 5, 0, DateTimeKind.Utc);
        Window.RefreshCalendar();
    });

    [Fact]
    public void Empty_fields_open_on_today_s_last_minute_for_the_end_and_on_now_for_the_start()
    {
        Open(w => w.ends!);
        Assert.Equal((new DateTime(2026, 12, 29, 23, 59, 0), LocalizationManager.Get("promo_end")), session.OnClient(() => (Window.calendarDate, Window.calendarTitle!.Text)));
        session.OnClient(() => Window.CloseCalendar());
        Open(w => w.starts!);
        Assert.Equal(new DateTime(2026, 12, 29, 9, 41, 0), session.OnClient(() => Window.calendarDate));
        Assert.Equal(("09", "41"), session.OnClient(() => (Window.calendarHour!.Text, Window.calendarMinute!.Text)));
    }

    [Fact]
    public void The_month_grid_starts_on_monday_and_navigation_stops_at_its_ends()
    {
        Open(w => w.starts!);
        Show(2026, 3);
        // 1 March 2026 is a Sunday, the last column of a week that starts on Monday, so the days
        // fill cells 6 to 36. February 2027 starts on a Monday and fills cells 0 to 27.
        Assert.Equal(Enumerable.Range(6, 31), FilledCells());
        Show(2027, 2);
        Assert.Equal(Enumerable.Range(0, 28), FilledCells());
        Assert.Equal("1", session.OnClient(() => Window.dayButtons[0]!.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text));

        // February has no 31st, so the day falls back to the last one of the month, the 29th in
        // the leap year 2024.
        Show(2024, 1, 31);
        session.OnClient(() => Window.ChangeMonth(1));
        Assert.Equal(new DateTime(2024, 2, 29, 8, 5, 0), session.OnClient(() => Window.calendarDate));
        // January 1970 and December 2099 are the ends of the range. A step beyond either leaves
        // the whole date as it was, day and time included.
        Show(1970, 1, 15);
        session.OnClient(() => Window.ChangeMonth(-1));
        Assert.Equal(new DateTime(1970, 1, 15, 8, 5, 0), session.OnClient(() => Window.calendarDate));
        Show(2099, 12, 15);
        session.OnClient(() => Window.ChangeMonth(1));
        Assert.Equal(new DateTime(2099, 12, 15, 8, 5, 0), session.OnClient(() => Window.calendarDate));
    }

    [Fact]
    public void The_time_turns_round_within_its_day_and_hour()
    {
        Open(w => w.starts!);
        // An hour added to 23:00 gives 00:00 on the same day, and a minute taken from 00:00 gives
        // 00:59 in the same hour. Neither part carries into the next.
        session.OnClient(() => { Window.calendarDate = new DateTime(2026, 5, 5, 23, 0, 0, DateTimeKind.Utc); Window.ChangeTime(1, 0); });
        Assert.Equal(new DateTime(2026, 5, 5, 0, 0, 0), session.OnClient(() => Window.calendarDate));
        session.OnClient(() => Window.ChangeTime(0, -1));
        Assert.Equal(new DateTime(2026, 5, 5, 0, 59, 0), session.OnClient(() => Window.calendarDate));
    }

    [Fact]
    public void Apply_writes_the_text_form_that_reads_back_to_its_unix_seconds_and_clear_empties_the_field()
    {
        Open(w => w.starts!);
        Show(2026, 5);
        // PickDay takes a cell and not a day. May 2026 starts on a Friday, cell 4, so cell 8 is
        // the 5th. The time change of zero keeps 08:05.
        session.OnClient(() => { Window.PickDay(UIPromoCodes.FirstWeekday(2026, 5) + 4); Window.ChangeTime(0, 0); });
        ClickPopup("promo_date_apply");
        Assert.Equal(("2026-05-05 08:05", false), session.OnClient(() => (Window.starts!.Text, Window.calendar!.ActiveSelf)));
        // The written form must read back to the same Unix seconds and from there to the same
        // text; a date with the day first is refused.
        Assert.True(UIPromoCodes.Date("2026-05-05 08:05", out var unix));
        Assert.Equal(new DateTimeOffset(2026, 5, 5, 8, 5, 0, TimeSpan.Zero).ToUnixTimeSeconds(), unix);
        Assert.Equal("2026-05-05 08:05", UIPromoCodes.DateText(unix));
        Assert.False(UIPromoCodes.Date("05.05.2026 08:05", out _));

        // A filled field opens the calendar on its own moment and not on the fixed clock's.
        Open(w => w.starts!);
        Assert.Equal(new DateTime(2026, 5, 5, 8, 5, 0), session.OnClient(() => Window.calendarDate));
        ClickPopup("promo_date_clear");
        Assert.Equal("", session.OnClient(() => Window.starts!.Text));
        // An empty field counts as a valid date and reads as 0, so leaving it blank is not an
        // error.
        Assert.True(UIPromoCodes.Date(session.OnClient(() => Window.starts!.Text), out var cleared));
        Assert.Equal(0, cleared);
    }

    /// <summary>
    /// Finds the button by its scene object's name and invokes its handler directly, so no pointer
    /// position is involved. First throws if there is no such button.
    /// </summary>
    void ClickPopup(string name) => session.OnClient(() => Window.calendarPopup!.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == name).OnClick.Invoke());

    [Fact]
    public void A_field_near_the_window_s_bottom_right_corner_opens_the_popup_twelve_inside_both_edges()
    {
        // Moves the end field so far right and down that a popup beside it would cross the
        // window's edges. Vertical positions are negative going down.
        session.OnClient(() => ((RectTransform)Window.ends!.Transform).AnchoredPosition = new Vector2(600, -520));
        Open(w => w.ends!);
        var placed = session.OnClient(() => Window.calendarPopup!.AnchoredPosition);
        Assert.Equal(new Vector2(UIPromoCodes.ManagementWidth - UIPromoCodes.PopupWidth - 12, -(UIPromoCodes.ManagementHeight - UIPromoCodes.PopupHeight - 12)), placed);
    }

    [Fact]
    public void A_language_switch_renames_the_month_and_the_day_heads_and_leaves_the_field_text()
    {
        Open(w => w.starts!);
        Show(2026, 3);
        var turkish = session.OnClient(() => (Window.calendarMonth!.Text, Window.weekdayLabels[0]!.Text));
        // Writes the text without raising the field's change event. The language switch may redraw
        // the calendar but must not reformat or clear this text.
        session.OnClient(() => Window.starts!.SetTextWithoutNotify("2026-03-01 00:00"));
        session.OnClient(() => LocalizationManager.SetLanguage("EN"));
        var english = session.OnClient(() => (Window.calendarMonth!.Text, Window.weekdayLabels[0]!.Text));
        Assert.Equal(("Mart 2026", "March 2026"), (turkish.Item1, english.Item1));
        Assert.NotEqual(turkish.Item2, english.Item2);
        Assert.Equal("Mon", english.Item2);
        Assert.Equal("2026-03-01 00:00", session.OnClient(() => Window.starts!.Text));
    }

    [Fact]
    public void Nothing_opens_while_a_request_is_pending_and_escape_closes_one_layer_at_a_time()
    {
        session.OnClient(() => Window.BeginRequest());
        Open(w => w.starts!);
        Assert.False(session.OnClient(() => Window.calendar!.ActiveSelf));
        // Ends the pending request by hand, so that the calendar can open for the second half of
        // the test.
        session.OnClient(() => Window.pending = 0);

        // The lower layers are activated directly, so that all four are showing before the first
        // press of Escape.
        session.OnClient(() => { Window.historyWindow!.SetActive(true); Window.confirmation!.SetActive(true); });
        Open(w => w.starts!);
        var keys = session.OnClient(() => (Engine.Input.SimulatedInput)(Engine.Input.InputState.Current.Source ??= new Engine.Input.SimulatedInput()));
        (bool, bool, bool, bool) Layers() => session.OnClient(() => (Window.calendar!.ActiveSelf, Window.confirmation!.ActiveSelf, Window.historyWindow!.ActiveSelf, Window.panel!.ActiveSelf));
        var seen = new List<(bool, bool, bool, bool)> { Layers() };
        // Each pass is one full press and release with a frame after both, and it may close one
        // layer only: first the calendar, then the confirmation, the history and at last the
        // panel. The list starts with the state before any press, so four passes give five
        // entries.
        for (var i = 0; i < 4; i++)
        {
            keys.Press(Engine.Input.KeyCode.Escape);
            session.Client.Frame();
            keys.Release(Engine.Input.KeyCode.Escape);
            session.Client.Frame();
            seen.Add(Layers());
        }
        Assert.Equal([(true, true, true, true), (false, true, true, true), (false, false, true, true), (false, false, false, true), (false, false, false, false)], seen);

        session.OnClient(() => Window.Open(false));
        // The reopened window gets a request and its answer, so nothing is pending when the
        // calendar opens. Starting a new code must then close the popup.
        session.OnClient(() => { Window.BeginRequest(); session.Ship.TargetPromoResponse(Window.pending, true, "promo_list", "{}"); });
        Open(w => w.starts!);
        session.OnClient(() => Window.NewCode());
        Assert.False(session.OnClient(() => Window.calendar!.ActiveSelf));
    }
}
