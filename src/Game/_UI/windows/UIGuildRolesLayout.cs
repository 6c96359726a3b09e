/*
 * Builds the emblem, the footer buttons and three panels under the canvas, then hands the controls
 * to a UIGuildRoles and a UIGuildEmblem through their public fields. Build is the entry point: it
 * makes room in the fleet panel, adds the components, lets Editor, Member and Confirmation fill
 * the role fields, and finally registers the two windows with the shortcuts. No click handler is
 * attached here; UIGuildRoles.Start does that on its first frame, so a field left null by then
 * stays without a handler. Positions count x from the left edge and y as a negative distance below
 * the top.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// Builds in code the fleet panel's emblem (its picture in the header, the upload button and status
/// line in a footer row beside the ranks and delete buttons), the role editor and member windows
/// beside the panel, and the confirmation of the leader's irreversible acts.
/// </summary>
public static class UIGuildRolesLayout
{
    public const string DefaultEmblemSprite = "NavalUI/FleetEmblem";
    /// <summary>
    /// The footer buttons are 32 high and start 2 below footerTop, which leaves 6 below them in
    /// this strip.
    /// </summary>
    const float FooterHeight = 40;
    // Left of the fleet panel, so the member rows' buttons stay free while a member is shown.
    const float SideX = 8;
    /// <summary>
    /// The editor and member windows share this corner and would cover each other, which is why
    /// OpenMember closes the editor first.
    /// </summary>
    const float SideY = -60;

    public sealed record Parts(UIGuildRoles Roles, UIGuildEmblem Emblem);

    /// <summary>
    /// Call it once per fleet panel, whose panel object must already exist: each call makes the
    /// panel another 40 taller and adds another UIGuildRoles to the canvas.
    /// </summary>
    public static Parts Build(RectTransform canvas, UIShortcuts shortcuts, UINewGuildPanel fleetPanel)
    {
        var panel = (RectTransform)fleetPanel.panel!.Transform;
        // Taken before the panel grows, so it marks the old bottom edge: a panel 500 high gives
        // -500, and the footer fills -500 to -540. Read after the resize, it would put the buttons
        // below the panel.
        var footerTop = -panel.SizeDelta.Y;
        panel.SizeDelta += new Vector2(0, FooterHeight);
        // Half the footer is taken from above, so the panel stays clear of the menu bar.
        panel.AnchoredPosition += new Vector2(0, FooterHeight / 2);
        var width = panel.SizeDelta.X;
        var emblem = Emblem(panel, footerTop);
        var roles = canvas.SceneObject.AddComponent<UIGuildRoles>();
        roles.window = fleetPanel.panel;
        // The two right-hand buttons are placed from the right edge: this one ends at width - 154,
        // the next runs from width - 148 to width - 14. The emblem's status line ends at x = 392,
        // so the row needs a width of at least 676 to keep clear of it.
        roles.openEditorButton = UIGuildWidgets.Button(panel, "RolesButton", "ui_guild_roles_open", width - 284, footerTop - 2, 130, 32, primary: false);
        roles.disbandButton = UIGuildWidgets.Button(panel, "DisbandButton", "ui_guild_roles_disband", width - 148, footerTop - 2, 134, 32, primary: false);
        Editor(canvas, roles);
        Member(canvas, roles);
        Confirmation(canvas, roles);
        // Must follow Editor and Member, which set these two fields. The confirmation is not
        // registered as a window.
        shortcuts.RegisterWindow(roles.editorPanel!);
        shortcuts.RegisterWindow(roles.memberPanel!);
        fleetPanel.roleUI = roles;
        return new Parts(roles, emblem);
    }

    static UIGuildEmblem Emblem(RectTransform panel, float footerTop)
    {
        // The component sits on an empty, zero-sized object; the picture, button and status line
        // are children of the panel itself and are reached through the widget's fields.
        var widget = NavalUiWidgets.Rect(panel, "Emblem", 0, 0, 0, 0).SceneObject.AddComponent<UIGuildEmblem>();
        widget.emblemImage = NavalUiWidgets.Solid(panel, "EmblemImage", 14, -38, 56, 56, Color.White);
        widget.defaultEmblem = UiArt.Get(DefaultEmblemSprite);
        widget.uploadButton = UIGuildWidgets.Button(panel, "EmblemUpload", "ui_emblem_upload", 14, footerTop - 2, 130, 32, primary: false);
        widget.statusText = UIWindowBuilder.Text(panel, "EmblemStatus", 152, footerTop - 2, 240, 32, 12);
        widget.statusText.WordWrap = true;
        return widget;
    }

    static void Editor(RectTransform canvas, UIGuildRoles roles)
    {
        // The left column holds the role list (14 to 176); the right one starts at 188 and is 470
        // - 188 - 14 = 268 wide, which keeps a margin of 14.
        const float width = 470, height = 560, right = 188, column = width - right - 14;
        var panel = UIWindowBuilder.Window(canvas, "FleetRolesWindow", "ui_guild_roles_title", SideX, SideY, width, height);
        roles.editorPanel = panel.SceneObject;
        roles.closeEditorButton = CloseButton(panel);
        roles.roleList = UIWindowBuilder.List(panel, "Roles", 14, -44, 162, 420, null, 4).Content;
        // Kept in a template holder instead of the list, so the list starts without a role row.
        roles.roleButtonTemplate = UIGuildWidgets.Plain(UIWindowBuilder.TemplateHolder(panel), "RoleButton", 0, 0, 150, 30, primary: false);
        roles.newRoleButton = UIGuildWidgets.Button(panel, "NewRole", "ui_guild_roles_new", 14, -474, 162, 34, primary: false);
        UIGuildWidgets.Keyed(panel, "NameLabel", "ui_guild_roles_name", right, -44, column, 22, 14).Color = NavalUiWidgets.MutedColor;
        roles.roleNameInput = NavalUiWidgets.Input(panel, "RoleName", "", right, -68, column, 34);
        // Stops typing at the length PlayerGuild defines, so the limit is kept in one place.
        roles.roleNameInput.CharacterLimit = PlayerGuild.RoleNameMaxLength;
        // The toggle at index i stands for the permission group at index i of Names, the same
        // index PermissionLines uses for Masks, so the order must not change here. Rows are 30
        // apart: the ninth starts at -352 and ends at -378, just above the status text at -386,
        // and a tenth would run into it.
        roles.permissionToggles = GuildRolePermissionGroups.Names
            .Select((name, i) => PermissionToggle(panel, i, name, right, -112 - i * 30, column))
            .ToArray();
        roles.editorStatus = UIWindowBuilder.Text(panel, "Status", right, -386, column, 76, 13);
        roles.editorStatus.WordWrap = true;
        roles.editorStatus.Color = NavalUiWidgets.GoldColor;
        roles.saveRoleButton = UIGuildWidgets.Button(panel, "SaveRole", "ui_guild_notice_save", right, -474, 130, 34);
        roles.deleteRoleButton = UIGuildWidgets.Button(panel, "DeleteRole", "ui_guild_roles_delete", width - 144, -474, 130, 34, primary: false);
    }

    static Toggle PermissionToggle(RectTransform panel, int index, string name, float x, float y, float width)
    {
        var toggle = NavalUiWidgets.Toggle(panel, "Permission" + index, LocalizationManager.TranslateVisibleText(name), x, y, width, 26);
        // The toggle helper returns no label, so it is looked up among the children, inactive ones
        // included; a toggle without a label would fail on the next line.
        var label = toggle.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        label.FontSize = 14;
        // The names are literal texts, not keys. When a key is known for the literal, the label
        // gets a LocalizedText carrying it; otherwise it keeps the text translated above.
        if (LocalizationManager.TryLiteralKey(name, out var key)) label.SceneObject.AddComponent<LocalizedText>().key = key;
        return toggle;
    }

    static void Member(RectTransform canvas, UIGuildRoles roles)
    {
        // The inner width is 288 - 28 = 260, a margin of 14 on both sides. Confirm (14 to 140) and
        // close (148 to 274) share a row with a gap of 8.
        const float width = 288, height = 500, inner = width - 28;
        var panel = UIWindowBuilder.Window(canvas, "FleetMemberWindow", "ui_guild_member_title", SideX, SideY, width, height);
        roles.memberPanel = panel.SceneObject;
        roles.memberNameText = UIWindowBuilder.Text(panel, "MemberName", 14, -42, inner, 28, 20);
        roles.memberNameText.Color = NavalUiWidgets.GoldColor;
        roles.memberCurrentRoleText = UIWindowBuilder.Text(panel, "CurrentRole", 14, -72, inner, 22, 14);
        UIGuildWidgets.Keyed(panel, "RoleLabel", "ui_guild_col_rank", 14, -100, inner, 22, 14).Color = NavalUiWidgets.MutedColor;
        roles.memberRoleDropdown = NavalUiWidgets.Dropdown(panel, "RoleDropdown", 14, -124, inner, 34);
        roles.memberPermissionsText = UIWindowBuilder.Text(panel, "Permissions", 14, -166, inner, 150, 14);
        roles.memberPermissionsText.WordWrap = true;
        roles.memberPermissionsText.Alignment = TextAnchor.UpperLeft;
        roles.kickToggle = NavalUiWidgets.Toggle(panel, "KickToggle", LocalizationManager.Get("ui_guild_member_kick"), 14, -322, inner, 26);
        var kickLabel = roles.kickToggle.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        kickLabel.FontSize = 14;
        // The toggle was given finished text, so the key has to be attached to its label
        // separately.
        kickLabel.SceneObject.AddComponent<LocalizedText>().key = "ui_guild_member_kick";
        roles.memberStatus = UIWindowBuilder.Text(panel, "Status", 14, -354, inner, 46, 13);
        roles.memberStatus.WordWrap = true;
        roles.memberStatus.Color = NavalUiWidgets.GoldColor;
        roles.memberConfirmButton = UIGuildWidgets.Button(panel, "ConfirmMember", "ui_guild_member_confirm", 14, -408, 126, 36);
        roles.memberCloseButton = UIGuildWidgets.Button(panel, "CloseMember", "guild_treasury_close", width - 140, -408, 126, 36, primary: false);
        // This is the bottom row, ending 14 above the window's edge, so no hole opens between rows
        // when UpdateMemberPanel hides it from a captain who is not the leader or who is viewing
        // himself.
        roles.transferLeadershipButton = UIGuildWidgets.Button(panel, "TransferLeadership", "ui_guild_roles_transfer", 14, -450, inner, 36, primary: false);
        // The dropdown's list opens over the rows below it.
        roles.memberRoleDropdown.Transform.SetAsLastSibling();
    }

    static void Confirmation(RectTransform canvas, UIGuildRoles roles)
    {
        const float width = 460, height = 280;
        var frame = NavalUiWidgets.Panel(canvas, "FleetConfirmation", 0, 0, width, height).RectTransform;
        var centre = new Vector2(0.5f, 0.5f);
        // Replaces the placement given to Panel: the frame is tied to the canvas centre, offset by
        // 40 upwards, so it stays centred across whatever the canvas size.
        frame.Set(centre, centre, centre, new Vector2(0, 40), new Vector2(width, height));
        roles.confirmationPanel = frame.SceneObject;
        roles.confirmationTitle = UIWindowBuilder.Text(frame, "Title", 0, -14, width, 28, 19);
        roles.confirmationTitle.Alignment = TextAnchor.MiddleCenter;
        roles.confirmationTitle.Color = NavalUiWidgets.GoldColor;
        roles.confirmationMessage = UIWindowBuilder.Text(frame, "Message", 24, -50, width - 48, 160, 14);
        roles.confirmationMessage.WordWrap = true;
        roles.confirmationMessage.Alignment = TextAnchor.UpperLeft;
        // Created without a text key, unlike Cancel, because the same panel serves both handing
        // over the leadership and deleting the fleet.
        roles.confirmationAccept = UIGuildWidgets.Plain(frame, "Accept", 30, -222, 190, 42);
        roles.confirmationCancel = UIGuildWidgets.Button(frame, "Cancel", "ui_confirmation_cancel", width - 220, -222, 190, 42, primary: false);
        frame.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Finds the header's close button by name, so it depends on Window creating one called
    /// "ButtonClose"; First throws if there is none.
    /// </summary>
    static Button CloseButton(RectTransform window) =>
        window.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == "ButtonClose");
}
