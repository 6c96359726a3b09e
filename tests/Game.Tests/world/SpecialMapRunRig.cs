using System.Numerics;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Economy;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// One captain on a real server (its "Database.sqlite", the world scene with "Map Start" and the
/// "Storm Pass" template) with his own client on loopback, both on manual clocks, and the steps of
/// a special-map run: fragments, the entry, the waves and their sinking.
/// </summary>
sealed class SpecialMapRunRig : IDisposable
{
    public const string Name = "Anne";
    public static readonly Vector3 Start = new(10, 0, 10);

    public RewardRig Rig { get; } = new();
    public Player Ship { get; }
    public PlayerSpecialMaps Server { get; }

    public SpecialMapRunRig(Action<SpecialMapRunRig>? beforeSpawn = null)
    {
        beforeSpawn?.Invoke(this);
        Ship = Rig.Captain(Name, Start);
        Server = Ship.GetComponent<PlayerSpecialMaps>()!;
        Assert.True(Rig.StepUntil(() => Own != null), "the owner has no special-map component");
    }

    public PlayerSpecialMaps? Own => Rig.Copy<PlayerSpecialMaps>(Ship, Name);

    public Game.Database.Database Store => Rig.OnServer(() => Game.Database.Database.singleton!);

    public double Now => Rig.Now;

    public special_map_progress? ProgressRow => Rig.Db.Find<special_map_progress>(Name);

    public string? PrizeRow => Rig.Db.Find<special_map_pending_reward>(Name)?.payload;

    public characters CharacterRow => Rig.Db.Find<characters>(Name)!;

    public int Fragments => Rig.OnServer(() => Server.FragmentCount);

    public void GiveFragments(int amount) =>
        Rig.OnServer(() => Assert.True(Ship.inventory!.Add(new Item(Server.map!.fragment!), amount)));

    /// <summary>Gives the server's run its own copy of the definition, changed for the test (the client keeps the shared one).</summary>
    public void Define(Action<SpecialMapDefinition> change) => Rig.OnServer(() =>
    {
        var shared = Server.map!;
        var own = Engine.Content.Asset.Create<SpecialMapDefinition>(shared.name);
        foreach (var field in typeof(SpecialMapDefinition).GetFields()) if (!field.IsLiteral && !field.IsInitOnly) field.SetValue(own, field.GetValue(shared));
        own.waves = shared.waves.ToArray();
        own.rewards = shared.rewards.ToArray();
        change(own);
        Server.map = own;
    });

    public void Ask(Action<PlayerSpecialMaps> request) => Rig.Ask(Ship, request);

    public bool Saw(string message) => Rig.Saw(Name, message, PlayerSpecialMaps.NoticeSeconds);

    public bool StepUntil(Func<bool> condition, double seconds = 20) => Rig.StepUntil(condition, seconds);

    /// <summary>Asks to enter from the owner's client and waits until the server has taken the ship into the copy.</summary>
    public void Enter()
    {
        SendAwayHuntersNear(Ship);
        Ask(own => own.RequestEnter());
        Assert.True(StepUntil(() => Server.inRun, 60), "the captain did not get into his copy: " + Server.status);
    }

    /// <summary>
    /// A run's end lands the ship on a random point of the sea, where the sea's own monsters may
    /// notice it, and an attack rightly cancels an entry: the runs' tests are not about those.
    /// </summary>
    public void SendAwayHuntersNear(Player ship, float radius = 200) => Rig.OnServer(() =>
    {
        var network = NetworkServer.For(Rig.Server);
        foreach (var hunter in Rig.Server.Scene.FindObjectsOfType<Monster>())
            if (Vector3.Distance(hunter.Transform.Position, ship.Transform.Position) < radius) network.Destroy(hunter.SceneObject);
    });

    /// <summary>Waits until the wave's ships are out, hunting the captain.</summary>
    public IReadOnlyList<Monster> AwaitWave(int wave)
    {
        Assert.True(StepUntil(() => Server.currentWave == wave && Server.living.Count > 0, 30), $"wave {wave} did not come: {Server.status}");
        return Rig.OnServer(() => Server.living.ToList());
    }

    /// <summary>Sinks every living ship of the wave on the server.</summary>
    public void SinkWave() => Rig.OnServer(() =>
    {
        foreach (var ship in Server.living.ToList()) ship.health!.current = 0;
    });

    public void Sink() => Rig.OnServer(() => Ship.health!.current = 0);

    /// <summary>Afloat again on the world map, full health and idle, as a revive leaves the ship.</summary>
    public void Revive() => Rig.OnServer(() =>
    {
        Ship.Revive(1);
        Ship.state = Entity.StateIdle;
    });

    public Map? CurrentMap(Player ship) => ship.GetComponent<MapManager>()!.currentMap;

    public void Dispose() => Rig.Dispose();
}
