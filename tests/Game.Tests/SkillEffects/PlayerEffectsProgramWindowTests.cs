using SQLite;
using Zav.Engine.Rendering;
using Zav.Game.Database;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Skills;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// A captain under Xvfb against the `--server` program and its SQLite file, stored badly hurt with
/// a few arrows in a quiet corner of the start waters: his ship carries its damage fires, he repairs
/// (the repair look and, when caught between two frames, the server's repair burst), speeds
/// (sparkles and the speed skill's visual behind the stern) and raises his shield (the server's
/// shield effect on his hull), each through the skill bar's own use of the skill. Kept as "effects-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class PlayerEffectsProgramWindowTests : IDisposable
{
    const string Captain = "Ruzgarci";
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-playereffects-" + Guid.NewGuid().ToString("N"));
    string DataDir => Path.Combine(root, "data");

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void A_hurt_captain_repairs_speeds_and_raises_his_shield_with_each_look_on_his_ship()
    {
        using (var first = new ServerProcess(DataDir))
        using (var newcomer = ReconnectAtSeaTests.ClientOf(first.Port))
        {
            SailOutAsNewcomer(newcomer, Captain, ReconnectAtSeaTests.Password);
            Assert.Equal(0, first.Stop(TimeSpan.FromSeconds(30)));
        }
        StoreHurtWithArrowsInAQuietCorner();

        using var server = new ServerProcess(DataDir);
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        SignIn(client, Captain, ReconnectAtSeaTests.Password, remember: false);
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 45), string.Join("\n", client.Lines));
        var ship = LocalShip(client)!;
        var skills = client.OnWorld(() => (PlayerSkills)ship.skills!);
        var effect = client.OnWorld(() => ship.GetComponent<PlayerEffect>()!);
        int Slot(string name) => client.OnWorld(() => skills.GetSkillIndexByName(name));
        void Use(string name) => client.OnWorld(() => { skills.TryUse(Slot(name), ignoreState: false); return 0; });

        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => ship.GetComponent<ShipDamageFire>() is { count: > 0 }), 20), "the hurt ship does not burn");
        Assert.False(client.OnWorld(() => effect.damagedEffect!.ActiveSelf), "the damaged look showed beside the fires");
        client.StepInRealTimeUntil(() => false, 0.5, 1.0 / 60);
        client.Shot("effects-01-hurt-ship-burning.png");

        // A repair waits for six seconds without damage since the server's start.
        Assert.True(client.StepInRealTimeUntil(() =>
        {
            Use("RepairTest");
            return client.OnWorld(() => ship.isRepairing);
        }, 40, 1.0 / 30), "the repair never started");
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => effect.repairEffect!.ActiveSelf), 10, 1.0 / 60), "no repair look on the repairing ship");
        // The server's burst lives 1.2 s of its clock: on a busy machine it may come and go between two
        // frames here (its course is the networked effects' tests' matter), so the picture waits a little for it.
        client.StepInRealTimeUntil(() => client.OnWorld(() => client.World.Scene.FindObjectsOfType<OneTimeTargetSkillEffect>()
            .Any(e => e.target == ship && e.GetComponent<ParticleSystem>() is { ParticleCount: > 12 })), 3, 1.0 / 60);
        client.Shot("effects-02-repairing.png");
        Assert.True(client.StepInRealTimeUntil(() => !client.OnWorld(() => client.World.Scene.FindObjectsOfType<OneTimeTargetSkillEffect>().Any(e => !e.IsDestroyed)), 10), "the server never ended the repair burst");

        Use("Speed");
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => effect.speedSprite is { SceneObject.ActiveSelf: true, sparkles.ParticleCount: > 0 }
            && skills.SpeedVisuals is { Effects.Count: 1 }), 15, 1.0 / 60), "no sparkles or speed visual under the speed buff");
        client.StepInRealTimeUntil(() => false, 0.6, 1.0 / 60);
        client.Shot("effects-03-speed-sparkles-and-visual.png");

        Use("shieldtest");
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => client.World.Scene.FindObjectsOfType<BuffSkillEffect>()
            .Any(e => e.target == ship && e.buffName == "shieldtest" && e.GetComponentInChildren<ParticleSystem>() is { ParticleCount: > 5 })), 15, 1.0 / 60), "no shield effect on the ship");
        client.StepInRealTimeUntil(() => false, 0.6, 1.0 / 60);
        client.Shot("effects-04-shield-effect.png");
    }

    // Far from where the start waters' monsters roam, a fifth of his health left, five arrows in the hold.
    void StoreHurtWithArrowsInAQuietCorner()
    {
        using var store = new SQLiteConnection(Path.Combine(DataDir, "Database.sqlite"));
        var slots = store.Query<character_inventory>("SELECT * FROM character_inventory WHERE character=?", Captain).Select(r => r.slot).ToHashSet();
        store.Insert(new character_inventory { character = Captain, slot = Enumerable.Range(0, 1000).First(s => !slots.Contains(s)), name = "Arrow", amount = 5 });
        var row = store.Find<characters>(Captain)!;
        (row.x, row.z) = (-215, 215);
        row.health = Math.Max(1, row.health / 5);
        store.Update(row);
    }
}
