using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;
using static Zav.Game.Tests.Hud.SeaViewWindowTests;
using ServiceNpc = Zav.Game.Worlds.Npc;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The README's "How to play", done as written, in the window under Xvfb against the `--server`
/// program on an empty data folder, by the keys and clicks it names: register and pick a family,
/// Tab to the nearest monster and Escape to drop it, sail to the harbour master by a click, click
/// it twice and take its first quest, chat with Enter, and log out with "Çıkış". Firing and looting
/// are the first voyage's walk.
/// </summary>
[Collection(ClientWindowCollection.Name)]
[RunsTheProgram]
public sealed class HowToPlayWalkTests : IDisposable
{
    const string Captain = "Okur";
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-howtoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    static Player Ship(ClientScreenRig client) => client.OnWorld(() => Player.localPlayer!);

    static void Tap(ClientScreenRig client, SimulatedInput keys, KeyCode key)
    {
        keys.Press(key);
        client.Frame();
        keys.Release(key);
        client.Frame();
    }

    static bool Shown(ClientScreenRig client, SceneObject? panel) => client.OnWorld(() => panel is { ActiveInHierarchy: true });

    [DisplayFact]
    public void A_newcomer_following_how_to_play_targets_takes_a_quest_chats_and_logs_out()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, OpenWindow);
        var keys = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        SailOutAsNewcomer(client, Captain, ReconnectAtSeaTests.Password);

        Assert.True(client.StepUntil(() => client.OnWorld(() => client.World.Scene.FindObjectsOfType<Monster>().Any(m => m.health!.current > 0)), 30), "no monster reached the client");
        // Tab works only while the ship is idle, sailing, casting or stunned: a newcomer's first frames
        // at sea may take a press; pressed again, at most twice, after 5 s. A hunter that keeps firing
        // keeps the ship ATTACKING (each hit renews the combat), so Escape alone does not leave the
        // fight: the hunter is sunk or shaken off first with the guns, as a player would. A ship a hunter
        // sank rises first with the respawn button; a press lost to a sinking is not counted, up to
        // three sinkings (a hunter may come back for the risen newcomer before he presses again).
        var targeted = false;
        for (int press = 0, sinkings = 0; press < 3 && !targeted && sinkings <= 3;)
        {
            RiseIfSunk(client);
            if (client.OnWorld(() => Ship(client).state) == Player.StateAttacking)
            {
                // The hunter the guns were aimed at stays the target: Escape drops it, so that what
                // is targeted next is Tab's doing.
                StartWatersHunters.BecomeIdle(client, keys, "before Tab");
                Tap(client, keys, KeyCode.Escape);
                client.StepUntil(() => client.OnWorld(() => Ship(client).target == null), 5);
            }
            Tap(client, keys, KeyCode.Tab);
            targeted = client.StepUntil(() => client.OnWorld(() => Ship(client).target is Monster), 5);
            if (!targeted && client.OnWorld(() => Ship(client).state) == Entity.StateDead) sinkings++;
            else press++;
        }
        Assert.True(targeted, client.OnWorld(() => $"Tab targeted no monster: state {Ship(client).state}, target {Ship(client).target?.Name}"));
        Tap(client, keys, KeyCode.Escape);
        Assert.True(client.StepUntil(() => client.OnWorld(() => Ship(client).target == null)), "Escape kept the target");

        TakeTheHarbourMastersFirstQuest(client, keys);
        ChatWithEnter(client, keys, "Ahoy");
        LogOut(client);
    }

    static void TakeTheHarbourMastersFirstQuest(ClientScreenRig client, SimulatedInput keys)
    {
        // The harbour master is the service NPC that hands out quests.
        ServiceNpc? Find() => client.OnWorld(() => client.World.Scene.FindObjectsOfType<ServiceNpc>().FirstOrDefault(n => n.quests is { } offer && offer.quests.Any()));
        Assert.True(client.StepUntil(() => Find() != null, 30), "the harbour master never reached the client; NPCs there: "
            + client.OnWorld(() => string.Join(", ", client.World.Scene.FindObjectsOfType<ServiceNpc>().Select(n => n.Name))));
        var master = Find()!;
        var at = client.OnWorld(() => master.Transform.Position);
        var beside = at + new Vector3(0, 0, -3);
        ClickAt(client, keys, beside);
        Assert.True(client.StepInRealTimeUntil(() => Vector3.Distance(client.OnWorld(() => Ship(client).Transform.Position), beside) < 1.5f, 40), "the click did not sail the ship beside the harbour master");

        var dialogue = client.OnWorld(() => UINpcDialogue.singleton!);
        for (var click = 0; click < 4 && !Shown(client, dialogue.panel); click++)
        {
            ClickAt(client, keys, at + new Vector3(0, 0.4f, 0));
            client.StepInRealTimeUntil(() => Shown(client, dialogue.panel) || client.OnWorld(() => Ship(client).target == master), 5);
        }
        Assert.True(Shown(client, dialogue.panel), "two clicks on the harbour master did not open its dialogue");

        var quests = client.OnWorld(() => Enumerable.Range(0, dialogue.offerPanel!.ChildCount)
            .Select(i => dialogue.offerPanel.GetChild(i).SceneObject.GetComponent<Button>()!)
            .Single(b => b.GetComponentInChildren<TextLabel>()!.Text == "Görevler"));
        client.Click(quests);
        var board = client.OnWorld(() => UINpcQuests.singleton!);
        Assert.True(client.StepUntil(() => Shown(client, board.panel) && client.OnWorld(() => board.content!.ChildCount) > 0), "the quest board did not open");
        var first = client.OnWorld(() => board.content!.GetChild(0).SceneObject.GetComponent<UINpcQuestSlot>()!);
        Assert.Equal("Kabul Et", client.OnWorld(() => first.actionButton!.GetComponentInChildren<TextLabel>()!.Text));
        var quest = client.OnWorld(() => master.quests!.QuestsVisibleFor(Ship(client))[0].name);
        client.Click(first.actionButton!);
        Assert.True(client.StepUntil(() => client.OnWorld(() => Ship(client).quests!.HasActive(quest))), "the quest was not taken");
        client.Shot("howtoplay-01-quest-taken.png");
    }

    static void ChatWithEnter(ClientScreenRig client, SimulatedInput keys, string line)
    {
        var chat = client.Hud!.Chat;
        Tap(client, keys, KeyCode.Return);
        Assert.True(client.OnWorld(() => chat.messageInput!.IsFocused), "Enter did not put the cursor into the chat");
        client.Input.TypeText(line);
        client.Frame();
        keys.Press(KeyCode.Return);
        client.Input.KeysPressed.Add(UiKey.Enter);
        client.Frame();
        keys.Release(KeyCode.Return);
        client.Frame();
        Assert.True(client.StepUntil(() => client.OnWorld(() => Enumerable.Range(0, chat.content!.ChildCount)
            .Any(i => chat.content.GetChild(i).SceneObject.GetComponent<UIChatEntry>()!.text!.ShownText.Contains(line, StringComparison.Ordinal)))), "the line never came back to the chat window");
        client.Shot("howtoplay-02-chat.png");
    }

    static void LogOut(ClientScreenRig client)
    {
        StartWatersHunters.QuitCleanly(client, () => client.Click(client.Hud!.Shortcuts.quitButton!),
            () => client.Scene.Login.IsVisible && !client.Manager.isNetworkActive, () => "\"Çıkış\" did not bring the login screen back");
    }
}
