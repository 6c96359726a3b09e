/*
 * Builds the scene objects of the party views in code and returns, for each, a component whose
 * fields already point at the labels, bars and buttons just made. Window, Hud and Invite add that
 * component to the canvas object and keep the visible tree in a separate panel, so hiding the
 * panel does not switch the component off. Window and Hud also build one row under a template
 * holder and store it as slotPrefab, whereas RosterRow builds its row straight into the parent it
 * is given. Offsets run right and, as negative y, down from the parent's top-left corner.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>The party window, the party HUD, the invitation popup and the server board's roster row, built in code.</summary>
public static class UIPartyLayout
{
    const float WindowWidth = 560, WindowHeight = 460;
    /// <summary>
    /// The member list is WindowWidth - 28 = 532 wide and a row 520, which leaves 12 units of the
    /// list's width uncovered.
    /// </summary>
    const float RowWidth = WindowWidth - 40, RowHeight = 52;
    /// <summary>
    /// A HUD row must stay taller than its lowest bar: mana starts 35 down and is 6 high, so it
    /// ends at 41 of 46.
    /// </summary>
    const float HudWidth = 210, HudRowHeight = 46;
    static readonly Color HealthColor = new(0.75f, 0.2f, 0.2f, 1);
    static readonly Color ManaColor = new(0.2f, 0.45f, 0.85f, 1);
    static readonly Color HudRowColor = new(0.06f, 0.1f, 0.12f, 0.8f);
    static readonly Color BarBackColor = new(0, 0, 0, 0.55f);

    public static UIParty Window(RectTransform canvas)
    {
        var panel = UIWindowBuilder.Window(canvas, "PartyWindow", "ui_party_title", 300, -60, WindowWidth, WindowHeight);
        var window = canvas.SceneObject.AddComponent<UIParty>();
        window.panel = panel.SceneObject;
        UIGuildWidgets.Keyed(panel, "MembersLabel", "ui_party_members", 14, -42, 120, 24);
        window.currentCapacityText = UIWindowBuilder.Text(panel, "Current", 110, -42, 30, 24);
        window.currentCapacityText.Alignment = TextAnchor.MiddleRight;
        var slash = UIWindowBuilder.Text(panel, "Slash", 140, -42, 16, 24);
        slash.Text = "/";
        slash.Alignment = TextAnchor.MiddleCenter;
        window.maximumCapacityText = UIWindowBuilder.Text(panel, "Maximum", 156, -42, 40, 24);
        // Headers are placed in the panel but row texts in the row, and the list starts at x 14.
        // Each header is therefore the row offset plus 14: name 62 gives 76, level 248 gives 262,
        // fleet 308 gives 322. Move a column in MemberRow and its header has to move too.
        UIFleetWindowsLayout.Headers(panel, -72, ("ui_party_col_name", 76), ("ui_party_col_level", 262), ("ui_party_col_fleet", 322));
        // The list covers 94 to 390 below the panel's top, so the toggles at 404 keep a gap of 14.
        window.memberContent = UIWindowBuilder.List(panel, "Members", 14, -94, WindowWidth - 28, 296, null, 2).Content;
        window.slotPrefab = MemberRow(UIWindowBuilder.TemplateHolder(panel));
        window.experienceShareToggle = NavalUiWidgets.Toggle(panel, "ExperienceShare", Model.Localization.LocalizationManager.Get("ui_party_share_experience"), 14, -404, 250, 32);
        Follow(window.experienceShareToggle, "ui_party_share_experience");
        window.goldShareToggle = NavalUiWidgets.Toggle(panel, "GoldShare", Model.Localization.LocalizationManager.Get("ui_party_share_gold"), 290, -404, 250, 32);
        Follow(window.goldShareToggle, "ui_party_share_gold");
        return window;
    }

    /// <summary>
    /// The toggle is created with the text of the current language only; the LocalizedText added to
    /// its label carries the key so the text can be looked up again. A toggle without a label child
    /// would throw here.
    /// </summary>
    static void Follow(Toggle toggle, string key) =>
        toggle.GetComponentInChildren<TextLabel>(includeInactive: true)!.SceneObject.AddComponent<Model.Localization.LocalizedText>().key = key;

    /// <summary>
    /// Columns are laid end to end: name 62 to 182, master mark to 242, level 248 to 298, fleet 308
    /// to 398, button 414 to 510. Widening one means shifting those after it.
    /// </summary>
    static UIPartyMemberSlot MemberRow(RectTransform holder)
    {
        var rect = UIGuildWidgets.Row(holder, "PartyMember", RowWidth, RowHeight);
        var row = rect.SceneObject.AddComponent<UIPartyMemberSlot>();
        row.icon = Icon(rect, 6, -4, 44);
        row.nameText = UIWindowBuilder.Text(rect, "Name", 62, -4, 120, 22, 15);
        // Names are shown exactly as typed; with rich text on, tags inside a name would be read as
        // formatting.
        row.nameText.RichText = false;
        row.masterIndicatorText = UIGuildWidgets.Keyed(rect, "Master", "ui_party_master", 182, -6, 60, 18, 12);
        row.masterIndicatorText.Alignment = TextAnchor.MiddleRight;
        row.masterIndicatorText.Color = NavalUiWidgets.GoldColor;
        row.levelText = UIWindowBuilder.Text(rect, "Level", 248, -14, 50, 24);
        row.guildText = UIWindowBuilder.Text(rect, "Fleet", 308, -14, 90, 24, 13);
        (row.healthSlider, _) = HudCombatLayout.Bar(rect, "Health", 62, -30, 180, 8, HealthColor);
        (row.manaSlider, _) = HudCombatLayout.Bar(rect, "Mana", 62, -41, 180, 6, ManaColor);
        row.actionButton = UIGuildWidgets.Plain(rect, "ActionButton", RowWidth - 106, -10, 96, 32, primary: false);
        return row;
    }

    /// <summary>A member's portrait that lets clicks through to its row.</summary>
    static Image Icon(RectTransform row, float x, float y, float size)
    {
        var icon = NavalUiWidgets.Rect(row, "Icon", x, y, size, size).SceneObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return icon;
    }

    public static UIPartyHUD Hud(RectTransform canvas)
    {
        // The position and zero height given here are only placeholders, since Set replaces them
        // two lines on.
        var list = NavalUiWidgets.Rect(canvas, "PartyHud", 0, 0, HudWidth, 0);
        var corner = new Vector2(0, 1);
        // Anchors and pivot all sit in the canvas's top-left corner, so the list hangs 12 right
        // and 118 down from it. Its height is 8 * (46 + 4) = 400, room for eight rows, and the 4
        // has to match the column's Spacing.
        list.Set(corner, corner, corner, new Vector2(12, -118), new Vector2(HudWidth, 8 * (HudRowHeight + 4)));
        var column = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        // With control and forced expansion off, the column only positions its rows, and each
        // keeps the width and height HudRow gave it.
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        var hud = canvas.SceneObject.AddComponent<UIPartyHUD>();
        hud.panel = list.SceneObject;
        // The list is both the panel and the parent of the rows, so hiding the panel hides the
        // rows with it.
        hud.memberContent = list;
        hud.slotPrefab = HudRow(UIWindowBuilder.TemplateHolder(canvas));
        // The HUD starts hidden. Its component lives on the canvas object, so this does not
        // deactivate it.
        list.SceneObject.SetActive(false);
        return hud;
    }

    static UIPartyHUDMemberSlot HudRow(RectTransform holder)
    {
        var rect = NavalUiWidgets.Rect(holder, "PartyHudMember", 0, 0, HudWidth, HudRowHeight);
        var size = rect.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = HudWidth;
        size.PreferredHeight = HudRowHeight;
        // The back is made before the other children so that it is drawn behind them, and it spans
        // the whole row to serve as the click area.
        var back = NavalUiWidgets.Solid(rect, "Back", 0, 0, HudWidth, HudRowHeight, HudRowColor);
        // The button reacts through this image, so it has to receive the pointer; Icon turns its
        // own raycast off so that clicks on the portrait get here too.
        back.RaycastTarget = true;
        var row = rect.SceneObject.AddComponent<UIPartyHUDMemberSlot>();
        row.backgroundButton = back.SceneObject.AddComponent<Button>();
        row.backgroundButton.TargetGraphic = back;
        row.icon = Icon(rect, 4, -3, 40);
        row.nameText = UIWindowBuilder.Text(rect, "Name", 50, -2, 110, 20, 14);
        row.nameText.RichText = false;
        // This box starts at 150 while the name's box runs to 160; right alignment keeps the mark
        // at the far end of that overlap.
        row.masterIndicatorText = UIGuildWidgets.Keyed(rect, "Master", "ui_party_master", 150, -2, 56, 20, 11);
        row.masterIndicatorText.Alignment = TextAnchor.MiddleRight;
        row.masterIndicatorText.Color = NavalUiWidgets.GoldColor;
        (row.healthSlider, _) = HudCombatLayout.Bar(rect, "Health", 50, -24, 152, 8, HealthColor);
        // GetComponent looks only at the slider's own object, so this is the image on the bar
        // itself and not one on a child.
        row.healthDistanceImage = row.healthSlider.GetComponent<Image>();
        (row.manaSlider, _) = HudCombatLayout.Bar(rect, "Mana", 50, -35, 152, 6, ManaColor);
        row.manaDistanceImage = row.manaSlider.GetComponent<Image>();
        return row;
    }

    public static UIPartyInvite Invite(RectTransform canvas)
    {
        const float width = 380;
        var frame = UITradePartyLayout.Popup(canvas, "PartyInvitePopup", width, 210, 80);
        var popup = canvas.SceneObject.AddComponent<UIPartyInvite>();
        popup.panel = frame.SceneObject;
        // The texts stack without touching: title 12 to 38, inviter 44 to 72, description 74 to
        // 96, subtitle 98 to 134, with the buttons from 150.
        popup.titleText = Centred(frame, "Title", -12, 26, 18);
        popup.titleText.Color = NavalUiWidgets.GoldColor;
        popup.nameText = Centred(frame, "Inviter", -44, 28, 20);
        popup.descriptionText = Centred(frame, "Description", -74, 22, 14);
        popup.subtitleText = Centred(frame, "Subtitle", -98, 36, 12);
        popup.subtitleText.WordWrap = true;
        popup.subtitleText.Color = NavalUiWidgets.MutedColor;
        popup.acceptButton = UIGuildWidgets.Plain(frame, "AcceptButton", 30, -150, 150, 40);
        // At a width of 380 this starts at 200 and ends at 350, mirroring the accept button's 30
        // to 180 with 20 between them.
        popup.declineButton = UIGuildWidgets.Plain(frame, "DeclineButton", width - 180, -150, 150, 40, primary: false);
        popup.closeButton = NavalUiWidgets.Button(frame, "ButtonClose", "X", width - 34, -4, 28, 26, primary: false);
        return popup;
    }

    static TextLabel Centred(RectTransform frame, string name, float y, float height, float size)
    {
        // The width comes from the frame's SizeDelta, so the frame must be sized before its labels
        // are made; 380 gives 360, with 10 free on either side.
        var label = UIWindowBuilder.Text(frame, name, 10, y, frame.SizeDelta.X - 20, height, size);
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    /// <summary>A roster row of the server board's party tab, its bar's back the parent of the fill.</summary>
    public static UIPartyRosterRow RosterRow(RectTransform parent, float width)
    {
        var rect = UIGuildWidgets.Row(parent, "PartyRosterRow", width, 56);
        var row = rect.SceneObject.AddComponent<UIPartyRosterRow>();
        row.portrait = Icon(rect, 6, -6, 44);
        row.portrait.SceneObject.Name = "Portrait";
        // Name and health text stop at width - 82 and width - 70, clear of the kick button, which
        // starts at width - 64 once UIPartyRosterRow adds it.
        row.nameText = UIWindowBuilder.Text(rect, "Name", 58, -4, width - 140, 20, 15);
        row.roleText = UIWindowBuilder.Text(rect, "Role", 58, -22, 120, 16, 11);
        row.roleText.Color = NavalUiWidgets.GoldColor;
        var back = NavalUiWidgets.Solid(rect, "HealthBack", 58, -40, width - 70, 10, BarBackColor);
        // The fill must stay a direct child of the back: UIPartyRosterRow.Update finds the back
        // through the fill's parent to show or hide both together.
        row.healthFill = NavalUiWidgets.Solid(back.RectTransform, "HealthFill", 0, 0, width - 70, 10, UIPartyRosterRow.HealthyColor);
        row.healthFill.Type = ImageType.Filled;
        row.healthFill.FillMethod = FillMethod.Horizontal;
        // Starting empty lets the bar rise to the member's health once it is known.
        row.healthFill.FillAmount = 0;
        // The width is positive only for rows wider than 250.
        row.healthText = UIWindowBuilder.Text(rect, "HealthText", 180, -20, width - 250, 18, 11);
        row.healthText.Alignment = TextAnchor.MiddleRight;
        return row;
    }
}
