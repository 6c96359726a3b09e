using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Server.Client;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// One fleet member in the fleet panel and the classic fleet window: online mark, name, level,
/// rank and the promote, demote, kick and permissions buttons.
/// </summary>
public sealed class UIGuildMemberSlot : Behaviour
{
    public const float Width = 640;

    public Image? onlineStatusImage;
    public TextLabel? nameText;
    public TextLabel? levelText;
    public TextLabel? rankText;
    public Button? promoteButton;
    public Button? demoteButton;
    public Button? kickButton;
    public Button? permissionsButton;

    /// <summary>A row; without the permissions button its three action buttons move to the right edge.</summary>
    public static UIGuildMemberSlot Create(RectTransform parent, float width = Width, bool withPermissions = true)
    {
        var row = UIGuildWidgets.Row(parent, "Member", width);
        var slot = row.SceneObject.AddComponent<UIGuildMemberSlot>();
        slot.onlineStatusImage = NavalUiWidgets.Solid(row, "Online", 8, -12, 10, 10, Color.White);
        slot.nameText = UIGuildWidgets.Cell(row, "Name", 26, 170);
        slot.levelText = UIGuildWidgets.Cell(row, "Level", 200, 44);
        slot.rankText = UIGuildWidgets.Cell(row, "Rank", 246, 100);
        var x = width - (withPermissions ? 4 : 3) * 70 - 2;
        slot.promoteButton = UIGuildWidgets.Button(row, "Promote", "ui_guild_promote", x, -3, 66, 28, primary: false, size: 13);
        slot.demoteButton = UIGuildWidgets.Button(row, "Demote", "ui_guild_demote", x + 70, -3, 66, 28, primary: false, size: 13);
        slot.kickButton = UIGuildWidgets.Button(row, "Kick", "ui_guild_kick", x + 140, -3, 66, 28, primary: false, size: 13);
        if (!withPermissions) return slot;
        slot.permissionsButton = UIGuildWidgets.Button(row, "Permissions", "ui_guild_permissions", x + 210, -3, 66, 28, primary: false, size: 13);
        slot.permissionsButton.Interactable = false;
        return slot;
    }

    /// <summary>
    /// Fills the row from one member of the captain's view, the three action buttons enabled by the
    /// fleet rules the server runs and bound to this member; the permissions button opens the
    /// member in the role window, and stays unbound without one.
    /// </summary>
    public void Show(Guild fleet, string captain, GuildMember member, string rank, Color online, Color offline, PlayerGuild commands, UIGuildRoles? roles = null)
    {
        if (onlineStatusImage != null) onlineStatusImage.Color = member.online ? online : offline;
        if (nameText != null) nameText.Text = member.name ?? "";
        if (levelText != null) levelText.Text = member.level.ToString(CultureInfo.InvariantCulture);
        if (rankText != null) rankText.Text = rank;
        var name = member.name ?? "";
        UIGuildWidgets.Act(promoteButton, fleet.CanPromote(captain, name), () => commands.RequestPromote(name));
        UIGuildWidgets.Act(demoteButton, fleet.CanDemote(captain, name), () => commands.RequestDemote(name));
        UIGuildWidgets.Act(kickButton, fleet.CanKick(captain, name), () => commands.RequestKick(name));
        if (roles != null) UIGuildWidgets.Act(permissionsButton, true, () => roles.OpenMember(name));
    }

    /// <summary>One row per member of the view, in its order, pooled by count; the rank text is the window's own.</summary>
    public static void ShowAll(RectTransform? content, UIGuildMemberSlot? template, Guild view, string captain, Func<GuildMember, string> rank,
        Color online, Color offline, PlayerGuild commands, UIGuildRoles? roles = null)
    {
        if (content == null || template == null) return;
        var members = view.members ?? [];
        UIGuildWidgets.Rows(content, template, members.Length, (i, row) => row.Show(view, captain, members[i], rank(members[i]), online, offline, commands, roles));
    }

    /// <summary>The leader's name, the member count and the capacity of a fleet window's header.</summary>
    public static void ShowLeaderAndSize(TextLabel? masterText, TextLabel? currentCapacityText, TextLabel? maximumCapacityText, Guild view)
    {
        if (masterText != null) masterText.Text = view.master ?? "";
        if (currentCapacityText != null) currentCapacityText.Text = (view.members?.Length ?? 0).ToString(CultureInfo.InvariantCulture);
        if (maximumCapacityText != null) maximumCapacityText.Text = GuildSystem.Capacity.ToString(CultureInfo.InvariantCulture);
    }
}
