/*
 * Guards the rule that a press on a HUD window stays with that window. The constructor puts one
 * simulated device behind both the interface and the world, so a press that leaked through would
 * reach the ship. A helper for each window opens it and returns the control to press with a
 * condition that tells when the press has worked. The shared theory presses the control, waits for
 * that condition, and then checks that the ship has no path and its target is unchanged.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.UI;
using ServiceNpc = Zav.Game.Worlds.Npc;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// Presses of the game's own input over the HUD's windows, against the game's server on loopback:
/// the script plays the window's devices, so the interface and the world get the same press, as
/// they do in the program. A press on a window acts there and never sails the ship nor selects.
/// </summary>
public class PointerOverWindowsTests : IDisposable
{
    const string Stray = "Stray Pirate Sloop";
    readonly CombatHudSession combat = new();
    readonly SimulatedInput input;

    public PointerOverWindowsTests()
    {
        // The assignment's value is the new device itself, so the field and the world's input
        // source are the same object.
        input = Session.OnClient(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        // The interface reads through the world's input state rather than a device of its own.
        // With separate sources a press could reach one and miss the other, and the tests would
        // prove nothing.
        Session.OnClient(() => combat.Client.Ui.InputSource = new InputStateSource(combat.Client.World));
        combat.Client.Frame(2);
    }

    public void Dispose() => combat.Dispose();

    HudSession Session => combat.Session;
    HudScene Hud => combat.Client.Hud!;

    public enum Window { LootRow, Inventory, Chat, NpcDialogue, QuestBoard, Skillbar }

    /// <summary>
    /// Setting up happens before the counts are taken, so commands and target changes made while
    /// opening a window are not blamed on the press.
    /// </summary>
    [Theory]
    [InlineData(Window.LootRow)]
    [InlineData(Window.Inventory)]
    [InlineData(Window.Chat)]
    [InlineData(Window.NpcDialogue)]
    [InlineData(Window.QuestBoard)]
    [InlineData(Window.Skillbar)]
    public void A_press_on_a_window_acts_there_and_neither_sails_nor_selects(Window window)
    {
        var (control, acted) = window switch
        {
            Window.LootRow => LootRow(),
            Window.Inventory => InventoryTab(),
            Window.Chat => ChatTab(),
            Window.NpcDialogue => DialogueOffer(),
            Window.QuestBoard => BoardAccept(),
            _ => SkillSlot(),
        };
        // The window was just opened, so two frames pass before the control's centre is measured.
        combat.Client.Frame(2);
        var targets = Session.Received(nameof(Player.CmdSetTarget));
        // The earlier target is kept and compared, not expected to be null: the skillbar case
        // presses with a sloop already targeted.
        var target = Session.OnClient(() => Session.Ship.target);
        PressAt(combat.Client.CenterOf(control));
        // The window's own effect comes first, proving that the press hit something. AwaitCommands
        // then lets pending commands reach the server before their absence is checked.
        Assert.True(combat.Client.StepUntil(acted, 10), "the press did not act on the window");
        Session.AwaitCommands();
        Assert.False(Sailing(), "the press sailed the ship");
        Assert.Equal(targets, Session.Received(nameof(Player.CmdSetTarget)));
        Assert.Equal(target, Session.OnClient(() => Session.Ship.target));
    }

    /// <summary>
    /// Covers a button that goes down and up between two frames, where reading just the current
    /// state would miss the press.
    /// </summary>
    [Fact]
    public void A_click_shorter_than_a_frame_presses_once()
    {
        var (control, _) = InventoryTab();
        var at = combat.Client.CenterOf(control);
        input.MousePosition = at;
        combat.Client.Frame();
        var downs = 0;
        var ups = 0;
        // The tap is made before the first of four frames. The later frames are there to catch an
        // edge reported twice or late.
        for (var frame = 0; frame < 4; frame++)
        {
            if (frame == 0) input.Tap(KeyCode.Mouse0);
            combat.Client.Frame();
            Session.OnClient(() =>
            {
                if (InputState.Current.GetMouseButtonDown(0)) downs++;
                if (InputState.Current.GetMouseButtonUp(0)) ups++;
            });
        }
        // One down and one up in the whole run, and the tab changed, so the interface saw the
        // click as well.
        Assert.Equal((1, 1), (downs, ups));
        Assert.Equal((int)UIInventory.InventoryTab.Ammo, Session.OnClient(() => Hud.Inventory.currentTab));
    }

    /// <summary>
    /// Move, press and release each get a frame of their own, so the pointer is over the control
    /// before the button goes down and the release is seen separately.
    /// </summary>
    void PressAt(Vector2 at)
    {
        input.MousePosition = at;
        combat.Client.Frame();
        input.Press(KeyCode.Mouse0);
        combat.Client.Frame();
        input.Release(KeyCode.Mouse0);
        combat.Client.Frame();
    }

    /// <summary>
    /// A path still being computed counts as sailing, since an order may have been given without a
    /// finished path. With no agent the answer is false.
    /// </summary>
    bool Sailing() => Session.OnClient(() => ((NavMeshMovement)Session.Ship.movement!).agent is { } agent && (agent.HasPath || agent.PathPending));

    // ---- the windows, each open with the control a press aims at and what it does ----

    (Component, Func<bool>) LootRow()
    {
        var (server, row) = combat.OpenStrayLoot();
        // Done when the server's loot inventory has no amount left in any slot, so the client's
        // view alone is not enough.
        return (row.button!, () => Session.OnServer(() => server.inventory!.slots.All(s => s.amount == 0)));
    }

    (Component, Func<bool>) InventoryTab()
    {
        Session.OnClient(() => Hud.Inventory.panel!.SetActive(true));
        return (Hud.Inventory.ammoTabButton!, () => Session.OnClient(() => Hud.Inventory.currentTab) == (int)UIInventory.InventoryTab.Ammo);
    }

    (Component, Func<bool>) ChatTab()
    {
        Session.OnClient(() => Hud.Chat.panel!.SetActive(true));
        return (Hud.Chat.tabFiloButton!, () => Session.OnClient(() => Hud.Chat.currentTab) == UIChat.ChatTab.Filo);
    }

    (Component, Func<bool>) DialogueOffer()
    {
        var master = Meet("Harbour Master");
        // The offers by their own names, whatever the language of their buttons.
        var names = Session.OnClient(() => master.OffersFor(Session.Ship).Select(o => o.GetOfferName()).ToList());
        // The position in the offer list is used as the button's position, so both must keep the
        // same order. If "Quests" is missing, IndexOf gives -1 and the indexer throws.
        return (Offers()[names.IndexOf("Quests")], () => Session.OnClient(() => UINpcQuests.singleton!.panel is { ActiveInHierarchy: true }));
    }

    (Component, Func<bool>) BoardAccept()
    {
        var master = Meet("Harbour Master");
        Session.OnClient(() => Hud.NpcWindows.Open(Zav.Game.Worlds.NpcWindow.Quests, master));
        combat.Client.Frame(2);
        // The first visible quest and the first row of the window are taken to be the same quest.
        // The server must then hold that one as active.
        var quest = Session.OnClient(() => master.quests!.QuestsVisibleFor(Session.Ship)[0].name);
        var first = Session.OnClient(() => UINpcQuests.singleton!.content!.GetChild(0).SceneObject.GetComponent<UINpcQuestSlot>()!);
        return (first.actionButton!, () => Session.OnServer(() => Session.ServerShip!.quests!.HasActive(quest)));
    }

    (Component, Func<bool>) SkillSlot()
    {
        var (server, sloop) = combat.Ship("Pirate Sloop", new Vector3(0, 0, 9));
        // The target is set on the server and awaited on the client, because the press must find
        // the ship already aiming at the sloop.
        Session.OnServer(() => Session.ServerShip!.target = server);
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Session.Ship.target) == sloop));
        // The slot can be fetched once the bar is showing and has at least one child.
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Hud.Skillbar.panel!.ActiveInHierarchy && Hud.Skillbar.content!.ChildCount > 0)));
        var slot = Session.OnClient(() => Hud.Skillbar.content!.GetChild(0).SceneObject.GetComponent<UISkillbarSlot>()!);
        // The session is new for each case, so a count above zero is enough to show that the press
        // used the skill.
        return (slot.button!, () => Session.Received(typeof(PlayerSkills), nameof(PlayerSkills.CmdUse)) > 0);
    }

    ServiceNpc Meet(string name) => Session.Meet(name).client;

    /// <summary>
    /// Collects the dialogue's buttons in child order, the order DialogueOffer relies on.
    /// </summary>
    List<Button> Offers() => Session.OnClient(() =>
    {
        var offers = UINpcDialogue.singleton!.offerPanel!;
        return Enumerable.Range(0, offers.ChildCount).Select(i => offers.GetChild(i).SceneObject.GetComponent<Button>()!).ToList();
    });
}
