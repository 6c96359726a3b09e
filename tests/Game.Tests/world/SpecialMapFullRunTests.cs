using System.Numerics;
using System.Text.Json;
using Zav.Engine.Navigation;
using Zav.Engine.Physics;
using Zav.Game.Database;
using Zav.Game.Players;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// A whole special-map run on a real server with its store and the captain's own client on
/// loopback: the countdown, both copies, the paid entry, ten waves hunting the ship, the prize
/// stored and delivered, and the way back to the world map.
/// </summary>
public sealed class SpecialMapFullRunTests : IDisposable
{
    readonly SpecialMapRunRig run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Thirty_fragments_buy_a_run_of_ten_waves_whose_prize_is_stored_then_delivered_and_the_ship_lands_on_its_world_map()
    {
        var server = run.Server;
        var own = run.Own!;
        run.GiveFragments(30);
        Assert.True(run.StepUntil(() => own.FragmentCount == 30));

        run.Ask(s => s.RequestEnter());
        Assert.True(run.StepUntil(() => own.status == "Haritaya giriş hazırlanıyor…"));
        var asked = run.Now;
        var endsAt = server.entryEndsAt;
        Assert.InRange(endsAt - asked, 9.9, 10);

        // Ten seconds later both sides hold the copy under key 1 at the origin plus one spacing.
        Assert.True(run.StepUntil(() => own.clientInstance != null, 15), "the client made no copy");
        // Not before the countdown's end; the client saw the countdown a frame after the server began it.
        Assert.True(run.Now >= endsAt - 1e-6, $"the copy came {endsAt - run.Now} s before the countdown ended");
        Assert.InRange(run.Now - asked, 9.9, 10.5);
        Assert.Equal((1, new Vector3(2000, 0, 2250)), (own.clientInstance!.personalKey, own.clientInstance.Transform.Position));
        Assert.NotSame(server.serverInstance, own.clientInstance);

        // The client reports it ready: fragments out, the run stored at wave 1, the captain saved where he entered from.
        Assert.True(run.StepUntil(() => server.inRun));
        var entered = run.Now;
        Assert.Equal(0, run.Fragments);
        Assert.Equal(("Firtina Gecidi", 1, 0), (run.ProgressRow!.map, run.ProgressRow.wave, run.ProgressRow.deaths));
        var saved = run.CharacterRow;
        Assert.Equal((SpecialMapRunRig.Start.X, SpecialMapRunRig.Start.Z), (saved.x, saved.z));
        Assert.DoesNotContain(run.Rig.Db.Table<character_inventory>().Where(r => r.character == SpecialMapRunRig.Name).ToList(), r => r.name == "Storm Fragment");
        var entry = server.serverInstance!.entry!.Position;
        Assert.True(Vector3.Distance(run.Rig.OnServer(() => run.Ship.Transform.Position), entry) <= 2.5f);
        Assert.Same(server.serverInstance.SceneObject.GetComponentInChildren<Map>(), run.CurrentMap(run.Ship));
        Assert.True(run.StepUntil(() => own.status == "Dalga 1 yaklaşıyor…"));
        var ownShip = run.Rig.Copy<Player>(run.Ship, SpecialMapRunRig.Name)!;
        Assert.True(run.StepUntil(() => run.CurrentMap(ownShip) == own.clientInstance!.SceneObject.GetComponentInChildren<Map>()));

        // A captain saved during the run is stored at the position he entered from.
        run.Rig.OnServer(() => run.Store.CharacterSave(run.Ship, online: true, useTransaction: true));
        Assert.Equal((SpecialMapRunRig.Start.X, SpecialMapRunRig.Start.Z), (run.CharacterRow.x, run.CharacterRow.z));

        var first = run.AwaitWave(1);
        Assert.InRange(run.Now - entered, 3.95, 4.1);
        Assert.True(run.StepUntil(() => own.status == "Dalga 1 / 10"));
        Assert.Equal(1, run.ProgressRow!.wave);
        var hunter = Assert.Single(first);
        // Its body stops touching the copy's ground, as the world map's ships stop touching theirs.
        Assert.True(run.Rig.OnServer(() => Physics.GetIgnoreCollision(hunter.entityCollider!,
            server.serverInstance!.SceneObject.GetComponentInChildren<TerrainCollider>()!)));
        float Gap() => run.Rig.OnServer(() => Vector3.Distance(hunter.Transform.Position, run.Ship.Transform.Position));
        // Counted along the sea: placed behind Gale Rock, it first sails round the rock, hardly nearer in a straight line.
        float SeaGap() => run.Rig.OnServer(() =>
        {
            var route = new NavMeshPath();
            Assert.True(NavMeshWorld.For(run.Rig.Server).CalculatePath(hunter.Transform.Position, run.Ship.Transform.Position, new NavMeshQueryFilter(), route));
            Assert.Equal(NavMeshPathStatus.PathComplete, route.Status);
            return route.Length;
        });
        var gap = Gap();
        Assert.True(gap >= 12, "a wave ship was placed too near the captain");
        var seaGap = SeaGap();
        run.Rig.RunSeconds(2);
        // It may spawn beyond the captain's sight, where no observer wakes it: it hunts all the same.
        // It sails until it is within its reach of him: placed just beyond it (the nearest placing is
        // 12, as is a wave ship's reach) it stops after a few hundredths.
        var reach = run.Rig.OnServer(() => hunter.ApproachRange());
        Assert.True(SeaGap() < seaGap - 1 || Gap() <= reach, $"the wave ship does not close in ({seaGap} then {SeaGap()} by sea, {gap} then {Gap()} straight, its reach {reach})");
        Assert.Same(run.Ship, hunter.specialMapTarget);

        // The later pauses are shortened to keep the test quick.
        run.Define(d => d.waveDelay = 0.2f);
        for (var wave = 1; wave <= 10; wave++)
        {
            var ships = run.AwaitWave(wave);
            Assert.Equal(wave, ships.Count);
            if (wave == 10) run.Rig.OnServer(() => run.Ship.PromoPersistenceRecovery = true);
            run.SinkWave();
            if (wave < 10) Assert.True(run.StepUntil(() => run.ProgressRow!.wave == wave + 1), $"wave {wave + 1} was not stored as the next");
        }

        // The prize is rolled and stored before anything is handed out; the ship is back at sea.
        Assert.True(run.StepUntil(() => run.PrizeRow != null && !server.inRun));
        Assert.True(run.StepUntil(() => run.Saw("10 dalga tamamlandı! Ödüllerin hazırlanıyor; envanter doluysa güvenle saklanır.")));
        using (var stored = JsonDocument.Parse(run.PrizeRow!))
        {
            Assert.Equal(["gold", "pearls", "returnMap", "returnPosition", "items"], stored.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal((25000, "Map Start"), (stored.RootElement.GetProperty("gold").GetInt64(), stored.RootElement.GetProperty("returnMap").GetString()));
        }
        Assert.Null(run.ProgressRow);
        Assert.True(server.pendingReward);
        var landed = run.Rig.OnServer(() => run.Ship.Transform.Position);
        var startMap = run.Rig.OnServer(() => server.FindWorldMap("Map Start"))!;
        Assert.Same(startMap, run.CurrentMap(run.Ship));
        Assert.True(run.Rig.OnServer(() => PlayerSpecialMaps.ContainsXZ(server.returnBounds, 4, landed)));
        Assert.True(run.Rig.OnServer(() => NavMeshWorld.For(run.Rig.Server).SamplePosition(landed, out var hit, 0.01f, new NavMeshQueryFilter())));
        Assert.Null(server.serverInstance);
        Assert.True(run.StepUntil(() => own.clientInstance == null && run.CurrentMap(ownShip)?.Name == "Map Start"));

        // Delivered once the captain may be saved again, within a second.
        var gold = run.Rig.OnServer(() => run.Ship.gold);
        run.Rig.OnServer(() => run.Ship.PromoPersistenceRecovery = false);
        var released = run.Now;
        Assert.True(run.StepUntil(() => run.PrizeRow == null && own.status == "Bekleyen ödülün teslim edildi."));
        Assert.InRange(run.Now - released, 0, 1.2);
        Assert.Equal(gold + 25000, run.Rig.OnServer(() => run.Ship.gold));
        Assert.Equal(gold + 25000, run.CharacterRow.gold);
        Assert.True(run.StepUntil(() => run.Rig.Notices[SpecialMapRunRig.Name].Shown.Any(n => n.message.StartsWith("Özel harita ödülün: 25000 altın"))));
        Assert.False(server.pendingReward);
    }
}
