/*
 * Turns a click on either date field into a draft moment that reaches the field only when applied.
 * OpenCalendar keeps the field in calendarTarget, loads its text or a default into calendarDate,
 * then places and shows the popup. The month, day, time and today handlers change calendarDate and
 * call RefreshCalendar, which redraws the popup from that one value. ApplyDate and ClearDate write
 * to calendarTarget before CloseCalendar forgets it. BuildCalendar must have run first, and Date
 * and DateText convert between the field text and a campaign's Unix seconds.
 */
using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

/// <summary>
/// The campaign editor's date fields and their calendar: the fields cannot be typed into, a click
/// opens a popup that picks a month, a day and a time to the minute in UTC, written back as
/// "yyyy-MM-dd HH:mm" (empty for no limit).
/// </summary>
public sealed partial class UIPromoCodes
{
    public const string DateFormat = "yyyy-MM-dd HH:mm";
    public const float PopupWidth = 380;
    public const float PopupHeight = 490;
    public const float PopupInset = 12;
    // January 1970 and December 2099 as 12 × year + month.
    const int FirstMonth = 12 * 1970 + 1;
    const int LastMonth = 12 * 2099 + 12;
    static readonly Color PopupColor = Color.FromBytes(20, 27, 29);

    public InputField? starts;
    public InputField? ends;
    public SceneObject? calendar;
    public RectTransform? calendarPopup;
    /// <summary>
    /// The field the open popup will write to; null while the calendar is closed, which turns
    /// ApplyDate and ClearDate into no-ops on the field.
    /// </summary>
    public InputField? calendarTarget;
    public TextLabel? calendarTitle;
    public TextLabel? calendarMonth;
    public TextLabel? calendarHour;
    public TextLabel? calendarMinute;
    public readonly TextLabel?[] weekdayLabels = new TextLabel?[7];
    /// <summary>
    /// Six weeks of seven cells. The longest case, a 31-day month starting on a Sunday, needs 6 +
    /// 31 = 37 cells, so every month fits.
    /// </summary>
    public readonly Button?[] dayButtons = new Button?[42];
    /// <summary>
    /// The draft shown in the popup. Its kind stays UTC and its seconds stay 0, because the text
    /// form holds no seconds and Date relies on the UTC kind.
    /// </summary>
    public DateTime calendarDate = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The device's clock as UTC; tests fix it.</summary>
    public Func<DateTime> utcNow = () => DateTime.UtcNow;

    InputField DateField(RectTransform parent, float x, float y, float width)
    {
        var field = Input(parent, "promo_date_hint", x, y, width, upper: false, number: false, translations);
        field.ReadOnly = true;
        // Narrows the text area by 22 so that a date does not run under the arrow drawn at the
        // right edge.
        if (field.Transform.Find("Viewport") is RectTransform viewport) viewport.SizeDelta -= new Vector2(22, 0);
        // An invisible button as large as the field takes the click. Its image is made clear, its
        // outline switched off and its caption blanked, so only the field's own text and the arrow
        // are seen.
        var open = Button((RectTransform)field.Transform, "promo_calendar", 0, 0, width, 36, () => OpenCalendar(field), false, translations);
        open.GetComponent<Image>()!.Color = Color.Clear;
        if (open.GetComponent<Outline>() is { } outline) outline.Enabled = false;
        open.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text = "";
        var arrow = Label((RectTransform)open.Transform, "OpenArrow", "v", width - 25, 0, 18, 34, 14);
        arrow.Color = Gold;
        arrow.Alignment = TextAnchor.MiddleCenter;
        return field;
    }

    void BuildCalendar(RectTransform window)
    {
        var backdrop = Node(window, "CalendarBackdrop", 0, 0, ManagementWidth, ManagementHeight);
        calendar = backdrop.SceneObject;
        calendar.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        // A click outside the popup lands on this window-sized backdrop and closes the calendar
        // without writing to the field.
        calendar.AddComponent<Button>().OnClick.Set(CloseCalendar);
        calendarPopup = Node(backdrop, "CalendarPopup", 550, 210, PopupWidth, PopupHeight);
        Surface(calendarPopup, PopupColor);
        // The popup is a child of the backdrop, so it gets a button without an action to take
        // clicks on its empty surface instead of letting them close the calendar.
        calendarPopup.SceneObject.AddComponent<Button>();
        var popup = calendarPopup;
        calendarTitle = Label(popup, "DateTitle", "", 16, 8, 348, 28, 18);
        calendarTitle.Color = Gold;
        Button(popup, "promo_month_previous", 16, 44, 34, 30, () => ChangeMonth(-1), true, translations);
        calendarMonth = Centred(Label(popup, "Month", "", 56, 44, 266, 30, 18));
        Button(popup, "promo_month_next", 330, 44, 34, 30, () => ChangeMonth(1), true, translations);
        for (var i = 0; i < 7; i++)
        {
            weekdayLabels[i] = Centred(Label(popup, "Weekday" + i, "", 16 + 50 * i, 82, 44, 24, 13));
            weekdayLabels[i]!.Color = Gold;
        }
        for (var i = 0; i < dayButtons.Length; i++)
        {
            // Each handler needs its own copy: the loop variable is shared by all the lambdas and
            // would be 42 by the time one is clicked.
            var cell = i;
            // Column is i % 7 and row is i / 7. Cell 9 is column 2 of row 1, at x 116 and y 142;
            // the last row ends at y 308, above the time label at 316.
            dayButtons[i] = Button(popup, "promo_calendar", 16 + 50 * (i % 7), 108 + 34 * (i / 7), 44, 30, () => PickDay(cell), false, translations);
        }
        LocalLabel(popup, "promo_time_utc", 16, 316, 348, 24, 14, translations);
        Button(popup, "promo_time_minus", 16, 342, 34, 32, () => ChangeTime(-1, 0), true, translations);
        calendarHour = Centred(Label(popup, "Hour", "", 56, 342, 48, 32, 20));
        Button(popup, "promo_time_plus", 108, 342, 34, 32, () => ChangeTime(1, 0), true, translations);
        Centred(Label(popup, "Colon", ":", 164, 342, 34, 32, 20));
        Button(popup, "promo_time_minus", 216, 342, 34, 32, () => ChangeTime(0, -1), true, translations);
        calendarMinute = Centred(Label(popup, "Minute", "", 256, 342, 48, 32, 20));
        Button(popup, "promo_time_plus", 310, 342, 34, 32, () => ChangeTime(0, 1), true, translations);
        Button(popup, "promo_today", 16, 388, 168, 32, Today, true, translations);
        Button(popup, "promo_date_clear", 196, 388, 168, 32, ClearDate, true, translations);
        Button(popup, "promo_cancel", 16, 438, 168, 36, CloseCalendar, true, translations);
        Button(popup, "promo_date_apply", 196, 438, 168, 36, ApplyDate, true, translations);
        calendar.SetActive(false);
    }

    static TextLabel Centred(TextLabel label)
    {
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    public void OpenCalendar(InputField target)
    {
        // Does nothing while a request is pending or the management page is hidden, so the draft
        // cannot be started for a field that is out of view.
        if (pending != 0 || adminPage is not { ActiveInHierarchy: true } || calendar == null || calendarPopup == null || root == null) return;
        calendarTarget = target;
        target.DeactivateInputField();
        // The clock is read once, so that the date and time parts below cannot come from two
        // different moments.
        var now = utcNow();
        // Text that parses is reopened as it stands. Otherwise an end date starts at 23:59 of the
        // current UTC day, which takes in the whole day, and a start date at the current UTC
        // minute.
        calendarDate = TryReadDate(target.Text, out var read) ? read
            : target == ends ? new DateTime(now.Year, now.Month, now.Day, 23, 59, 0, DateTimeKind.Utc)
            : new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, DateTimeKind.Utc);
        var (x, y) = BelowField((RectTransform)target.Transform);
        // BelowField measures y downwards from the window's top edge, while the anchored position
        // grows upwards, hence the minus sign.
        calendarPopup.AnchoredPosition = new Vector2(x, -y);
        calendar.SetActive(true);
        calendar.Transform.SetAsLastSibling();
        RefreshCalendar();
    }

    /// <summary>Where the popup's top-left corner goes: under the field, kept 12 inside the window.</summary>
    (float x, float y) BelowField(RectTransform field)
    {
        // Takes the field's lower left corner into window space, measures it from the window's top
        // left, and adds a gap of 6 below. In a window 960 wide the left edge is held between 12
        // and 960 - 380 - 12 = 568. Math.Clamp throws when its bounds cross, so the window must be
        // at least 404 wide and 514 high.
        var window = root!;
        var corner = LocalIn(window, field, new Vector2(field.Rect.X, field.Rect.Y));
        var left = corner.X - window.Rect.X;
        var top = window.Rect.Y + window.Rect.Height - corner.Y;
        return (Math.Clamp(left, PopupInset, window.Size.X - PopupWidth - PopupInset), Math.Clamp(top + 6, PopupInset, window.Size.Y - PopupHeight - PopupInset));
    }

    static Vector2 LocalIn(RectTransform into, RectTransform from, Vector2 local)
    {
        // Goes through world space, so the two rectangles need not share a parent or a scale.
        var world = Vector3.Transform(new Vector3(local, 0), from.LocalToWorldMatrix);
        Matrix4x4.Invert(into.LocalToWorldMatrix, out var inverse);
        var back = Vector3.Transform(world, inverse);
        return new Vector2(back.X, back.Y);
    }

    public void CloseCalendar()
    {
        calendar?.SetActive(false);
        calendarTarget = null;
    }

    public void RefreshCalendar()
    {
        if (calendarTitle == null) return;
        var culture = LocalizationManager.Culture;
        calendarTitle.Text = T(calendarTarget != null && calendarTarget == ends ? "promo_end" : "promo_start");
        calendarMonth!.Text = calendarDate.ToString("MMMM yyyy", culture);
        var names = culture.DateTimeFormat.AbbreviatedDayNames;
        // .NET lists day names from Sunday, so the index is shifted by one: column 0 takes entry
        // 1, Monday, and column 6 takes entry 0, Sunday.
        for (var i = 0; i < 7; i++) weekdayLabels[i]!.Text = names[(i + 1) % 7];
        var first = FirstWeekday(calendarDate.Year, calendarDate.Month);
        var days = DateTime.DaysInMonth(calendarDate.Year, calendarDate.Month);
        var selected = Gold with { R = Gold.R * 0.55f, G = Gold.G * 0.55f, B = Gold.B * 0.55f, A = 1 };
        for (var i = 0; i < dayButtons.Length; i++)
        {
            // In a month that begins on a Wednesday, first is 2, so cell 2 gives day 1 and cell 0
            // gives day -1. Cells outside the month go blank and cannot be clicked.
            var day = i - first + 1;
            var inMonth = day >= 1 && day <= days;
            var cell = dayButtons[i]!;
            cell.Interactable = inMonth;
            SetLabel(cell, inMonth ? day.ToString(CultureInfo.InvariantCulture) : "");
            cell.GetComponent<Image>()!.Color = inMonth && day == calendarDate.Day ? selected : ButtonColor;
        }
        calendarHour!.Text = calendarDate.Hour.ToString("00", CultureInfo.InvariantCulture);
        calendarMinute!.Text = calendarDate.Minute.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The column of a month's first day: 0 for Monday .. 6 for Sunday.</summary>
    public static int FirstWeekday(int year, int month) => ((int)new DateTime(year, month, 1).DayOfWeek + 6) % 7;

    public void ChangeMonth(int offset)
    {
        // Counting months in one number lets the range check cross years: December 1970 plus one
        // equals 12 × 1971 + 1, January 1971.
        var target = 12 * calendarDate.Year + calendarDate.Month + offset;
        if (target < FirstMonth || target > LastMonth) return;
        // AddMonths keeps the time and shortens the day where needed: 31 January becomes the last
        // day of February, and stepping on to March keeps that shorter day.
        calendarDate = calendarDate.AddMonths(offset);
        RefreshCalendar();
    }

    public void PickDay(int cell)
    {
        // The zero-based day of the month, the reverse of the layout in RefreshCalendar. Cells
        // before or after the month are ignored, and the chosen hour and minute are kept.
        var day = cell - FirstWeekday(calendarDate.Year, calendarDate.Month);
        if (day < 0 || day >= DateTime.DaysInMonth(calendarDate.Year, calendarDate.Month)) return;
        calendarDate = new DateTime(calendarDate.Year, calendarDate.Month, day + 1, calendarDate.Hour, calendarDate.Minute, 0, DateTimeKind.Utc);
        RefreshCalendar();
    }

    public void ChangeTime(int hours, int minutes)
    {
        // Hour and minute wrap on their own with no carry: 23 plus one hour is 00 on the same day,
        // and minute 00 minus one is 59 in the same hour. Adding 24 and 60 keeps the remainder
        // from going negative for a step of -1.
        calendarDate = new DateTime(calendarDate.Year, calendarDate.Month, calendarDate.Day,
            (calendarDate.Hour + hours + 24) % 24, (calendarDate.Minute + minutes + 60) % 60, 0, DateTimeKind.Utc);
        RefreshCalendar();
    }

    void Today()
    {
        var now = utcNow();
        // Only the date moves to the current UTC day; the time already picked stays.
        calendarDate = new DateTime(now.Year, now.Month, now.Day, calendarDate.Hour, calendarDate.Minute, 0, DateTimeKind.Utc);
        RefreshCalendar();
    }

    void ClearDate()
    {
        calendarTarget?.SetTextWithoutNotify("");
        CloseCalendar();
    }

    void ApplyDate()
    {
        // The invariant culture keeps the text readable by TryReadDate whatever language the game
        // runs in.
        calendarTarget?.SetTextWithoutNotify(calendarDate.ToString(DateFormat, CultureInfo.InvariantCulture));
        CloseCalendar();
    }

    /// <summary>A date field's moment in Unix seconds: 0 when empty; false when it is not in the text form.</summary>
    public static bool Date(string? text, out long unix)
    {
        unix = 0;
        if (string.IsNullOrWhiteSpace(text)) return true;
        if (!TryReadDate(text.Trim(), out var moment)) return false;
        // The moment is of UTC kind, so the offset is zero. An unspecified kind would be taken as
        // the device's local time and shift the result.
        unix = new DateTimeOffset(moment).ToUnixTimeSeconds();
        return true;
    }

    static bool TryReadDate(string? text, out DateTime moment)
    {
        // Accepts only the exact form, so null, a missing time or added seconds give false. The
        // styles read the text as UTC and keep it there instead of converting it to local time.
        var read = DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out moment);
        if (read) moment = DateTime.SpecifyKind(moment, DateTimeKind.Utc);
        return read;
    }

    /// <summary>The field's text of a stored moment: empty for 0, else its UTC minute in the text form.</summary>
    public static string DateText(long unix) =>
        unix == 0 ? "" : DateTimeOffset.FromUnixTimeSeconds(unix).UtcDateTime.ToString(DateFormat, CultureInfo.InvariantCulture);
}
