using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.TradeParty;

/// <summary>One client's trade and party windows and its captain's components, read inside its world.</summary>
sealed class TradePartyView(ClientScreenRig client)
{
    public ClientScreenRig Client => client;

    public T On<T>(Func<T> read) => client.OnWorld(read);

    public void On(Action action) => client.OnWorld(() => { action(); return 0; });

    T Window<T>() where T : Component => On(() => client.Hud!.Canvas.SceneObject.GetComponent<T>()!);

    public UIPlayerTradeRequest Request => Window<UIPlayerTradeRequest>();
    public UIPlayerTrading Trading => Window<UIPlayerTrading>();
    public UIParty Party => Window<UIParty>();
    public UIPartyHUD PartyHud => Window<UIPartyHUD>();
    public UIPartyInvite Invite => Window<UIPartyInvite>();
    public UITargetActions TargetActions => Window<UITargetActions>();
    public UIInventory Inventory => client.Hud!.Inventory;

    public Player Ship => On(() => Player.localPlayer!);
    public PlayerTrading Trade => On(() => Player.localPlayer!.GetComponent<PlayerTrading>()!);

    /// <summary>The other captain of that name as this client sees him, once he is shown.</summary>
    public Player? Other(string name) => On(() => Entity.activeEntities.OfType<Player>().FirstOrDefault(p => p.Name == name));

    public bool Shown(SceneObject? panel) => On(() => panel is { ActiveInHierarchy: true });

    public string Text(TextLabel? label) => On(() => label?.Text ?? "");

    public string Label(Button button) => On(() => button.GetComponentInChildren<TextLabel>()!.Text);

    public bool Enabled(Button? button) => On(() => button is { Interactable: true });

    public List<T> Rows<T>(RectTransform? content) where T : Component => On(() =>
        Enumerable.Range(0, content?.ChildCount ?? 0).Select(i => content!.GetChild(i).SceneObject.GetComponent<T>()!).ToList());
}
