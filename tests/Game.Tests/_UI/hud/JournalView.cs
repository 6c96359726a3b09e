/*
 * Lets tests read the quest journal and press keys on it. Reads run in the client's world through
 * OnWorld, and a row is found by its quest's position in the window's visible list, which has to
 * match the order of the content's children. Tap works only if the client's input source is the
 * same simulated input passed in here.
 */
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The client's quest journal and what its rows and button show.</summary>
sealed class JournalView(ClientScreenRig client, SimulatedInput keys)
{
    public UIQuests Window => client.OnWorld(() => client.Hud!.Canvas.SceneObject.GetComponent<UIQuests>()!);

    public bool Open => client.OnWorld(() => Window.panel!.ActiveSelf);

    public string[] Names() => client.OnWorld(() => Window.visible.Select(q => q.name).ToArray());

    public UIQuestSlotNew Row(string quest) => client.OnWorld(() =>
    {
        var index = Window.visible.FindIndex(q => q.name == quest);
        // A quest not listed has index -1; failing here names it.
        Assert.True(index >= 0, quest + " is not listed");
        return Window.content!.GetChild(index).SceneObject.GetComponent<UIQuestSlotNew>()!;
    });

    /// <summary>
    /// Gives empty text for an unlisted quest where Row would fail, so a wait can poll it.
    /// </summary>
    public string StatusOf(string quest) => client.OnWorld(() => Window.visible.Any(q => q.name == quest) ? Row(quest).status!.Text : "");

    public Engine.Rendering.Color StatusColorOf(string quest) => client.OnWorld(() => Row(quest).status!.Color);

    public Engine.Rendering.Color BarColor(string quest) => client.OnWorld(() =>
        ((RectTransform)Row(quest).buttonName!.Transform).Find(UIQuests.SelectedBarName)!.SceneObject.GetComponent<Image>()!.Color);

    public string ActionText => client.OnWorld(() => Window.acceptButton!.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text);

    public ScrollRect? RequirementsScroll => client.OnWorld(() => Window.requirementsView?.Scroll);

    /// <summary>
    /// The frame after the release lets a second tap of the same key count as a new press.
    /// </summary>
    public void Tap(KeyCode key)
    {
        keys.Press(key);
        client.Frame();
        keys.Release(key);
        client.Frame();
    }
}
