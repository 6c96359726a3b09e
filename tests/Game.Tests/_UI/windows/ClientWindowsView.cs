using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Tests.Client;

namespace Zav.Game.Tests.Windows;

/// <summary>Reads of one client's windows inside its world: the windows on its HUD canvas, texts, labels and rows.</summary>
abstract class ClientWindowsView(ClientScreenRig client)
{
    public ClientScreenRig Client => client;

    public T On<T>(Func<T> read) => client.OnWorld(read);

    public void On(Action action) => client.OnWorld(() => { action(); return 0; });

    protected T Window<T>() where T : Component => On(() => client.Hud!.Canvas.SceneObject.GetComponent<T>()!);

    public bool Shown(SceneObject? panel) => On(() => panel is { ActiveInHierarchy: true });

    public string Text(TextLabel? label) => On(() => label?.Text ?? "");

    public string Label(Button button) => On(() => button.GetComponentInChildren<TextLabel>()!.Text);

    public bool Enabled(Button? button) => On(() => button is { Interactable: true });

    /// <summary>The row views of a list, in order.</summary>
    public List<T> Rows<T>(RectTransform? content) where T : Component => On(() =>
        Enumerable.Range(0, content?.ChildCount ?? 0).Select(i => content!.GetChild(i).SceneObject.GetComponent<T>()!).ToList());
}
