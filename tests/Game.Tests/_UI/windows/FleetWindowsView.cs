/*
 * Gives the tests typed access to the fleet windows, and reads the captain's ship, fleet component
 * and fleet data inside the client's world through On.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Windows;

/// <summary>One client's fleet windows and its captain's fleet component, read inside its world.</summary>
sealed class FleetWindowsView(ClientScreenRig client) : ClientWindowsView(client)
{
    public UINewGuildManagement Browser => Window<UINewGuildManagement>();
    public UINewGuildPanel Panel => Window<UINewGuildPanel>();
    public UIGuild Classic => Window<UIGuild>();
    public UIGuildInvite Invite => Window<UIGuildInvite>();
    public UINpcGuildManagement Desk => Window<UINpcGuildManagement>();
    public UITargetActions TargetActions => Window<UITargetActions>();
    public UIGuildRoles Roles => Window<UIGuildRoles>();
    /// <summary>
    /// Looked up below the fleet panel and not by Window, with inactive objects included, so it is
    /// found while hidden.
    /// </summary>
    public UIGuildEmblem Emblem => On(() => Panel.panel!.GetComponentInChildren<UIGuildEmblem>(includeInactive: true)!);

    /// <summary>
    /// Read anew on each access, so it follows a change of the local player, but it needs one to
    /// exist.
    /// </summary>
    public Player Ship => On(() => Player.localPlayer!);
    public PlayerGuild Fleet => On(() => Player.localPlayer!.guild!);
    public Guild View => On(() => Player.localPlayer!.guild!.guild);
}
