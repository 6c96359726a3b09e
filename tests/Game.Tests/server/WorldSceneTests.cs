/*
 * Checks what loading the world scene gives a server and a client, and how a manager picks its
 * player classes from its spawnable templates. No server is started and no frame is stepped: each
 * test prepares a world, enters it so that the manager's singleton and the navigation mesh resolve
 * to that world, and reads the result. The lists of classes and of networked components are
 * compared in order, not just by content.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Database;
using Zav.Game.Economy;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Skills;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Server;

/// <summary>What the world scene gives every program: the captain's class template and the starter sea with its family starts.</summary>
public sealed class WorldSceneTests
{
    [Fact]
    public void The_server_finds_the_player_class_and_a_start_position_on_the_sea_for_every_family()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        using var scope = t.World.Enter();
        var manager = NetworkManagerMMO.singleton!;

        Assert.Equal(["Player", "Corsair"], manager.playerClasses.Select(p => p.Name));
        var template = manager.playerClasses[0];
        var steered = manager.playerClasses[1];
        Assert.IsType<PlayerCharacterControllerMovement>(steered.movement);
        // The second class is steered by its player: it has no navigation agent, and its transform
        // is sent from client to server.
        Assert.Null(steered.GetComponent<NavMeshAgent>());
        Assert.Equal(SyncDirection.ClientToServer, steered.GetComponent<NetworkTransform>()!.syncDirection);
        // The class must be the same object as a spawnable entry, not merely one of the same name.
        Assert.Contains(manager.spawnPrefabs, p => p!.Root == template.SceneObject);
        Assert.IsType<PlayerNavMeshMovement>(template.movement);
        Assert.IsType<PlayerSkills>(template.skills);
        Assert.NotNull(template.GetComponent<PlayerItemMall>());

        // Projects with the starter class's own agent filter, so the starts are tested against the
        // mesh as that ship may use it.
        var filter = template.GetComponent<NavMeshAgent>()!.Filter;
        foreach (var (family, position) in FamilyStartPositions.Positions)
        {
            var start = manager.GetStartPositionFor("Player", family);
            Assert.Equal(position, start!.Position);
            Assert.Equal(family, start.SceneObject.GetComponent<StartPositionMarker>()!.familyNumber);
            Assert.True(PlayerSpawnPlacement.TryProject(position, filter, out var onMesh));
            // Exact equality means the start already lies on the mesh, so projecting moves it
            // neither sideways nor in height.
            Assert.Equal(position, onMesh);
        }
        // Also guards the loop above, which would pass without checking anything if the list were
        // empty.
        Assert.Equal([1, 2, 3], FamilyStartPositions.Positions.Select(s => s.familyNumber));
    }

    [Fact]
    public void A_client_sails_the_same_sea_and_knows_the_class_template()
    {
        var client = GameWorlds.CreateClient(new WorldOptions { Name = "world-scene-client-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        // No rig owns this client, so the finally block ends it even when a check fails; the scope
        // inside the try is left first.
        try
        {
            client.LoadScene(GameWorlds.WorldSceneName);
            using var scope = client.Enter();
            Assert.Equal(["Player", "Corsair"], NetworkManagerMMO.singleton!.playerClasses.Select(p => p.Name));
            // The small search radius and the exact comparison show that the point itself is on
            // the sea, not just near its edge.
            Assert.True(NavMesh.SamplePosition(new Vector3(12, 0, -40), out var hit, 0.1f, NavMesh.AllAreas));
            Assert.Equal(new Vector3(12, 0, -40), hit.Position);
        }
        finally { client.Quit(); }
    }

    [Fact]
    public void Player_classes_are_the_spawnable_templates_with_a_player_and_an_empty_entry_is_reported()
    {
        using var t = new StoreTestWorld();
        using var scope = t.World.Enter();
        var managerObject = new SceneObject("NetworkManager");
        // Kept inactive while the list is filled, so that activation finds all the entries in
        // place.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<NetworkManagerMMO>();
        var buoy = ObjectTemplate.Build("Buoy", root => root.AddComponent<Zav.Engine.Networking.NetworkIdentity>());
        // One entry for each case: the buoy has a network identity but no player and is left out,
        // the null at index 1 is reported by that index, and the starter is the one class that
        // remains.
        manager.spawnPrefabs.AddRange([buoy, null, PlayerClassTemplates.Starter]);
        managerObject.SetActive(true);

        Assert.Equal(["Player"], manager.playerClasses.Select(p => p.Name));
        Assert.Contains("[NetworkStartup] spawnPrefabs[1] is empty; repair the template registration in the world scene.", t.Errors);
    }

    /// <summary>A client finds the component of a remote call by its place in this list (the protocol page gives it).</summary>
    [Fact]
    public void The_player_ships_networked_components_are_in_the_order_the_protocol_page_lists()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        using var scope = t.World.Enter();
        var ship = NetworkManagerMMO.singleton!.playerClasses[0].GetComponent<Zav.Engine.Networking.NetworkIdentity>()!;
        // Positions count from 0, so Level is 0, Combat 4 and Player 15. A component added in the
        // middle shifts each one after it, and remote calls from a program with the old order
        // would then reach the wrong component. Only the first class is checked here.
        Assert.Equal(
            "Level Health Mana PlayerExperience Combat PlayerSkills PlayerInventory PlayerEquipment Strength Intelligence "
            + "PlayerPremiumBonuses PlayerQuests PlayerItemMall NetworkNavMeshAgentRubberbanding PlayerNavMeshMovement Player "
            + "PlayerGuild PlayerSystemLink PlayerChat PlayerRanked PlayerParty PlayerLooting PlayerRankingRequest PlayerCrafting "
            + "PlayerDodurBoiler PlayerSpecialMaps PlayerAuctionRequest PlayerSkillbar PlayerTabTargeting PlayerTrading PlayerMarket "
            + "PlayerNpcTrading PlayerNpcRevive PlayerNpcTeleport PlayerPetControl PlayerMountControl MapManager PlayerGameMasterTool",
            string.Join(" ", ship.NetworkBehaviours.Select(b => b.GetType().Name)));
    }
}
