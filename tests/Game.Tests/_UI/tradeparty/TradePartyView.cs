using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Windows;
using Zav.Game.UI;

namespace Zav.Game.Tests.TradeParty;

/// <summary>One client's trade and party windows and its captain's components, read inside its world.</summary>
sealed class TradePartyView(ClientScreenRig client) : ClientWindowsView(client)
{
    public UIPlayerTradeRequest Request => Window<UIPlayerTradeRequest>();
    public UIPlayerTrading Trading => Window<UIPlayerTrading>();
    public UIParty Party => Window<UIParty>();
    public UIPartyHUD PartyHud => Window<UIPartyHUD>();
    public UIPartyInvite Invite => Window<UIPartyInvite>();
    public UITargetActions TargetActions => Window<UITargetActions>();
    public UIInventory Inventory => Client.Hud!.Inventory;

    public Player Ship => On(() => Player.localPlayer!);
    public PlayerTrading Trade => On(() => Player.localPlayer!.GetComponent<PlayerTrading>()!);

    /// <summary>The other captain of that name as this client sees him, once he is shown.</summary>
    public Player? Other(string name) => On(() => Entity.activeEntities.OfType<Player>().FirstOrDefault(p => p.Name == name));
}
