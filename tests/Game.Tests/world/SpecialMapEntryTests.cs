using System.Numerics;
using System.Reflection;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Economy;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The way into a special map on a real server with its store and the captain's own client on
/// loopback: the refusals, the cancels of the countdown and the preparation, the limit of copies
/// and the paid entry that fails in the store. Nothing is paid unless the ship gets in.
/// </summary>
public sealed class SpecialMapEntryTests : IDisposable
{
    readonly SpecialMapRunRig run = new();

    public SpecialMapEntryTests()
    {
        run.GiveFragments(30);
        Assert.True(run.StepUntil(() => run.Own!.FragmentCount == 30));
    }

    public void Dispose() => run.Dispose();

    PlayerSpecialMaps Server => run.Server;

    Instance Template => run.Rig.OnServer(() => Instance.TemplateOf(Server.map!.template)!);

    /// <summary>Nothing was paid, nothing is stored and no copy is left on either side.</summary>
    void NothingTaken()
    {
        Assert.Equal(30, run.Fragments);
        Assert.Null(run.ProgressRow);
        Assert.False(Server.inRun || Server.preparing || Server.entryEndsAt > 0);
        Assert.Null(Server.serverInstance);
        Assert.Empty(Template.instances);
        Assert.True(run.StepUntil(() => run.Own!.clientInstance == null), "the client kept its copy");
    }

    /// <summary>Runs only the server (the client reads nothing meanwhile) until the condition holds, at most a minute of game time.</summary>
    void ServerOnlyUntil(Func<bool> condition)
    {
        for (var frame = 0; frame < 1800 && !condition(); frame++) run.Rig.Server.RunFrames(1, 1.0 / 30);
        Assert.True(condition(), "the server did not get there: " + Server.status);
    }

    [Fact]
    public void A_ship_still_attacking_is_refused()
    {
        // A damage cast that ended with its target afloat leaves the flag set while the ship sails
        // on; the request is handled in such a frame.
        var attacking = typeof(Player).GetField("attacking", BindingFlags.NonPublic | BindingFlags.Instance)!;
        run.Rig.OnServer(() =>
        {
            attacking.SetValue(run.Ship, true);
            run.Ship.state = Player.StateMoving;
            Server.CmdEnterMap();
            attacking.SetValue(run.Ship, false);
            run.Ship.state = Entity.StateIdle;
        });
        Assert.True(run.StepUntil(() => run.Saw("Saldırı yaparken haritaya giremezsin.")));
        Assert.Equal(PlayerSpecialMaps.InitialStatus, Server.status);
        NothingTaken();
    }

    [Fact]
    public void A_ship_outside_every_world_map_is_refused()
    {
        // The sea of another captain's copy belongs to no world map.
        run.Rig.OnServer(() =>
        {
            var elsewhere = Instance.CreatePersonalInstance(Template, 4, Server.map!.CopyPosition(4))!;
            run.Ship.movement!.Warp(elsewhere.entry!.Position);
        });
        Assert.True(run.StepUntil(() => run.Rig.OnServer(() => Server.FindWorldMapAt(run.Ship.Transform.Position)) == null));
        run.Ask(own => own.RequestEnter());
        Assert.True(run.StepUntil(() => run.Saw("Bu konumdan özel haritaya girilemez.")));
        Assert.Equal((30, 0d), (run.Fragments, Server.entryEndsAt));
    }

    [Fact]
    public void Too_few_fragments_are_refused()
    {
        run.Rig.OnServer(() => run.Ship.inventory!.Remove(new Item(Server.map!.fragment!), 1));
        run.Ask(own => own.RequestEnter());
        Assert.True(run.StepUntil(() => run.Saw("Haritaya giriş için yeterli parça veya uygun durum yok.")));
        Assert.Equal(0d, Server.entryEndsAt);
    }

    [Fact]
    public void Damage_during_the_countdown_cancels_the_entry_of_a_ship_standing_still()
    {
        run.Ask(own => own.RequestEnter());
        Assert.True(run.StepUntil(() => Server.entryEndsAt > 0));
        run.Rig.RunSeconds(2);
        var gunner = run.Rig.Spawn(EconomyMonsters.Pool.Value, SpecialMapRunRig.Start + new Vector3(20, 0, 0));
        run.Rig.Hit(gunner, run.Ship, 1);
        Assert.True(run.StepUntil(() => run.Saw("Saldırı veya hasar nedeniyle haritaya giriş iptal edildi.")));
        Assert.Equal("Saldırı veya hasar nedeniyle haritaya giriş iptal edildi.", Server.status);
        NothingTaken();
    }

    [Fact]
    public void The_captain_may_cancel_his_countdown()
    {
        run.Ask(own => own.RequestEnter());
        Assert.True(run.StepUntil(() => Server.entryEndsAt > 0));
        run.Ask(own => own.RequestCancelEntry());
        Assert.True(run.StepUntil(() => run.Saw("Haritaya giriş iptal edildi.")));
        NothingTaken();
    }

    [Fact]
    public void A_client_that_never_reports_its_copy_is_cancelled_after_twenty_seconds_and_its_late_report_changes_nothing()
    {
        run.Ask(own => own.RequestEnter());
        Assert.True(run.StepUntil(() => Server.entryEndsAt > 0));
        // Only the server runs on: the client never reads the request to make its copy.
        ServerOnlyUntil(() => Server.preparing);
        var prepared = run.Now;
        Assert.Equal(1, Server.instanceKey);
        ServerOnlyUntil(() => !Server.preparing);
        Assert.InRange(run.Now - prepared, 20, 20.1);
        Assert.Equal("Harita yüklenemedi; parçaların tüketilmedi.", Server.status);
        Assert.True(run.StepUntil(() => run.Saw("Harita yüklenemedi; parçaların tüketilmedi.")));
        NothingTaken();
    }

    [Fact]
    public void A_ready_report_of_another_key_is_ignored()
    {
        run.Ask(own => own.RequestEnter());
        Assert.True(run.StepUntil(() => Server.entryEndsAt > 0));
        ServerOnlyUntil(() => Server.preparing);
        run.Rig.OnServer(() => Server.CmdInstanceReady(Server.instanceKey + 1));
        Assert.True(Server.preparing);
        Assert.False(Server.inRun);
        Assert.Equal(30, run.Fragments);
        // The client's own report of the right key then takes the ship in.
        Assert.True(run.StepUntil(() => Server.inRun));
        Assert.Equal(0, run.Fragments);
    }

    [Fact]
    public void With_every_copy_taken_the_entry_is_cancelled_and_a_freed_key_is_taken_next()
    {
        var others = run.Rig.OnServer(() => Enumerable.Range(1, 5).Select(k => Instance.CreatePersonalInstance(Template, k, Server.map!.CopyPosition(k))!).ToList());
        run.Ask(own => own.RequestEnter());
        Assert.True(run.StepUntil(() => run.Saw("Özel haritalar dolu. Daha sonra tekrar dene."), 20));
        Assert.Equal((30, 5), (run.Fragments, Template.instances.Count));

        run.Rig.OnServer(() => EngineObject.Destroy(others[2].SceneObject));
        Assert.True(run.StepUntil(() => Template.instances.Count == 4));
        run.Enter();
        Assert.Equal(3, Server.instanceKey);
        Assert.Equal(Server.map!.CopyPosition(3), Server.serverInstance!.Transform.Position);
        Assert.True(run.StepUntil(() => run.Own!.clientInstance is { personalKey: 3 }));
    }

    [Fact]
    public void A_failed_entry_transaction_takes_nothing_and_stores_nothing()
    {
        var savedBefore = run.CharacterRow;
        run.Rig.Db.Execute("CREATE TEMP TRIGGER fail_entry BEFORE INSERT ON character_inventory BEGIN SELECT RAISE(ABORT, 'injected failure'); END");
        run.Ask(own => own.RequestEnter());
        Assert.True(run.StepUntil(() => run.Saw("Giriş kaydedilemedi; parçaların tüketilmedi."), 20));
        Assert.Equal("Giriş kaydedilemedi; parçaların tüketilmedi.", Server.status);
        NothingTaken();
        Assert.True(run.StepUntil(() => run.Own!.FragmentCount == 30));
        Assert.Equal(savedBefore.gold, run.CharacterRow.gold);
        Assert.Contains(run.Rig.Lines, l => l.StartsWith("[SpecialMap] The entry of Anne could not be stored: "));
        Assert.Same(run.Rig.OnServer(() => Server.FindWorldMap("Map Start")), run.CurrentMap(run.Ship));
    }
}
