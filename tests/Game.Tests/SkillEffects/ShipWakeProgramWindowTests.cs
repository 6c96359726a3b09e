using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using static Zav.Game.Tests.Client.SignInSteps;
using static Zav.Game.Tests.Hud.SeaViewWindowTests;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// A newcomer under Xvfb against the `--server` program meets the pirate sloops of the start
/// waters: a sloop under way draws its foam wake, the captain's own model rocks on the sea, and
/// the sloop the captain shoots down to a third of its health sails on as a burning wreck.
/// Kept as "wake-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class ShipWakeProgramWindowTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-wake-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    static IEnumerable<NPCShip> Sloops(ClientScreenRig client) =>
        client.World.Scene.FindObjectsOfType<NPCShip>().Where(n => n.Name.StartsWith("Pirate Sloop", StringComparison.Ordinal) && n.health is { current: > 0 });

    static NPCShip? NearestSloop(ClientScreenRig client) => client.OnWorld(() =>
        Sloops(client).OrderBy(n => Vector3.Distance(n.Transform.Position, Player.localPlayer!.Transform.Position)).FirstOrDefault());

    static bool WakeShown(NPCShip ship) => ship.GetComponent<ShipWakeVisual>() is { wakeRenderer.Enabled: true, count: > 6 };

    // The sloops keep to their spawn points on "Map Start" (from its centre); the newcomer sails from one to the next until one shows.
    static bool SailUntilASloopIsInSight(ClientScreenRig client)
    {
        if (client.StepUntil(() => NearestSloop(client) != null, 10)) return true;
        var centre = client.OnWorld(() => client.World.Scene.FindObjectsOfType<Zav.Game.Worlds.Mapping.Map>().First(m => m.Name == "Map Start").CentrePoint());
        Vector3[] spawns = [new(0, 0, 110), new(110, 0, -20), new(-100, 0, -80)];
        foreach (var spawn in spawns.OrderBy(p => Vector3.Distance(centre + p, client.OnWorld(() => Player.localPlayer!.Transform.Position))))
        {
            var point = centre + spawn;
            if (client.StepInRealTimeUntil(() =>
            {
                client.OnWorld(() => { Player.localPlayer!.movement!.Navigate(point, 0); return 0; });
                return NearestSloop(client) != null;
            }, 60)) return true;
        }
        return false;
    }

    [DisplayFact]
    public void A_sloop_under_way_draws_its_wake_and_a_beaten_one_burns_on_its_wreck()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, OpenWindow);
        var input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        SailOutAsNewcomer(client, "Kopuk", ReconnectAtSeaTests.Password);
        Assert.True(SailUntilASloopIsInSight(client), "no pirate sloop in sight");

        // The sloops wander: keep near the nearest one, lying still once close, until she sails off with her wake in sight.
        var sway = client.OnWorld(() => Player.localPlayer!.Transform.Find(ProceduralShipModel.ModelName)!);
        var heights = new HashSet<float>();
        var watched = NearestSloop(client)!;
        bool InSight(NPCShip ship) => Zav.Engine.Rendering.Camera.Main is { } camera && camera.WorldToViewportPoint(ship.Transform.Position) is var v
            && v.X > 0.15f && v.X < 0.6f && v.Y > 0.25f && v.Y < 0.85f;
        Assert.True(client.StepInRealTimeUntil(() =>
        {
            heights.Add(client.OnWorld(() => sway.LocalPosition.Y));
            return client.OnWorld(() =>
            {
                var captain = Player.localPlayer!;
                if (Vector3.Distance(captain.Transform.Position, watched.Transform.Position) > 10) captain.movement!.Navigate(watched.Transform.Position + new Vector3(4, 0, -4), 0);
                else captain.movement!.Reset();
                return WakeShown(watched) && InSight(watched);
            });
        }, 150, 1.0 / 60), "the sloop never sailed with a wake in sight");
        Assert.True(heights.Count > 3, "the captain's model did not sway");
        client.Shot("wake-01-sloop-under-way.png");

        // Alongside her, then at her with the first skill until she is a wreck.
        var sloop = NearestSloop(client)!;
        Vector3 Near() => client.OnWorld(() => sloop.Transform.Position + new Vector3(6, 0, -4));
        Assert.True(client.StepInRealTimeUntil(() =>
        {
            client.OnWorld(() => { Player.localPlayer!.movement!.Navigate(Near(), 0); return 0; });
            return client.OnWorld(() => Vector3.Distance(Player.localPlayer!.Transform.Position, sloop.Transform.Position)) < 9;
        }, 90), "the captain never came alongside the sloop");
        client.OnWorld(() => { Player.localPlayer!.RequestTargetSelection(sloop.netIdentity); return 0; });
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => Player.localPlayer!.target) == sloop, 20), "the sloop was never targeted");
        var damage = client.OnWorld(() => sloop.GetComponent<NpcDamageVisual>()!);
        bool Wrecked() => client.OnWorld(() => damage.ShowingDamaged && damage.damagedModel!.ActiveInHierarchy && !damage.normalModel!.ActiveSelf
            && sloop.GetComponent<ShipDamageFire>()!.count >= 2);
        Assert.True(client.StepInRealTimeUntil(() =>
        {
            if (client.OnWorld(() => sloop.health!.current) <= 0) return false;
            input.Press(KeyCode.Alpha1);
            client.Frame();
            input.Release(KeyCode.Alpha1);
            return Wrecked();
        }, 150, 1.0 / 60), $"the sloop never became a burning wreck: {client.OnWorld(() => sloop.health!.current)} of {client.OnWorld(() => sloop.health!.max)}");
        client.StepInRealTimeUntil(() => false, 0.4, 1.0 / 60);
        client.Shot("wake-02-burning-wreck.png");
    }
}
