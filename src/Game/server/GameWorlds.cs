using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;

namespace Zav.Game.Server;

/// <summary>
/// Makes the worlds of the three modes: the headless dedicated server, the client, and the host
/// (server and local client roles in one world).
/// </summary>
public static class GameWorlds
{
    public const string WorldSceneName = "World";
    /// <summary>The UDP port the server listens on (a deployment setting; 0 picks a free port).</summary>
    public const string ServerPortVariable = "ZAV_SERVER_PORT";

    public static World CreateServer(WorldOptions? options = null)
    {
        var world = new World((options ?? new WorldOptions()) with { Name = options?.Name ?? "server", Headless = true });
        world.IsServer = true;
        world.CarriesServer = true;
        RegisterScenes(world);
        return world;
    }

    public static World CreateClient(WorldOptions? options = null)
    {
        var world = new World((options ?? new WorldOptions()) with { Name = options?.Name ?? "client" });
        world.IsClient = true;
        RegisterScenes(world);
        return world;
    }

    public static World CreateHost(WorldOptions? options = null)
    {
        var world = new World((options ?? new WorldOptions()) with { Name = options?.Name ?? "host" });
        world.IsServer = true;
        world.CarriesServer = true;
        world.IsClient = true;
        RegisterScenes(world);
        return world;
    }

    static void RegisterScenes(World world)
    {
        GameModelStartup.Initialize(world);
        world.RegisterScene(WorldSceneName, BuildWorldScene);
    }

    /// <summary>
    /// The world scene: the sea maps with the instance templates and their portals, the network
    /// manager with the templates of the player classes, monsters, pets and mounts, towers, service NPCs, reward
    /// chests, capture objects and networked skill effects, the family start positions inside "Map Start", the quest
    /// locations, the service NPCs' teleport destinations and the rank and family assets in every
    /// program; the store, the level manager with the promotion quests, the server's notices, the
    /// admirals, the islands, the auction house, the web-shop sync, the capture manager and the
    /// spawn of the service NPCs and chests at the server's start only where a server runs (a
    /// client never opens the store); the path-search budget everywhere and the NPC population on
    /// a server.
    /// </summary>
    static void BuildWorldScene(World world)
    {
        var sea = Worlds.Mapping.SeaWorldBuilder.Build(world);
        Worlds.InstanceSceneBuilder.Build(world, sea);
        new SceneObject("NavMeshPathfinding").AddComponent<MovementSystems.NavMeshPathfindingIterationsPerFrame>();
        var managerObject = new SceneObject("NetworkManager");
        // Inactive until configured: the manager collects its player classes when it wakes.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<NetworkManagerMMO>();
        manager.authenticator = managerObject.AddComponent<Auth.NetworkAuthenticatorMMO>();
        if (PlayerClassTemplates.Starter is { } ship) manager.spawnPrefabs.Add(ship);
        else Log.Error($"[NetworkStartup] The content has no \"{Players.PlayerTemplate.ClassPath}\" class; no captain can be created or loaded.");
        if (PlayerClassTemplates.Steered is { } steered) manager.spawnPrefabs.Add(steered);
        manager.spawnPrefabs.AddRange(MovementSystems.ScriptableMonster.Templates);
        manager.spawnPrefabs.AddRange(MovementSystems.ScriptableCompanion.Templates);
        manager.spawnPrefabs.AddRange(Worlds.ScriptableIslandTower.Templates);
        manager.spawnPrefabs.AddRange(Worlds.ScriptableNpc.Templates);
        manager.spawnPrefabs.AddRange(Worlds.ScriptableRewardChest.Templates);
        manager.spawnPrefabs.AddRange(Worlds.ScriptableCaptureObject.Templates);
        manager.spawnPrefabs.AddRange(Skills.SkillEffectTemplates.Templates);
        managerObject.SetActive(true);
        FamilyStartPositions.Build(manager, sea.StartMap);
        Worlds.ScriptableQuestLocation.BuildAll(sea.Maps);
        Worlds.ScriptableNpc.BuildTeleportDestinations(sea.Maps);
        new SceneObject("Ranked").AddComponent<Social.Ranked>().rankDataList = Social.RankingSnapshot.RankDataList.ToList();
        if (!world.IsHeadless) SkillEffects.IslandShoreAccents.Bootstrap();
        if (!world.IsServer) return;
        manager.onStartServer += () => Worlds.ScriptableNpc.SpawnAll(sea.Maps);
        manager.onStartServer += () => Worlds.ScriptableRewardChest.SpawnAll(sea.Maps);
        if (Worlds.ScriptableCaptureSpawns.BuildManager(sea.Maps) is { } captures) manager.onStartServer += captures.OnServerStarted;
        new SceneObject("ServerUpdateScheduler").AddComponent<ServerUpdateScheduler>();
        new SceneObject("Database").AddComponent<Database.Database>();
        new SceneObject("LevelManager").AddComponent<LevelManager>().levelUpRequirements = ScriptableLevelUpRequirements.FromContent();
        new SceneObject("ServerMessageManager").AddComponent<Social.ServerMessageManager>();
        new SceneObject("AdmiralManager").AddComponent<Worlds.AdmiralManager>().LoadConfigsFromContent();
        new SceneObject("IslandManager").AddComponent<Worlds.IslandManager>().LoadIslandsFromContent();
        new SceneObject("MobManager").AddComponent<Worlds.MobManager>().LoadConfigsFromContent(sea);
        new SceneObject("AuctionManager").AddComponent<Economy.AuctionManager>().LoadSettingsFromContent();
        var webMarket = new SceneObject("WebMarketSync").AddComponent<Economy.WebMarketSync>();
        manager.onStartServer += webMarket.Begin;
        manager.onStopServer += webMarket.End;
        var feedback = new SceneObject("FeedbackInbox").AddComponent<Ops.FeedbackInbox>();
        manager.onStartServer += feedback.Begin;
        manager.onStopServer += feedback.End;
    }

    /// <summary>
    /// Starts the server role of a world whose scene is loaded, on the manager's port or the given
    /// one (0 picks a free port); with <paramref name="host"/> the local client role too.
    /// False when the port could not be opened.
    /// </summary>
    public static bool StartServer(World world, int? port = null, bool host = false)
    {
        using var scope = world.Enter();
        if (Ops.SpecialMapLoadTest.Refuses(world))
        {
            Log.Error("[Server] a special-map load test was requested but is not active; the server does not start");
            return false;
        }
        var manager = NetworkManagerMMO.singleton ?? throw new InvalidOperationException("[Server] the world scene has no NetworkManagerMMO");
        manager.port = port ?? Settings.EnvInt(ServerPortVariable, manager.port);
        ServerConnectionLimits.Apply(manager, CommandLine.Args);
        return host ? manager.StartHost() : manager.StartServer();
    }

    /// <summary>Stops the server role: the final save runs once and the store stays open until the world quits.</summary>
    public static void StopServer(World world)
    {
        using var scope = world.Enter();
        NetworkManagerMMO.singleton?.StopServer();
    }
}
