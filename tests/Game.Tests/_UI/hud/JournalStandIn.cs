using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Skills;
using Zav.Game.Tests.Players;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The HUD's quest journal on the client's screens without a server: a newcomer built from the
/// shipped player class stands in as the local player, and a test writes his quest records as the
/// server's synchronised list would bring them. The journal is opened on the promotion tab.
/// </summary>
sealed class JournalStandIn : IDisposable
{
    static readonly Lazy<ObjectTemplate> captain = new(() => PlayerTemplate.Build<PlayerSkills, TestShipMovement>(
        PlayerTemplate.StarterClass ?? throw new InvalidOperationException("no Player class"), "JournalTest Captain"));

    public JournalStandIn()
    {
        Client = new ClientScreenRig(hud: true);
        using (Client.World.Enter())
        {
            Captain = Newcomer();
            Window.panel!.SetActive(true);
        }
        Client.Frame(2);
    }

    /// <summary>A newcomer of the shipped class at full health, made the local player of the current world.</summary>
    public static Game.Players.Player Newcomer()
    {
        var newcomer = captain.Value.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Game.Players.Player>()!;
        PlayerTemplate.FillNewCharacter(newcomer, PlayerTemplate.StarterClass!);
        newcomer.health!.current = newcomer.health.max;
        Game.Players.Player.localPlayer = newcomer;
        return newcomer;
    }

    public ClientScreenRig Client { get; }
    public Game.Players.Player Captain { get; }
    public UIQuests Window => Client.Hud!.Canvas.SceneObject.GetComponent<UIQuests>()!;

    public long Now => Client.OnWorld(QuestAccessRules.UnixNow);

    public static ScriptableQuest Quest(string name) => ScriptableQuest.All.Values.Single(q => q.name == name);

    /// <summary>Adds the record as the server would have stored it.</summary>
    public void Hold(Quest record) => Client.OnWorld(() => { Captain.quests!.quests.Add(record); return 0; });

    public Quest Accepted(string name, long secondsAgo = 0, int progress = 0) =>
        new(Quest(name), Now - secondsAgo) { progress = progress };

    /// <summary>Shows the tab and filter with the quest selected, rebuilt now.</summary>
    public void Show(int category, int filter = 0, string selected = "")
    {
        Client.OnWorld(() =>
        {
            Window.category = category;
            Window.filter = filter;
            Window.selectedName = selected;
            Window.Invalidate();
            return 0;
        });
        Client.Frame(1, 0);
    }

    public UIQuestSlotNew Row(string quest) => Client.OnWorld(() =>
        Window.content!.GetChild(Window.visible.FindIndex(q => q.name == quest)).SceneObject.GetComponent<UIQuestSlotNew>()!);

    public string[] Listed => Client.OnWorld(() => Window.visible.Select(q => q.name).ToArray());

    public string ActionText => Client.OnWorld(() => Window.acceptButton!.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text);

    /// <summary>A key's text in the client's language.</summary>
    public string Text(string key, params object?[] args) => Client.OnWorld(() => LocalizationManager.Get(key, args));

    public void Dispose() => Client.Dispose();
}
