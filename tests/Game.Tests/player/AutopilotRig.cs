using System.Collections.Concurrent;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Server;
using LogEntry = Zav.Engine.Logging.LogEntry;

namespace Zav.Game.Tests.Players;

/// <summary>
/// A captain with the "VIP" bonus on the game's server, in the start waters of the shipped world
/// without its own sea population, whose client runs the autopilot (repair off). It records every
/// status the autopilot showed and the client's log lines, and spawns NPCs of the shipped templates.
/// </summary>
sealed class AutopilotRig : IDisposable
{
    readonly ConcurrentQueue<string> lines = new();
    readonly List<string> statuses = new();
    readonly StatusRecorder recorder;
    public readonly SimulatedInput Input = new();

    /// <param name="window">Opens the client's window (under Xvfb); the rig disposes it.</param>
    public AutopilotRig(string account = "Anna", int classIndex = 0, Func<World, ClientWindow>? window = null)
    {
        Rig = new SessionRig(SessionRig.WithoutSeaPopulation);
        Client = Rig.NewCaptain(account, classIndex: classIndex, window: window);
        Client.On(() =>
        {
            InputState.Current.Source = Input;
            Prefs.SetInt(account + BotManager.RepairThresholdKey, 0);
        });
        Log.AddListener(Keep);
        ServerShip = Rig.EnterWorld(Client);
        Rig.On(() => ServerShip.premiumBonuses!.activeBonuses[Player.VipBonus] = new DateTimeOffset(Rig.Server.Clock.UtcNow).ToUnixTimeSeconds() + 86400);
        Assert.True(Rig.StepUntil(() => Client.On(() => Own.BotHasVip() && Own.mapManager!.currentMap != null) && Bot.StateReceivedAt > 0),
            "the client never heard of its allowance or its map");
        recorder = Client.On(() => Own.SceneObject.AddComponent<StatusRecorder>());
        recorder.record = statuses;
    }

    void Keep(LogEntry entry)
    {
        if (entry.WorldName == Client.World.Name) lines.Enqueue(entry.Message);
    }

    public SessionRig Rig { get; }
    public SessionClient Client { get; }
    public Player ServerShip { get; }
    public Player Own => Client.OwnShip!;
    public BotManager Bot => Client.On(() => Own.GetComponent<BotManager>()!);
    public IReadOnlyCollection<string> Lines => lines;
    public List<string> Statuses => Client.On(() => statuses.ToList());
    public double ClientNow => Client.On(() => Client.World.Clock.UnscaledTime);
    public Vector3 ShipPosition => Rig.On(() => ServerShip.Transform.Position);
    public uint TargetNetId => Client.On(() => Bot.CurrentTarget?.netId ?? 0);
    public float LastRange => Client.On(() => Bot.CachedAttackDistance);

    /// <summary>
    /// The client's gap to the target and the attack distance in the frame the autopilot began to
    /// attack, read right after its decision: later in that frame the hulls turn and the target's
    /// copy moves on, so a gap read after the frame is not the one the autopilot stopped at.
    /// </summary>
    public (float gap, float range)? AttackBegan => Client.On(() => recorder.attackBegan);

    /// <summary>The harpoon reach of the captain's projectile skill.</summary>
    public float Harpoon => Client.On(() =>
    {
        var skill = Own.skills!.skills.First(s => s.level > 0 && s.data is TargetProjectileSkill);
        return ((TargetProjectileSkill)skill.data).harpoonCastRange.Get(skill.level);
    });

    /// <summary>The mode chosen, then the run asked for and granted.</summary>
    public void Start(ActivityMode mode)
    {
        Client.On(() => Bot.SelectMode((int)mode));
        Client.On(() => Bot.Toggle());
        Assert.True(Rig.StepUntil(() => Bot.IsRunning), "the server granted no run: " + Bot.status);
    }

    /// <summary>Server: an NPC of a shipped template at the point, once the client sees it.</summary>
    public Monster SpawnNpc(string template, Vector3 at)
    {
        var npc = Rig.On(() =>
        {
            var obj = ScriptableMonster.Templates.Single(t => t.Name == template).Instantiate(at, Quaternion.Identity);
            obj.Name = template;
            var net = NetworkServer.For(Rig.Server.World);
            net.Spawn(obj);
            net.RebuildObservers(obj.GetComponent<NetworkIdentity>()!);
            return obj.GetComponent<Monster>()!;
        });
        Assert.True(Rig.StepUntil(() => Client.Client.FindSpawned(npc.netId) != null), "the client never saw the " + template);
        return npc;
    }

    /// <summary>
    /// For a failure message: the statuses the autopilot went through, where the captain and the
    /// target lie on the server, whether either is in a safe zone, and the target's health.
    /// </summary>
    public string Situation(Monster target)
    {
        var (ship, shipSafe) = Rig.On(() => (ServerShip.Transform.Position, ServerShip.inSafeZone));
        var (at, safe, health) = Rig.On(() => (target.Transform.Position, target.inSafeZone, target.health?.current ?? 0));
        return $"{string.Join(" > ", Statuses)}; ship at ({ship.X:F1}, {ship.Z:F1}) safe zone {shipSafe}; "
            + $"{target.Name} at ({at.X:F1}, {at.Z:F1}) safe zone {safe}, health {health}; targeted {TargetNetId} of {target.netId}";
    }

    public void Dispose()
    {
        Log.RemoveListener(Keep);
        Rig.Dispose();
        Client.Window?.Dispose();
    }

    /// <summary>
    /// Notes each status the autopilot changes to, and the gap and range when it first attacks.
    /// Added after the autopilot, it updates right after it in the same frame.
    /// </summary>
    sealed class StatusRecorder : Behaviour
    {
        public List<string> record = new();
        public (float gap, float range)? attackBegan;
        BotManager? bot;

        protected override void Update()
        {
            bot ??= GetComponent<BotManager>();
            if (bot == null || (record.Count > 0 && record[^1] == bot.status)) return;
            record.Add(bot.status);
            if (bot.status == BotManager.StatusAttacking && attackBegan == null && bot.CurrentTarget is { } target)
                attackBegan = (Utils.ClosestDistance(GetComponent<Player>()!, target), bot.CachedAttackDistance);
        }
    }
}
