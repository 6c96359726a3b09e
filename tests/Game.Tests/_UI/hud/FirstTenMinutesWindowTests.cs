using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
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
/// A newcomer's first ten minutes in the window under Xvfb against the `--server` program on an
/// empty data folder, by the window's input alone (the interface and the sea get the same presses,
/// as in the program): register, pick a family, sail, Tab to the stray sloop and give one attack
/// order that fires at every reload until she sinks, open her wreck and take its row, take the
/// harbour master's first quest, open the trader's shop, log out and sign in again, in Turkish and
/// in English. Every step is kept as a "ten-tr-*.png" or "ten-en-*.png" screenshot.
/// </summary>
[Collection(ClientWindowCollection.Name)]
[RunsTheProgram]
public sealed class FirstTenMinutesWindowTests : IDisposable
{
    const string Captain = "Acemi";
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-ten-" + Guid.NewGuid().ToString("N"));
    ClientScreenRig client = null!;
    SimulatedInput input = null!;

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    string shots = "";

    void Shot(string step) => client.Shot($"ten-{shots}-{step}.png");

    Player Ship => client.OnWorld(() => Player.localPlayer!);

    Vector3 ShipAt => client.OnWorld(() => Player.localPlayer!.Transform.Position);

    bool Shown(SceneObject? panel) => client.OnWorld(() => panel is { ActiveInHierarchy: true });

    void Press(Component control)
    {
        input.MousePosition = client.CenterOf(control);
        client.Frame();
        input.Press(KeyCode.Mouse0);
        client.Frame();
        input.Release(KeyCode.Mouse0);
        client.Frame();
    }

    void TypeInto(InputField field, string text)
    {
        Press(field);
        input.Type(text);
        client.Frame();
    }

    void Key(KeyCode key)
    {
        input.Press(key);
        client.Frame();
        input.Release(key);
        client.Frame();
    }

    [DisplayTheory]
    [InlineData("TR")]
    [InlineData("EN")]
    public void A_newcomer_sinks_a_sloop_with_one_order_loots_it_in_two_clicks_takes_a_quest_shops_and_relogs(string language)
    {
        shots = language.ToLowerInvariant();
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var window = ReconnectAtSeaTests.ClientOf(server.Port, OpenWindow);
        client = window;
        input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        client.OnWorld(() => client.Ui.InputSource = new InputStateSource(client.World));
        client.OnWorld(() => { LocalizationManager.SetLanguage(language); return 0; });
        client.Frame(2);
        Shot("01-sign-in");

        RegisterAndSailOut();
        // A wreck lies two minutes of the server's time; should it go before its loot opened (a
        // loaded machine), the next stray sloop is sunk and looted instead, once.
        if (!LootTheWreck(SinkTheStraySloopWithOneOrder())) Assert.True(LootTheWreck(SinkTheStraySloopWithOneOrder()), "both wrecks went before their loot opened");
        TakeTheFirstQuest();
        OpenTheShop();
        LogOutAndIn();
    }

    void RegisterAndSailOut()
    {
        var register = client.Scene.Register;
        Press(client.Scene.Login.registerButton!);
        TypeInto(register.accountInput!, Captain);
        TypeInto(register.passwordInput!, ReconnectAtSeaTests.Password);
        Press(register.kvkkToggle!.TargetGraphic!);
        Press(register.agreementToggle!.TargetGraphic!);
        Shot("02-register");
        Press(register.confirmButton!);
        Assert.True(client.StepUntil(() => client.Scene.Creation.IsVisible), string.Join("\n", client.Lines));
        Shot("03-family");
        Press(client.Scene.Creation.beginButton!);
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 60), string.Join("\n", client.Lines));
        Assert.True(client.StepUntil(() => Stray() != null && Vector3.Distance(CameraAt(client), FollowPoint(client)) < 0.05f, 30), "the stray sloop is not in sight");
        Shot("04-at-sea");
    }

    NPCShip? Stray() => client.OnWorld(() =>
        client.World.Scene.FindObjectsOfType<NPCShip>().FirstOrDefault(n => n.Name.StartsWith("Stray Pirate Sloop", StringComparison.Ordinal)));

    /// <summary>The stray sloop, waited for: the server's watchdog renews one that made no way, and between the old one's end and the new one's arrival there is none.</summary>
    NPCShip StrayInSight()
    {
        Assert.True(client.StepUntil(() => Stray() != null, 30), "no stray sloop in sight");
        return Stray()!;
    }

    /// <param name="tries">A hunter of the start waters may sink the newcomer before his order fires: he rises, as a player would, and sails at her again.</param>
    NPCShip SinkTheStraySloopWithOneOrder(int tries = 2)
    {
        NPCShip stray;
        // Tab takes the nearest monster: a hunter of the start waters that sailed in nearer than the
        // sloop takes it instead, and the ship sails at her again, at most twice more, then clicks her.
        for (var approach = 0; ; approach++)
        {
            stray = StrayInSight();
            // Close enough that her wreck lies within reach of the loot, nearer than any other monster.
            var sea = client.OnWorld(() => stray.Transform.Position) + new Vector3(5.5f, 0, -2.5f);
            ClickAt(client, input, sea);
            Assert.True(client.StepInRealTimeUntil(() => Vector3.Distance(ShipAt, sea) < 1.5f, 40), $"the ship is at {ShipAt}, not {sea}");
            Shot("05-sailed");
            // A sloop that made no way while nobody aimed at her may have been renewed by the server's watchdog on the way.
            stray = StrayInSight();
            Key(KeyCode.Tab);
            if (client.StepUntil(() => client.OnWorld(() => Ship.target) == stray)) break;
            if (approach < 2) continue;
            // A hunter that follows the ship stays the nearest however often she sails: the player
            // clicks the sloop instead.
            var hunter = client.OnWorld(() => Ship.target?.Name);
            ClickOn(client, input, stray);
            Assert.True(client.StepUntil(() => client.OnWorld(() => Ship.target) == stray), $"Tab took {hunter} and a click did not target the stray sloop: " + client.OnWorld(() => Ship.target?.Name));
            break;
        }
        Shot("06-tab-target");

        var broadsides = 0;
        client.OnWorld(() => { Ship.skills!.onSkillCastFinished.AddListener(_ => broadsides++); return 0; });
        // Given again, at most twice, if it fired nothing in ten seconds: the watchdog may renew the
        // sloop between the Tab and the order, and a hunter's attack can break a cast off.
        for (var order = 0; order < 3 && broadsides == 0; order++)
        {
            if (order > 0 && client.OnWorld(() => Ship.target) != Stray())
            {
                stray = StrayInSight();
                Key(KeyCode.Tab);
                client.StepUntil(() => client.OnWorld(() => Ship.target) == stray);
            }
            Key(KeyCode.Alpha1);
            client.StepInRealTimeUntil(() => broadsides > 0, 10);
        }
        if (broadsides == 0 && tries > 1 && RiseIfSunk(client)) return SinkTheStraySloopWithOneOrder(tries - 1);
        Assert.True(broadsides > 0, client.OnWorld(() => $"the order fired nothing: target {Ship.target?.Name}, state {Ship.state}, "
            + $"the stray at {Vector3.Distance(ShipAt, stray.Transform.Position):0.0} with {stray.health?.current}"));
        Shot("07-first-broadside");
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => stray.health!.current) == 0, 120), $"the stray sloop never sank ({broadsides} broadsides)");
        Assert.True(broadsides > 1, "no broadside followed the first");
        client.StepInRealTimeUntil(() => false, 0.3);
        Shot("08-sunk");
        return stray;
    }

    /// <summary>Loots the wreck in two clicks; false when the wreck went before its loot opened.</summary>
    bool LootTheWreck(NPCShip stray)
    {
        var loot = client.Hud!.Loot;
        // The fight keeps the ship busy 3 s, and a ship in combat may not loot: a hunter of the start
        // waters that noticed her meanwhile is sunk first. The sunk sloop is the target, so a click on her wreck opens it.
        StartWatersHunters.BecomeIdle(client, input, "after the sinking");
        var seen = new List<string>();
        string Seen() => client.OnWorld(() =>
        {
            var press = Camera.Main!.WorldToScreenPoint(stray.Transform.Position + new Vector3(0, 0.4f, 0));
            var screen = new Vector2(press.X, press.Y);
            return $"[target {Ship.target?.Name}, state {Ship.state}, picked {WorldTargetPicker.Pick(Camera.Main, screen, Ship)?.Name}, "
                + $"clickable {WorldTargetPicker.Clickable(stray, Ship)}, area {WorldTargetPicker.GetScreenArea(Camera.Main, stray)}, press {screen}, "
                + $"reach {Utils.ClosestDistance(Ship, stray):F1}, loot {stray.inventory!.HasLoot()}, active {stray.SceneObject.ActiveInHierarchy}, "
                + $"interface under it {UiPathUnder(client, screen)}, ship at {Ship.Transform.Position}, wreck at {stray.Transform.Position}]";
        }) + " " + Sailing(stray);
        // The sunk sloop is still the target: one click opens her loot, sailing into reach first.
        // Clicked again, at most twice, when it opened nothing in twenty seconds.
        bool WreckThere() => client.OnWorld(() => stray.SceneObject.ActiveInHierarchy);
        for (var click = 0; click < 3 && !Shown(loot.panel) && WreckThere(); click++)
        {
            if (click > 0) StartWatersHunters.BecomeIdle(client, input, "at the wreck");
            seen.Add(Seen());
            ClickOn(client, input, stray);
            client.StepInRealTimeUntil(() => Shown(loot.panel) || !WreckThere(), 20);
        }
        seen.Add(Seen());
        if (!Shown(loot.panel) && !WreckThere()) return false;
        Assert.True(Shown(loot.panel), "a click on the wreck did not open its loot: " + string.Join(" ", seen));
        Assert.True(client.StepUntil(() => client.OnWorld(() => loot.content!.ChildCount) > 0));
        Shot("09-loot");

        var row = client.OnWorld(() => loot.content!.GetChild(0).GetComponent<UILootSlot>()!);
        var item = client.OnWorld(() => stray.inventory!.slots[0].item.name);
        // The loot opens as the ship comes into reach, and she sails on to her stop well inside it.
        Assert.True(client.StepInRealTimeUntil(() => !client.OnWorld(() => Ship.movement!.IsMoving()), 20), "the ship never came to rest at the wreck: " + Sailing(stray));
        var before = ShipAt;
        // Pressed again, at most twice, when nothing came in ten seconds: the server refuses a take
        // without a word (out of reach by its own positions, the ship busy), as a player would retry.
        bool InHold() => client.OnWorld(() => Ship.inventory!.GetItemIndexByName(item)) >= 0;
        var taking = new List<string>();
        for (var press = 0; press < 3 && !InHold() && Shown(loot.panel); press++)
        {
            taking.Add(Seen() + $" row interactable {client.OnWorld(() => row.button!.Interactable && row.button.SceneObject.ActiveInHierarchy)}");
            Press(row.button!);
            client.StepInRealTimeUntil(InHold, 10);
        }
        Assert.True(InHold(), "the item did not reach the hold: " + string.Join(" ", taking) + " loot shown " + Shown(loot.panel)
            + "\n" + string.Join("\n", client.Lines.TakeLast(20)));
        Assert.True(Vector3.Distance(ShipAt, before) < 0.5f, "the row's click sailed the ship");
        Shot("10-item-taken");
        return true;
    }

    // Why the ship is still under way, for a failure that must tell it.
    string Sailing(NPCShip stray) => client.OnWorld(() =>
    {
        var agent = (Ship.movement as NavMeshMovement)?.agent;
        return $"state {Ship.state}, target {Ship.target?.Name}, velocity {Ship.movement!.GetVelocity().Length():F2}, "
            + $"remaining {agent?.RemainingDistance:F1} (stops at {agent?.StoppingDistance:F1}, path pending {agent?.PathPending}), "
            + $"reach {Utils.ClosestDistance(Ship, stray):F1} of {Ship.interactionRange:F1}";
    });

    void TakeTheFirstQuest()
    {
        var master = MeetBeside(n => n.quests is { } offer && offer.quests.Any());
        PressOffer(master, "Quests");
        var board = client.OnWorld(() => UINpcQuests.singleton!);
        Assert.True(client.StepUntil(() => Shown(board.panel) && client.OnWorld(() => board.content!.ChildCount) > 0), "the quest board did not open");
        Shot("11-quest-board");
        var first = client.OnWorld(() => board.content!.GetChild(0).SceneObject.GetComponent<UINpcQuestSlot>()!);
        var quest = client.OnWorld(() => master.quests!.QuestsVisibleFor(Ship)[0].name);
        Press(first.actionButton!);
        Assert.True(client.StepUntil(() => client.OnWorld(() => Ship.quests!.HasActive(quest))), "the quest was not taken");
        Shot("12-quest-taken");
        Key(KeyCode.Escape);
    }

    void OpenTheShop()
    {
        var trader = MeetBeside(n => n.trading is { } offer && offer.saleItems.Length > 0);
        PressOffer(trader, "Buy/Sell Items");
        var shop = client.OnWorld(() => UINpcTrading.singleton!);
        Assert.True(client.StepUntil(() => Shown(shop.panel)), "the shop did not open");
        Shot("13-shop");
    }

    /// <summary>Sails beside the first service NPC that matches and clicks it until its dialogue opens.</summary>
    ServiceNpc MeetBeside(Func<ServiceNpc, bool> match)
    {
        ServiceNpc? Find() => client.OnWorld(() => client.World.Scene.FindObjectsOfType<ServiceNpc>().FirstOrDefault(match));
        Assert.True(client.StepUntil(() => Find() != null, 30), "no such service NPC reached the client");
        var npc = Find()!;
        var at = client.OnWorld(() => npc.Transform.Position);
        // On the sea clear of its drawn look, within reach of its hull.
        var hull = client.OnWorld(() => npc.entityCollider is { } collider ? MathF.Max(collider.Bounds.Extents.X, collider.Bounds.Extents.Z) : 1);
        var beside = at + new Vector3(0, 0, -(hull + 2.5f));
        ClickAt(client, input, beside);
        Assert.True(client.StepInRealTimeUntil(() => Vector3.Distance(ShipAt, beside) < 1.5f, 60), "the click did not sail the ship beside " + npc.Name);
        var dialogue = client.OnWorld(() => UINpcDialogue.singleton!);
        for (var click = 0; click < 4 && !Shown(dialogue.panel); click++)
        {
            ClickAt(client, input, at + new Vector3(0, 0.4f, 0));
            client.StepInRealTimeUntil(() => Shown(dialogue.panel) || client.OnWorld(() => Ship.target == npc), 5);
        }
        Assert.True(Shown(dialogue.panel), "clicks on " + npc.Name + " did not open its dialogue");
        return npc;
    }

    /// <summary>Presses the dialogue's button of the offer of that name, whatever the language of its label.</summary>
    void PressOffer(ServiceNpc npc, string offer)
    {
        var dialogue = client.OnWorld(() => UINpcDialogue.singleton!);
        var index = client.OnWorld(() => npc.OffersFor(Ship).Select(o => o.GetOfferName()).ToList()).IndexOf(offer);
        Assert.True(index >= 0, npc.Name + " offers no " + offer);
        Press(client.OnWorld(() => dialogue.offerPanel!.GetChild(index).SceneObject.GetComponent<Button>()!));
    }

    void LogOutAndIn()
    {
        StartWatersHunters.QuitCleanly(client, () => Press(client.Hud!.Shortcuts.quitButton!),
            () => client.Scene.Login.IsVisible && !client.Manager.isNetworkActive, () => "\"Çıkış\" did not bring the login screen back");
        Shot("14-logged-out");
        var login = client.Scene.Login;
        if (client.OnWorld(() => login.accountInput!.Text) != Captain) TypeInto(login.accountInput!, Captain);
        if (client.OnWorld(() => login.passwordInput!.Text).Length == 0) TypeInto(login.passwordInput!, ReconnectAtSeaTests.Password);
        Press(login.loginButton!);
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 60), string.Join("\n", client.Lines));
        Assert.True(client.StepUntil(() => client.OnWorld(() => Ship.quests!.quests.Count) > 0), "the taken quest did not come back");
        client.StepFor(0.5);
        Shot("15-back-at-sea");
    }
}
