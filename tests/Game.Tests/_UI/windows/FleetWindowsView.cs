using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Windows;

/// <summary>One client's fleet windows and its captain's fleet component, read inside its world.</summary>
sealed class FleetWindowsView(ClientScreenRig client)
{
    public ClientScreenRig Client => client;

    public T On<T>(Func<T> read) => client.OnWorld(read);

    public void On(Action action) => client.OnWorld(() => { action(); return 0; });

    T Window<T>() where T : Component => On(() => client.Hud!.Canvas.SceneObject.GetComponent<T>()!);

    public UINewGuildManagement Browser => Window<UINewGuildManagement>();
    public UINewGuildPanel Panel => Window<UINewGuildPanel>();
    public UIGuild Classic => Window<UIGuild>();
    public UIGuildInvite Invite => Window<UIGuildInvite>();
    public UINpcGuildManagement Desk => Window<UINpcGuildManagement>();
    public UITargetActions TargetActions => Window<UITargetActions>();

    public Player Ship => On(() => Player.localPlayer!);
    public PlayerGuild Fleet => On(() => Player.localPlayer!.guild!);
    public Guild View => On(() => Player.localPlayer!.guild!.guild);

    public bool Shown(SceneObject? panel) => On(() => panel is { ActiveInHierarchy: true });

    public string Text(TextLabel? label) => On(() => label?.Text ?? "");

    public string Label(Button button) => On(() => button.GetComponentInChildren<TextLabel>()!.Text);

    public bool Enabled(Button? button) => On(() => button is { Interactable: true });

    /// <summary>The row views of a list, in order.</summary>
    public List<T> Rows<T>(RectTransform? content) where T : Component => On(() =>
        Enumerable.Range(0, content?.ChildCount ?? 0).Select(i => content!.GetChild(i).SceneObject.GetComponent<T>()!).ToList());
}
