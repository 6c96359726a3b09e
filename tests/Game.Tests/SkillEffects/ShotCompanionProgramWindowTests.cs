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
/// A newcomer under Xvfb against the `--server` program picks a fight with a pirate sloop of the
/// start waters: the sloop's answer flies as flare cannonballs with their wake of sparks and trail,
/// and leaves a puff of smoke where it ends. Kept as "shot-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class ShotCompanionProgramWindowTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-shotcompanion-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    internal static NPCShip? NearestSloop(ClientScreenRig client) => client.OnWorld(() =>
        client.World.Scene.FindObjectsOfType<NPCShip>()
            .Where(n => n.Name.StartsWith("Pirate Sloop", StringComparison.Ordinal) && n.health is { current: > 0 })
            .OrderBy(n => Vector3.Distance(n.Transform.Position, Player.localPlayer!.Transform.Position)).FirstOrDefault());

    static IEnumerable<ProjectileSkillEffect> Flares(ClientScreenRig client) =>
        client.World.Scene.FindObjectsOfType<ProjectileSkillEffect>().Where(s => s.SceneObject.Name == ProjectileLookTemplates.Flare + "(Clone)");

    // The sloops keep near their spawn points on "Map Start" (from its centre, up to 80 off them); the
    // newcomer sails from one to the next, and round again, until one shows. A point reached with
    // none in sight is left at once: waiting there held a run's window shard for minutes.
    internal static bool SailUntilASloopIsInSight(ClientScreenRig client, double realSeconds = 180)
    {
        if (client.StepUntil(() => NearestSloop(client) != null, 10)) return true;
        var centre = client.OnWorld(() => client.World.Scene.FindObjectsOfType<Zav.Game.Worlds.Mapping.Map>().First(m => m.Name == "Map Start").CentrePoint());
        Vector3[] spawns = [new(0, 0, 110), new(110, 0, -20), new(-100, 0, -80)];
        // The nearest water to each point: a point on land would never be reached.
        var tour = client.OnWorld(() => spawns.Select(p => Player.localPlayer!.movement!.NearestValidDestination(centre + p))
            .OrderBy(p => Vector3.Distance(p, Player.localPlayer!.Transform.Position)).ToList());
        var next = 0;
        return client.StepInRealTimeUntil(() =>
        {
            if (NearestSloop(client) != null) return true;
            var ship = client.OnWorld(() => Player.localPlayer!);
            var point = tour[next % tour.Count];
            if (client.OnWorld(() => Vector3.Distance(ship.Transform.Position with { Y = 0 }, point with { Y = 0 })) < 6) point = tour[++next % tour.Count];
            client.OnWorld(() => { ship.movement!.Navigate(point, 0); return 0; });
            return false;
        }, realSeconds);
    }

    [DisplayFact]
    public void A_sloops_answer_flies_as_flares_with_their_wake_and_leaves_smoke()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, OpenWindow);
        var input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        SailOutAsNewcomer(client, "Fisekci", ReconnectAtSeaTests.Password);
        Assert.True(SailUntilASloopIsInSight(client), "no pirate sloop in sight");

        // Alongside her, within her gun's reach, then at her.
        var sloop = NearestSloop(client)!;
        Vector3 Near() => client.OnWorld(() => sloop.Transform.Position + new Vector3(6, 0, -4));
        Assert.True(client.StepInRealTimeUntil(() =>
        {
            client.OnWorld(() => { Player.localPlayer!.movement!.Navigate(Near(), 0); return 0; });
            return client.OnWorld(() => Vector3.Distance(Player.localPlayer!.Transform.Position, sloop.Transform.Position)) < 9;
        }, 90), "the captain never came alongside the sloop");
        client.OnWorld(() => { Player.localPlayer!.RequestTargetSelection(sloop.netIdentity); return 0; });
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => Player.localPlayer!.target) == sloop, 20), "the sloop was never targeted");
        input.Press(KeyCode.Alpha1);
        client.Frame();
        input.Release(KeyCode.Alpha1);

        bool FlareHalfway() => client.OnWorld(() => Flares(client).Any(s =>
        {
            var from = sloop.Transform.Position;
            var to = Player.localPlayer!.Transform.Position;
            var wake = s.GetComponent<CosmeticProjectileWake>();
            return Vector3.Distance(s.Transform.Position, from) > 0.5f * Vector3.Distance(from, to) && wake?.particles is { ParticleCount: > 0 } && wake.continuousTrail is { PointCount: > 2 };
        }));
        Assert.True(client.StepInRealTimeUntil(FlareHalfway, 60, 1.0 / 60), "the sloop's flare never flew");
        client.Shot("shot-01-sloop-flare-with-wake.png");

        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => client.World.Scene.AllObjects().Any(o => o.Name == ShotCompanionTemplates.SmokePuff + "(Clone)")), 20, 1.0 / 60), "no smoke was left behind");
        client.StepInRealTimeUntil(() => false, 0.35, 1.0 / 60);
        client.Shot("shot-02-smoke-left-behind.png");
    }
}
