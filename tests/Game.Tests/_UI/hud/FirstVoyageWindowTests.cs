using System.Numerics;
using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Model.Settings;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;
using static Zav.Game.Tests.Hud.SeaViewWindowTests;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// A newcomer's first voyage in the window under Xvfb against the `--server` program on an empty
/// data folder, by pointer and keys only: register, pick a family, sail by click, target the stray
/// sloop of the start waters, fire, watch it sink, loot it, and read the experience it paid; each
/// step kept as a "voyage-*.png" screenshot, and the reward found among the captain's stored log rows.
/// </summary>
[Collection(ClientWindowCollection.Name)]
[RunsTheProgram]
public class FirstVoyageWindowTests : IDisposable
{
    const string Captain = "Yolcu";
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-voyage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    internal static NPCShip? Stray(ClientScreenRig client) => client.OnWorld(() =>
        client.World.Scene.FindObjectsOfType<NPCShip>().FirstOrDefault(n => n.Name.StartsWith("Stray Pirate Sloop", StringComparison.Ordinal)));

    /// <summary>
    /// Clicks the stray sloop until she is the captain's target, at most three times: the server's
    /// watchdog renews a sloop that made no way while nobody aimed at her, so the one clicked may be
    /// gone by the time the target comes back. The failure names what the last click picked instead.
    /// </summary>
    internal static NPCShip TargetStray(ClientScreenRig client, SimulatedInput input)
    {
        var picked = "";
        for (var attempt = 0; attempt < 3; attempt++)
        {
            if (Stray(client) is not { } stray)
            {
                client.StepInRealTimeUntil(() => Stray(client) != null, 10);
                continue;
            }
            var aim = client.OnWorld(() => stray.Transform.Position) + new Vector3(0, 0.4f, 0);
            ClickOn(client, input, stray);
            if (client.StepInRealTimeUntil(() => client.OnWorld(() => Player.localPlayer!.target) == stray, 10)) return stray;
            picked = client.OnWorld(() =>
            {
                var camera = Camera.Main!;
                var press = camera.WorldToScreenPoint(aim);
                var screen = new Vector2(press.X, press.Y);
                return $"target {Player.localPlayer!.target?.Name}, picked {WorldTargetPicker.Pick(camera, screen, Player.localPlayer)?.Name} at {screen}, "
                    + $"interface under it {UiPathUnder(client, screen)}, clickable {WorldTargetPicker.Clickable(stray, Player.localPlayer)}, spawned {stray.SceneObject.ActiveInHierarchy}, state {Player.localPlayer.state}";
            });
        }
        Assert.Fail("the click did not target the stray sloop: " + picked);
        return null!;
    }

    static Vector3 ShipAt(ClientScreenRig client) => client.OnWorld(() => Player.localPlayer!.Transform.Position);

    // Where the movement marker of the last click on the sea stands, if any (a ring on a target is no such marker).
    static Vector3? MarkerAt(ClientScreenRig client) =>
        client.OnWorld(() => Player.localPlayer!.GetComponent<PlayerIndicator>()?.indicator is { Transform.Parent: null } marker ? marker.Transform.Position : (Vector3?)null);

    static bool Any(ClientScreenRig client, Func<SceneObject, bool> match) => client.OnWorld(() => client.World.Scene.AllObjects().Any(match));

    // A ball well on its way while the muzzle flashes still burn: 2.2 m off the ship, or half the way
    // when the sloop has closed in nearer than twice that (a ball then never gets 2.2 m off).
    static bool InFlight(ClientScreenRig client) => client.OnWorld(() =>
        client.World.Scene.FindObjectsOfType<ProjectileSkillEffect>().Any(s => s.IsCannonballVisual && s.TargetPoint is { } target
            && Vector3.Distance(s.Transform.Position, Player.localPlayer!.Transform.Position)
                > MathF.Min(2.2f, 0.5f * Vector3.Distance(target.Position, Player.localPlayer.Transform.Position)))
        && client.World.Scene.AllObjects().Any(o => o.Name.StartsWith(ShotVisuals.BroadsideFlashPath, StringComparison.Ordinal)));

    [DisplayFact]
    public void A_newcomer_registers_sails_sinks_the_stray_sloop_loots_it_and_earns_its_experience()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, OpenWindow);
        var input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        var hud = client.Hud!;

        var register = client.Scene.Register;
        client.Click(client.Scene.Login.registerButton!);
        client.Type(register.accountInput!, Captain);
        client.Type(register.passwordInput!, ReconnectAtSeaTests.Password);
        Toggle(client, register.kvkkToggle!, true);
        Toggle(client, register.agreementToggle!, true);
        client.Shot("voyage-01-register.png");
        client.Click(register.confirmButton!);
        Assert.True(client.StepUntil(() => client.Scene.Creation.IsVisible), string.Join("\n", client.Lines));
        client.Shot("voyage-02-family.png");
        client.Click(client.Scene.Creation.beginButton!);
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 60), string.Join("\n", client.Lines));
        Assert.True(client.StepUntil(() => Stray(client) != null && Vector3.Distance(CameraAt(client), FollowPoint(client)) < 0.05f, 30), "the stray sloop is not in sight");
        client.Shot("voyage-03-at-sea.png");

        var stray = Stray(client)!;
        // Abeam of her, so the broadside and its target are both on the screen.
        // Close enough that the wreck will lie within reach of the loot.
        var sea = client.OnWorld(() => stray.Transform.Position) + new Vector3(5.5f, 0, -2.5f);
        ClickAt(client, input, sea);
        Assert.True(client.StepInRealTimeUntil(() => Vector3.Distance(ShipAt(client), sea) < 1.5f, 40), $"the ship is at {ShipAt(client)}, not {sea}");
        client.StepInRealTimeUntil(() => false, 0.5);
        client.Shot("voyage-04-sailed-by-click.png");
        stray = TargetStray(client, input);
        client.Shot("voyage-05-targeted.png");

        client.OnWorld(() => ClientSettings.Current.multiCannonballVisuals = true);
        var broadsides = 0;
        client.OnWorld(() => { Player.localPlayer!.skills!.onSkillCastFinished.AddListener(_ => broadsides++); return 0; });
        // Pressed again, at most twice, when nothing flew: the watchdog may renew the sloop after the
        // click, and a hunter's attack can break the cast off.
        for (var press = 0; press < 3 && !InFlight(client); press++)
        {
            if (press > 0 && client.OnWorld(() => Player.localPlayer!.target) != stray) stray = TargetStray(client, input);
            input.Press(KeyCode.Alpha1);
            client.Frame();
            input.Release(KeyCode.Alpha1);
            client.StepInRealTimeUntil(() => InFlight(client), 15);
        }
        Assert.True(InFlight(client), client.OnWorld(() => $"no broadside in flight: target {Player.localPlayer!.target?.Name}, state {Player.localPlayer.state}, "
            + $"the stray at {Vector3.Distance(Player.localPlayer.Transform.Position, stray.Transform.Position):0.0} with {stray.health?.current}"));
        client.Shot("voyage-06-broadside-in-flight.png");
        Assert.True(client.StepInRealTimeUntil(() => Any(client, o => o.Name == "Cannonball ship impact (local)" && o.ActiveSelf)
            && Any(client, o => o.Name.StartsWith(CannonballWaterImpact.ResourcePath, StringComparison.Ordinal)), 20), "no impact and splashes");
        client.StepInRealTimeUntil(() => false, 0.2);
        client.Shot("voyage-07-impact-and-splashes.png");
        Assert.True(client.OnWorld(() => hud.Combat.Target.ShownTarget) == stray, "the target frame does not show the sloop");

        // That one order keeps the guns firing at every reload, unaided, until she goes down.
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => stray.health!.current) == 0, 120), $"the stray sloop never sank ({broadsides} broadsides)");
        Assert.True(broadsides > 1, "no broadside followed the first");
        client.StepInRealTimeUntil(() => false, 0.3);
        client.Shot("voyage-08-sinking.png");
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => hud.Notices.activeMessages.Count) > 0, 10), "no reward notice");
        var notice = client.OnWorld(() => hud.Notices.infoText!.Text);
        // Read now: a hunter sunk on the way to the loot would pay its own.
        string Experience() => client.OnWorld(() => hud.Combat.Experience.statusText!.Text);
        client.StepInRealTimeUntil(() => Experience().StartsWith("Lv.1: (10.000/10.000)", StringComparison.Ordinal), 10);
        Assert.StartsWith("Lv.1: (10.000/10.000)", Experience());

        // A fight keeps the ship busy 3 s, and a ship in combat may not loot: a hunter of the start waters
        // that noticed her meanwhile is sunk first. The wreck is looted from within reach (a click sails there first).
        StartWatersHunters.BecomeIdle(client, input, "after the sinking");
        string Where() => client.OnWorld(() => $"state {Player.localPlayer!.state}, target {Player.localPlayer.target?.Name}, " +
            $"reach {Utils.ClosestDistance(Player.localPlayer, stray):F1}, hidden {stray.IsHidden()}, loot {stray.inventory!.HasLoot()}, " + Picked());
        // What a click on the wreck picks, and where: the failure names what took the click instead.
        string Picked()
        {
            if (Camera.Main is not { } camera) return "no camera";
            var press = camera.WorldToScreenPoint(stray.Transform.Position + new Vector3(0, 0.4f, 0));
            var screen = new Vector2(press.X, press.Y);
            return $"picked {WorldTargetPicker.Pick(camera, screen, Player.localPlayer!)?.Name}, clickable {WorldTargetPicker.Clickable(stray, Player.localPlayer!)}, "
                + $"area {WorldTargetPicker.GetScreenArea(camera, stray)}, press {screen}, interface under it {UiPathUnder(client, screen)}";
        }
        for (var attempt = 0; attempt < 8 && !client.OnWorld(() => hud.Loot.panel!.ActiveSelf); attempt++)
        {
            if (attempt > 0) StartWatersHunters.BecomeIdle(client, input, "at the wreck");
            var targeted = client.OnWorld(() => Player.localPlayer!.target == stray);
            ClickOn(client, input, stray);
            if (!targeted) client.StepInRealTimeUntil(() => client.OnWorld(() => Player.localPlayer!.target == stray), 10);
            else client.StepInRealTimeUntil(() => client.OnWorld(() => hud.Loot.panel!.ActiveSelf
                || Utils.ClosestDistance(Player.localPlayer!, stray) <= Player.localPlayer!.interactionRange && Player.localPlayer.state == "IDLE"), 20);
        }
        Assert.True(client.OnWorld(() => hud.Loot.panel!.ActiveSelf), "the loot window did not open: " + Where());
        client.Shot("voyage-09-loot-window.png");

        // The row is clicked with the window's input, which the interface and the sea both get.
        var row = client.OnWorld(() => hud.Loot.content!.GetChild(0).GetComponent<UILootSlot>()!);
        client.OnWorld(() => client.Ui.InputSource = new Engine.UI.InputStateSource(client.World));
        // A click that reached the sea would mark a destination; the ship itself may still move, as a
        // hunter that noticed it draws it into a fight.
        var markerAt = MarkerAt(client);
        input.MousePosition = client.CenterOf(row.button!);
        client.Frame();
        input.Press(KeyCode.Mouse0);
        client.Frame();
        input.Release(KeyCode.Mouse0);
        client.Frame();
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => Player.localPlayer!.inventory!.GetItemIndexByName("Driftwood")) >= 0, 20), "the item did not reach the hold");
        Assert.False(MarkerAt(client) is { } marked && marked != markerAt, "the row's click sailed the ship");
        client.Shot("voyage-10-item-taken.png");

        client.Shot("voyage-11-experience.png");

        var stored = new SQLiteConnection(Path.Combine(server.DataDir, "Database.sqlite"), SQLiteOpenFlags.ReadOnly);
        using (stored)
        {
            var rows = stored.Query<character_logs>("SELECT * FROM character_logs WHERE character = ?", Captain);
            Assert.Contains(rows, r => r.message?.StartsWith("LOC:economy_npc_reward_", StringComparison.Ordinal) == true);
        }
        Assert.False(string.IsNullOrWhiteSpace(notice));
    }
}
