/*
 * Hosts the game world that the bots load. The constructor sets the connection limits, starts the
 * world and ticks it itself until its systems are ready, then places the NPC ships, records the
 * port and layout the bots need, and only then hands the world to the frame thread. StopTicking
 * ends that thread so that DamagedNpcShips counts in a world standing still, and Dispose shuts the
 * server down and deletes its folder.
 */
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Hosting;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Game.MovementSystems;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Skills;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Benchmarks;

/// <summary>
/// The soak's server: the shipped world on a loopback port in a thread of its own at 30 Hz, with
/// its performance observer writing "zav-performance.json" as a dedicated server does, and the
/// NPC ships of the soak spread over "Map Start".
/// </summary>
sealed class SoakServer : IDisposable
{
    public const int TickRate = 30;
    const float SeaMargin = 20;
    const double ReadyPatienceSeconds = 120;

    readonly string folder = Path.Combine(Path.GetTempPath(), "zav-bench-soak-" + Guid.NewGuid().ToString("N"));
    readonly CancellationTokenSource stop = new();
    readonly Thread frames;
    readonly World world;

    public SoakServer(int captains, int npcShips)
    {
        // Every captain comes from loopback, registering and signing in at once.
        var room = (captains + 16).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // With 250 captains room is 266, given to both the connection limit and the limit before
        // sign-in.
        CommandLine.Set([ServerConnectionLimits.MaxConnectionsOption + room, ServerConnectionLimits.PreSignInOption + room,
            ServerConnectionLimits.PerAddressOption + "0", ServerConnectionLimits.RegistrationsOption + "0"]);
        DedicatedServerAnimation.ResetStatics();
        DedicatedServerAnimation.Initialize();
        world = GameWorlds.CreateServer(new WorldOptions { Name = "bench-soak", Preferences = Preferences.InMemory(), DataPath = Path.Combine(folder, "data") });
        world.LoadScene(GameWorlds.WorldSceneName);
        using (world.Enter())
        {
            new SceneObject(ServerPerformanceTelemetry.ObjectName) { KeepAcrossSceneLoads = true }.AddComponent<ServerPerformanceTelemetry>();
            NetworkManagerMMO.singleton!.listenAddress = "127.0.0.1";
        }
        // Port 0 leaves the choice to the system; the real number is read from listenPort below.
        if (!GameWorlds.StartServer(world, port: 0)) throw new InvalidOperationException("the soak server did not start");
        var waited = Stopwatch.StartNew();
        // No frame thread runs yet, so the world is ticked here. The loop also ends when patience
        // runs out, hence the second check of Ready.
        while (!Ready() && waited.Elapsed.TotalSeconds < ReadyPatienceSeconds)
        {
            world.Tick();
            Thread.Sleep(1000 / TickRate);
        }
        if (!Ready()) throw new InvalidOperationException("the soak server did not get ready");
        using (world.Enter())
        {
            Port = NetworkServer.For(world).listenPort;
            Layout = Describe(PlaceNpcShips(npcShips));
        }
        frames = new Thread(() => FrameLoop.Run([world], () => TickRate, stop.Token)) { Name = "soak server" };
        frames.Start();
    }

    public int Port { get; }
    public SoakShipLayout Layout { get; }
    public string TelemetryPath => Path.Combine(world.LogsPath, ServerPerformanceTelemetry.FileName);

    bool Ready()
    {
        using (world.Enter()) return NetworkManagerMMO.singleton!.serverSystemsReady;
    }

    static Map StartMap(World world) =>
        world.Scene.FindObjectsOfType<Map>().First(MapLevelRules.IsStartMap);

    /// <summary>
    /// Spawns the ships and returns, for each asset id used, the index of the component that
    /// carries movement. The bots need it to find a ship's position in state messages.
    /// </summary>
    Dictionary<uint, byte> PlaceNpcShips(int count)
    {
        var map = StartMap(world);
        if (!map.TryGetBounds(out var bounds)) throw new InvalidOperationException("\"Map Start\" has no bounds");
        var definition = PlayerClassTemplates.Starter!.GetComponent<PlayerSpecialMaps>()!.map!;
        var templates = definition.waves.Where(w => w != null).SelectMany(w => w!.npcPool).Select(p => p?.Template).OfType<ObjectTemplate>().Distinct().ToList();
        // A fixed seed draws the same points in each run over the same bounds.
        var random = new Random(73);
        var assets = new Dictionary<uint, byte>();
        for (var placed = 0; placed < count;)
        {
            var point = new Vector3(Between(random, bounds.Min.X + SeaMargin, bounds.Max.X - SeaMargin), 0, Between(random, bounds.Min.Z + SeaMargin, bounds.Max.Z - SeaMargin));
            // A point that cannot be snapped to the nav mesh is drawn anew; placed grows only
            // after a spawn, so the loop ends with the full count.
            if (!map.TrySnapToNavMesh(point, 5, out var at)) continue;
            // Takes the templates in turn: with 3 of them, ships 0 to 4 get templates 0, 1, 2, 0,
            // 1.
            var template = templates[placed % templates.Count];
            var ship = template.Instantiate(at, Quaternion.Identity);
            ship.Name = template.Name;
            ship.GetComponent<Monster>()!.respawn = true;
            NetworkServer.For(world).Spawn(ship);
            assets[ship.GetComponent<NetworkIdentity>()!.assetId] = ship.GetComponent<NetworkNavMeshAgent>()!.ComponentIndex;
            placed++;
        }
        return assets;
    }

    static float Between(Random random, float low, float high) => low + random.NextSingle() * (high - low);

    SoakShipLayout Describe(Dictionary<uint, byte> npcAssets)
    {
        var ship = PlayerClassTemplates.Starter!;
        var map = StartMap(world);
        // The result can go unchecked, as PlaceNpcShips has already thrown if the map has no
        // bounds.
        map.TryGetBounds(out var bounds);
        byte IndexOf<T>() where T : NetworkBehaviour => ship.GetComponent<T>()!.ComponentIndex;
        var margin = new Vector3(SeaMargin, 0, SeaMargin);
        // AttackSkill 0 is the slot AttackRangeOf reads, so the range belongs to the skill the
        // bots use. The margin keeps their courses in the rectangle the NPC ships were drawn from.
        return new SoakShipLayout(NetworkAuthenticatorMMO.WireVersion, IndexOf<Player>(), IndexOf<PlayerSkills>(), IndexOf<NetworkNavMeshAgentRubberbanding>(),
            AttackSkill: 0, AttackRange: AttackRangeOf(ship), npcAssets, bounds.Min + margin, bounds.Max - margin);
    }

    // The nearer of the attack's two reaches (cannons at ships, the harpoon at monsters).
    static float AttackRangeOf(ObjectTemplate ship)
    {
        var attack = (TargetProjectileSkill)ship.GetComponent<PlayerSkills>()!.skillTemplates[0]!;
        return Math.Min(attack.castRange.Get(1), attack.harpoonCastRange.Get(1));
    }

    /// <summary>Stops the frames; the world stays to be counted until disposed.</summary>
    public void StopTicking()
    {
        // May run twice, once before the count and again from Dispose; the second Cancel and Join
        // return at once.
        stop.Cancel();
        frames.Join();
    }

    /// <summary>NPC ships below full health: those the captains' fire has reached (after <see cref="StopTicking"/>).</summary>
    public int DamagedNpcShips()
    {
        using (world.Enter()) return world.Scene.FindObjectsOfType<Monster>().Count(m => m.health is { } health && health.current < health.max);
    }

    public void Dispose()
    {
        // The frames must end before the world is stopped under them, and the folder goes last,
        // after the world has quit. If deleting it fails with an IOException, what remains is left
        // behind.
        StopTicking();
        GameWorlds.StopServer(world);
        world.Quit();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
