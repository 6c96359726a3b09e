using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Players;

/// <summary>
/// Builds a captain's ship object template from a player class's data: identity, level, energies,
/// experience, combat, skills, inventory, equipment, attributes, premium bonuses, the quest journal, the premium balance, the
/// agent with the ship's movement synchronisation and mover, the player entity, its fleet, rank and ranking-request
/// components and its map manager, the links for the world's notices and chat lines, the party and the looting,
/// crafting, the cauldron, the special map, the auction link, trade, the market, the NPC services, the pet and mount controls and the combat hull, each wired to its siblings. Later features add their
/// components to the template the same way.
/// </summary>
public static class PlayerTemplate
{
    public const string ClassName = "Player";
    public const string ClassPath = "Classes/" + ClassName;
    /// <summary>Least seconds between two movement intents, publish checks and snapshots of a ship.</summary>
    public const float ShipSyncIntervalSeconds = 0.1f;
    public const string HullName = "Hull";

    /// <summary>The "Player" class of the loaded content, or null when the content lacks it.</summary>
    public static PlayerClass? StarterClass => GameContent.Load<PlayerClass>(ClassPath);

    /// <summary>
    /// The template of a class, named after it: <typeparamref name="TSkills"/> is the captain's skills
    /// component and <typeparamref name="TMovement"/> the ship's mover.
    /// </summary>
    public static ObjectTemplate Build<TSkills, TMovement>(PlayerClass data, string? name = null, Action<SceneObject>? more = null)
        where TSkills : Model.Skills, new() where TMovement : Movement, new() => ObjectTemplate.Build(name ?? data.name, root =>
    {
        root.AddComponent<NetworkIdentity>();
        var level = root.AddComponent<Level>();
        var health = root.AddComponent<Health>();
        var mana = root.AddComponent<Mana>();
        var experience = root.AddComponent<PlayerExperience>();
        var combat = root.AddComponent<Combat>();
        var skills = root.AddComponent<TSkills>();
        var inventory = root.AddComponent<PlayerInventory>();
        var equipment = root.AddComponent<PlayerEquipment>();
        var strength = root.AddComponent<Strength>();
        var intelligence = root.AddComponent<Intelligence>();
        var premium = root.AddComponent<PlayerPremiumBonuses>();
        var quests = root.AddComponent<PlayerQuests>();
        var itemMall = root.AddComponent<Economy.PlayerItemMall>();
        var onMesh = typeof(NavMeshMovement).IsAssignableFrom(typeof(TMovement));
        var agent = onMesh ? root.AddComponent<NavMeshAgent>() : null;
        // Above the mover, so its frame step runs first.
        var sync = onMesh ? root.AddComponent<NetworkNavMeshAgentRubberbanding>() : null;
        if (!onMesh) AddCharacterController(root);
        var movement = root.AddComponent<TMovement>();
        var player = root.AddComponent<Player>();
        var fleet = root.AddComponent<Social.PlayerGuild>();
        root.AddComponent<Worlds.PlayerSystemLink>();
        var chat = root.AddComponent<Social.PlayerChat>();
        var ranked = root.AddComponent<Social.PlayerRanked>();
        var party = root.AddComponent<Social.PlayerParty>();
        var looting = root.AddComponent<Economy.PlayerLooting>();
        // Before the cauldron: the ranking cache is cleared at login before the cauldron asks for the preload.
        var rankingRequest = root.AddComponent<Social.PlayerRankingRequest>();
        var crafting = root.AddComponent<PlayerCrafting>();
        var boiler = root.AddComponent<PlayerDodurBoiler>();
        var specialMaps = root.AddComponent<Worlds.PlayerSpecialMaps>();
        var auctions = root.AddComponent<Economy.PlayerAuctionRequest>();
        var skillbar = root.AddComponent<Skills.PlayerSkillbar>();
        var tabTargeting = root.AddComponent<Skills.PlayerTabTargeting>();
        var trading = root.AddComponent<Economy.PlayerTrading>();
        var market = root.AddComponent<Economy.PlayerMarket>();
        var npcTrading = root.AddComponent<Economy.PlayerNpcTrading>();
        var npcRevive = root.AddComponent<Economy.PlayerNpcRevive>();
        var npcTeleport = root.AddComponent<Economy.PlayerNpcTeleport>();
        root.AddComponent<UI.PlayerIndicator>();
        var petControl = root.AddComponent<PlayerPetControl>();
        var mountControl = root.AddComponent<PlayerMountControl>();

        health.level = mana.level = experience.level = level;
        mana.health = health;
        strength.level = intelligence.level = level;
        strength.health = intelligence.health = health;
        combat.level = level;
        combat.entity = player;
        skills.entity = player;
        skills.health = health;
        skills.mana = mana;
        skills.skillTemplates = data.skillTemplates;
        inventory.player = player;
        inventory.size = data.inventorySize;
        inventory.defaultItems = data.defaultItems;
        equipment.player = player;
        equipment.inventory = inventory;
        equipment.slotInfo = data.slotInfo;
        if (skills is Skills.PlayerSkills playerSkills) playerSkills.ConfigureFrom(data.skillTemplates);
        if (movement is NavMeshMovement navMeshMovement) navMeshMovement.agent = agent;
        if (sync != null)
        {
            sync.agent = agent;
            sync.player = player;
            sync.syncInterval = ShipSyncIntervalSeconds;
        }
        if (movement is PlayerCharacterControllerMovement steered)
        {
            steered.player = player;
            steered.health = health;
            steered.combat = combat;
            steered.controller = root.GetComponent<Engine.Physics.CharacterController>();
            steered.networkTransform = root.GetComponent<NetworkTransform>();
            steered.syncInterval = ShipSyncIntervalSeconds;
        }
        if (movement is PlayerNavMeshMovement shipMovement)
        {
            shipMovement.player = player;
            shipMovement.rubberbanding = sync;
        }

        player.type = EntityType.Ship;
        player.className = data.name;
        player.level = level;
        player.health = health;
        player.mana = mana;
        player.experience = experience;
        player.skills = skills;
        player.inventory = inventory;
        player.equipment = equipment;
        player.strength = strength;
        player.intelligence = intelligence;
        player.premiumBonuses = premium;
        player.quests = quests;
        quests.player = player;
        quests.inventory = inventory;
        player.itemMall = itemMall;
        itemMall.player = player;
        player.movement = movement;
        player.guild = fleet;
        fleet.player = player;
        ranked.player = player;
        player.party = party;
        party.player = player;
        player.chat = chat;
        chat.player = player;
        chat.guild = fleet;
        chat.party = party;
        looting.player = player;
        looting.inventory = inventory;
        looting.party = party;
        crafting.player = boiler.player = player;
        crafting.inventory = boiler.inventory = inventory;
        boiler.rewards = data.boilerRewards;
        rankingRequest.player = player;
        rankingRequest.ranked = ranked;
        player.specialMaps = specialMaps;
        specialMaps.player = player;
        specialMaps.map = data.specialMap;
        auctions.player = player;
        player.skillbar = skillbar;
        skillbar.player = tabTargeting.player = player;
        skillbar.inventory = inventory;
        skillbar.equipment = equipment;
        skillbar.skills = skills as Skills.PlayerSkills;
        trading.player = market.player = npcTrading.player = npcRevive.player = npcTeleport.player = player;
        trading.inventory = market.inventory = npcTrading.inventory = inventory;
        market.itemMall = itemMall;
        market.marketConfig = GameContent.Load<ScriptableMarket>(Economy.PlayerMarket.CatalogPath);
        premium.bonusItems = ScriptableItem.All.Values.OfType<ScriptableBonusItem>().ToList();
        player.petControl = petControl;
        player.mountControl = mountControl;
        petControl.player = mountControl.player = player;
        petControl.inventory = mountControl.inventory = inventory;
        UI.PlayerOverhead.AddTo(root, player, ranked);
        Worlds.Mapping.MapManager.AddTo(root, player);
        player.entityCollider = AddHull(root, data.colliderRadius);
        more?.Invoke(root);
        root.GetComponent<PlayerNavMeshMovement>()?.ValidateComponentOrder();
    });

    /// <summary>
    /// The ship's combat hull: a trigger sphere on the "Player" layer, on a child under the ship's
    /// kinematic body, that touches only the "Monster" layer. The aggro areas of monsters, NPC ships
    /// and towers notice the ship through it, and distances to the ship are measured to it. The map
    /// triggers keep seeing the ship through its map hull alone, so none of them is entered twice.
    /// </summary>
    static SphereCollider AddHull(SceneObject root, float radius)
    {
        var hull = ObjectTemplate.AddChild(root, HullName);
        hull.Layer = Layers.NameToLayer("Player");
        var sphere = hull.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        sphere.ExcludeLayers = ~Layers.GetMask("Monster");
        return sphere;
    }

    /// <summary>
    /// The capsule the directly steered ship moves as, and its pose sent by the owner. Its radius
    /// is an eighth of its height, so that the capsule shrunk to a quarter (swimming, sunk) still
    /// stands on its foot.
    /// </summary>
    static void AddCharacterController(SceneObject root)
    {
        var controller = root.AddComponent<Engine.Physics.CharacterController>();
        controller.Radius = 0.25f;
        controller.Height = 2;
        controller.Center = new System.Numerics.Vector3(0, 1, 0);
        var transform = root.AddComponent<NetworkTransform>();
        transform.syncDirection = SyncDirection.ClientToServer;
    }

    /// <summary>A new character's skills, inventory and equipment from its class (the store fills a loaded one instead).</summary>
    public static void FillNewCharacter(Player player, PlayerClass data)
    {
        if (player.skills != null)
        {
            player.skills.skills.Clear();
            foreach (var definition in data.skillTemplates) player.skills.skills.Add(new Skill(definition));
        }
        player.inventory?.FillWithDefaultItems();
        player.playerEquipment?.FillWithDefaultItems();
    }
}
