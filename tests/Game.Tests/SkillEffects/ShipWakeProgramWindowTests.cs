using System.Numerics;
using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Game.Database;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Skills;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.Worlds;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// A captain under Xvfb against the `--server` program enters the storm pass, whose first wave is
/// one storm sloop spawned to hunt him: he keeps sailing off, so she keeps sailing after him with
/// her foam wake while his own model rocks on the sea; then he turns on her and shoots her down to
/// half health, where she sails on as a burning wreck. Nothing waits on a ship choosing to wander.
/// Kept as "wake-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class ShipWakeProgramWindowTests : IDisposable
{
    const string Captain = "Kopukcu";
    // Beyond the sloop's gun (15): she sails after him rather than firing, and he keeps his health for the fight.
    const float KeepAhead = 21;
    // Where he goes to fire at her: beside her on the picture.
    static readonly Vector3 Abeam = new(-6, 0, 0);
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-wake-" + Guid.NewGuid().ToString("N"));
    string DataDir => Path.Combine(root, "data");

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void A_hunting_sloop_sails_with_its_wake_the_captain_sways_and_the_beaten_sloop_burns_on_its_wreck()
    {
        using (var first = new ServerProcess(DataDir))
        using (var newcomer = ReconnectAtSeaTests.ClientOf(first.Port))
        {
            SailOutAsNewcomer(newcomer, Captain, ReconnectAtSeaTests.Password);
            Assert.Equal(0, first.Stop(TimeSpan.FromSeconds(30)));
        }
        StoreFragmentsInAQuietCorner();

        using var server = new ServerProcess(DataDir);
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        var input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        SignIn(client, Captain, ReconnectAtSeaTests.Password, remember: false);
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 45), string.Join("\n", client.Lines));
        var maps = client.OnWorld(() => Player.localPlayer!.GetComponent<PlayerSpecialMaps>()!);
        Assert.True(client.StepUntil(() => client.OnWorld(() => maps.CanEnter), 30), client.OnWorld(() => maps.status));
        client.OnWorld(() => { maps.RequestEnter(); return 0; });
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => maps.currentWave >= 1 && maps.aliveNpcCount == 1) && Hunter(client) != null, 90),
            $"no storm sloop came: {client.OnWorld(() => maps.status)}");
        var sloop = Hunter(client)!;

        // The sea camera, panned as a player pans it, keeps her in the middle of the picture.
        var camera = client.OnWorld(() => KameraHareketi.OnMainCamera!);
        client.Stepped += () => client.OnWorld(() => { camera.MoveTo(sloop.Transform.Position); return 0; });
        ShowTheSloopUnderWay(client, sloop);
        client.Shot("wake-01-sloop-under-way.png");
        ShootTheSloopToAWreck(client, input, sloop);
        var capture = client.Window!.CaptureNextFrame(Path.Combine(AppContext.BaseDirectory, "artefacts", "wake-02-burning-wreck.png"));
        client.Frame(2);
        var burning = client.OnWorld(() => FlamesSeen(capture, sloop.GetComponent<ShipDamageFire>()!));
        Assert.True(burning >= 2, $"{burning} flames show on the wreck's picture");
    }

    /// <summary>How many of the ship's flames have fire-coloured pixels round their place on the captured picture.</summary>
    static int FlamesSeen(ScreenCapture capture, ShipDamageFire fire)
    {
        var camera = Camera.Main!;
        return Enumerable.Range(0, fire.count).Count(i =>
        {
            var screen = camera.WorldToScreenPoint(fire.Flame(i)!.Transform.Position);
            var at = Screen.ToGui(new Vector2(screen.X, screen.Y));
            var orange = 0;
            for (var y = (int)at.Y - 20; y <= at.Y + 20; y++)
                for (var x = (int)at.X - 20; x <= at.X + 20; x++)
                    if (capture.PixelAt(x, y) is { R: > 0.8f, G: > 0.3f and < 0.72f, B: < 0.3f }) orange++;
            return orange >= 12;
        });
    }

    /// <summary>The wave's sloop, once the client shows it.</summary>
    static NPCShip? Hunter(ClientScreenRig client) => client.OnWorld(() =>
        client.World.Scene.FindObjectsOfType<NPCShip>().FirstOrDefault(n => n.Name.StartsWith("Storm Sloop", StringComparison.Ordinal) && n.health is { current: > 0 }));

    static Vector3 CaptainAt(ClientScreenRig client) => client.OnWorld(() => Player.localPlayer!.Transform.Position);

    static bool InView(Vector3 at, float margin) => Camera.Main is { } camera && camera.WorldToViewportPoint(at) is var v
        && v.Z > 0 && v.X > margin && v.X < 1 - margin && v.Y > margin && v.Y < 1 - margin;

    /// <summary>The wake's centre line that far behind its head, or its tail when shorter.</summary>
    static Vector3 WakeBehind(ShipWakeVisual wake, float distance)
    {
        var along = 0f;
        for (var i = 1; i < wake.count; i++)
        {
            along += Vector3.Distance(wake.SamplePoint(i), wake.SamplePoint(i - 1));
            if (along >= distance) return wake.SamplePoint(i);
        }
        return wake.SamplePoint(wake.count - 1);
    }

    // Seen from the sea camera, high behind and above, a ship's masts and sails stand up the
    // picture from her hull: a wake running up the picture lies under them.
    static bool NotBehindTheSails(Vector3 hull, Vector3 wake) =>
        Camera.Main!.WorldToViewportPoint(wake).Y <= Camera.Main.WorldToViewportPoint(hull).Y + 0.02f;

    /// <summary>
    /// The sloop hunts the captain and stops to fire once within her gun's reach. He keeps just out
    /// of it on a round of open water in the pass (lying still while she is far, sailing on while
    /// she closes in), so she keeps sailing after him, until she is under way in the middle of
    /// the picture with her wake drawn. His own model is watched swaying meanwhile, his ship's
    /// root (its collider and its synchronised position) keeping to the sea.
    /// </summary>
    static void ShowTheSloopUnderWay(ClientScreenRig client, NPCShip sloop)
    {
        // Open water between the entry and the pass's two islands, sailed round and round, away from her first.
        var entry = CaptainAt(client);
        Vector3[] round = [entry + new Vector3(-70, 0, 20), entry + new Vector3(70, 0, 20), entry + new Vector3(70, 0, 70), entry + new Vector3(-70, 0, 70)];
        var farther = client.OnWorld(() => Vector3.Distance(round[1], sloop.Transform.Position) > Vector3.Distance(round[0], sloop.Transform.Position));
        var (corner, turn) = farther ? (1, 1) : (0, round.Length - 1);
        var model = client.OnWorld(() => Player.localPlayer!.Transform.Find(ProceduralShipModel.ModelName)!);
        Assert.NotNull(client.OnWorld(() => model.GetComponent<ShipSway>()));
        var (heights, rootHeights) = (new HashSet<float>(), new HashSet<float>());
        var wake = client.OnWorld(() => sloop.GetComponent<ShipWakeVisual>()!);
        var last = client.OnWorld(() => sloop.Transform.Position);
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() =>
        {
            var captain = Player.localPlayer!;
            heights.Add(model.LocalPosition.Y);
            rootHeights.Add(captain.Transform.Position.Y);
            var gap = Vector3.Distance(captain.Transform.Position with { Y = 0 }, sloop.Transform.Position with { Y = 0 });
            if (Vector3.Distance(captain.Transform.Position with { Y = 0 }, round[corner] with { Y = 0 }) < 3) corner = (corner + turn) % round.Length;
            if (gap < KeepAhead) captain.movement!.Navigate(round[corner], 0);
            else if (captain.movement!.IsMoving()) captain.movement.Reset();
            var underWay = Vector3.Distance(last, sloop.Transform.Position) > 0.01f;
            last = sloop.Transform.Position;
            return heights.Count > 10 && underWay && gap > 10 && wake is { wakeRenderer.Enabled: true, count: > 12, emissionStrength: > 0.6f }
                && wake.hull is { } hull && InView(hull.Bounds.Center, 0.35f) && InView(wake.SamplePoint(wake.count - 1), 0.1f)
                && NotBehindTheSails(hull.Bounds.Center, WakeBehind(wake, 1.5f));
        }), 120, 1.0 / 30), $"the sloop never sailed with her wake in sight: {client.OnWorld(() => (wake.count, wake.emissionStrength, sloop.Transform.Position, CaptainAt(client)))}");
        Assert.Single(rootHeights);
    }

    /// <summary>He lies still abeam of her, targets her and fires his first skill until she shows her damaged model and burns.</summary>
    static void ShootTheSloopToAWreck(ClientScreenRig client, SimulatedInput input, NPCShip sloop)
    {
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() =>
        {
            var captain = Player.localPlayer!;
            if (Vector3.Distance(captain.Transform.Position, sloop.Transform.Position) < 8) { captain.movement!.Reset(); return true; }
            captain.movement!.Navigate(sloop.Transform.Position + Abeam, 0);
            return false;
        }), 60, 1.0 / 30), "the captain never came alongside the sloop");
        client.OnWorld(() => { Player.localPlayer!.RequestTargetSelection(sloop.netIdentity); return 0; });
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => Player.localPlayer!.target) == sloop, 20), "the sloop was never targeted");
        var damage = client.OnWorld(() => sloop.GetComponent<NpcDamageVisual>()!);
        var fire = client.OnWorld(() => sloop.GetComponent<ShipDamageFire>()!);
        Assert.Equal(50f, client.OnWorld(() => damage.damagedHealthPercent));
        bool Wrecked() => client.OnWorld(() => damage.ShowingDamaged && damage.damagedModel!.ActiveInHierarchy && !damage.normalModel!.ActiveSelf && fire.count >= 2);
        Assert.True(client.StepInRealTimeUntil(() =>
        {
            Assert.True(client.OnWorld(() => Player.localPlayer!.health!.current) > 0, "the sloop sank the captain");
            if (client.OnWorld(() => sloop.health!.current) <= 0) return false;
            KeepOffHer(client, sloop);
            input.Press(KeyCode.Alpha1);
            client.Frame();
            input.Release(KeyCode.Alpha1);
            return Wrecked();
        }, 150, 1.0 / 30), $"the sloop never became a burning wreck: {client.OnWorld(() => sloop.health!.current)} of {client.OnWorld(() => sloop.health!.max)}");
        // The guns fall silent, so that only the flames are fire on her picture. A press of "1" goes
        // on firing every few seconds until she sinks, so the captain stops attacking, as the stop
        // control does: a later broadside could sink her before the picture is taken.
        client.OnWorld(() => { ((PlayerSkills)Player.localPlayer!.skills!).StopAttackingLocally(); return 0; });
        client.StepFor(1.5);
        // A wreck gone from the client tells whether the link dropped (a reconnect rebuilds the sea) or she left his sight.
        Assert.True(Wrecked(), client.OnWorld(() => $"the wreck stopped burning: health {sloop.health!.current} of {sloop.health.max}, destroyed {sloop.IsDestroyed}, damaged model {damage.ShowingDamaged}, flames {fire.count}, "
            + $"connected {client.Manager.Client.isConnected}, reconnecting {client.Manager.reconnecting}, the captain at {(Player.localPlayer is { } captain ? Vector3.Distance(captain.Transform.Position, sloop.Transform.Position).ToString("0.0") : "none")}; "
            + string.Join(" | ", client.Lines.Where(l => l.StartsWith("[ClientConnection]") || l.StartsWith("[Net]")).TakeLast(5))));
    }

    /// <summary>She hunts him right up to his side: he sails off a little whenever she comes close, so that the two stay apart on the picture.</summary>
    static void KeepOffHer(ClientScreenRig client, NPCShip sloop) => client.OnWorld(() =>
    {
        var captain = Player.localPlayer!;
        var away = (captain.Transform.Position - sloop.Transform.Position) with { Y = 0 };
        if (away.Length() < 6) captain.movement!.Navigate(sloop.Transform.Position + (away.Length() > 0.1f ? Vector3.Normalize(away) : Vector3.UnitX) * 9, 0);
        return 0;
    });

    void StoreFragmentsInAQuietCorner()
    {
        using var store = new SQLiteConnection(Path.Combine(DataDir, "Database.sqlite"));
        var slots = store.Query<character_inventory>("SELECT * FROM character_inventory WHERE character=?", Captain).Select(r => r.slot).ToHashSet();
        var free = Enumerable.Range(0, 1000).First(s => !slots.Contains(s));
        store.Insert(new character_inventory { character = Captain, slot = free, name = "Storm Fragment", amount = 30 });
        // Far from the start waters' monsters: a hunter's shot would rightly stop the entry.
        var row = store.Find<characters>(Captain)!;
        (row.x, row.z) = (-215, 215);
        // Repaired after the start waters' welcome: the load keeps a stored health at the ship's maximum.
        row.health = 100_000;
        store.Update(row);
    }
}
