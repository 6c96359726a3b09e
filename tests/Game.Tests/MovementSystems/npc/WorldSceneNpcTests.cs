/*
 * Loads the world scene without calling StartServer, then reads the managers' singletons inside
 * the entered world to check how the scene has set them up.
 */
using Zav.Game.MovementSystems;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Tests.Database;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Npc;

/// <summary>What the server's world scene gives the monsters: their templates to spawn, the notices and the admirals.</summary>
public sealed class WorldSceneNpcTests
{
    [Fact]
    public void The_server_scene_spawns_the_shipped_monsters_and_runs_the_notices_and_the_shipped_admirals()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        using var scope = t.World.Enter();
        var manager = NetworkManagerMMO.singleton!;
        Assert.All(ScriptableMonster.Templates, template => Assert.Contains(template, manager.spawnPrefabs));
        Assert.NotNull(ServerMessageManager.singleton);
        // Assert.Single returns the one config it finds, so a second admiral fails here before the
        // values are compared.
        var config = Assert.Single(AdmiralManager.singleton!.admiralConfigs);
        Assert.Equal(("Map 1-1", "Ghost Ship", "Adm Leviathan", 0), (config.mapName, config.requiredMonsterPrefab!.Name, config.bossPrefab!.Name, config.currentKills));
    }
}
