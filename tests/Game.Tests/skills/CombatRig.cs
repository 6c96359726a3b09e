using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Entities;
using Zav.Game.Tests.Players;

namespace Zav.Game.Tests.SkillTests;

/// <summary>
/// A headless server with the shipped content and a client on the sea rig's memory hub sailing a starter captain
/// (30 fitted 40-calibre cannons on Ship1, the class's skills and starting items); NPC ships,
/// monsters and more captains with combat components to shoot at. The log lines of the server
/// world are kept.
/// </summary>
sealed class CombatRig : IDisposable
{
    static readonly Lazy<ObjectTemplate> captain = new(() => PlayerTemplate.Build<PlayerSkills, TestShipMovement>(
        PlayerTemplate.StarterClass ?? throw new InvalidOperationException("no Player class"), "CombatTest Captain"));

    public static ObjectTemplate Captain => captain.Value;
    public static readonly ObjectTemplate NpcShip = EntityTemplates.Of<NPCShip>("CombatNpcShip", EntityType.NPCShip, more: root =>
    {
        root.AddComponent<Combat>();
        root.GetComponent<NPCShip>()!.skills = root.AddComponent<PlayerTestSkills>();
    });
    public static readonly ObjectTemplate Monster = EntityTemplates.Of<Monster>("CombatMonster", more: root => root.AddComponent<Combat>());

    public EntityNetRig Net { get; }
    public Player Ship { get; }

    public CombatRig(bool headlessClient = true)
    {
        Net = new EntityNetRig(1, headlessClient, [.. EntityTemplates.All, Captain, NpcShip, Monster]);
        Net.OnServer(() => NavMesh.AddNavMeshData(NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(-200, -200, 200, 200), new NavMeshBuildSettings())));
        Player? owned = null;
        Net.OnServer(() =>
        {
            var server = NetworkServer.For(Net.Server);
            owned = NewCaptain("Anne", Vector3.Zero);
            Assert.True(server.ReplacePlayerForConnection(server.connections.Values.Single(), owned.SceneObject));
        });
        Ship = owned!;
        Assert.True(Net.RunUntil(() => Net.OnClient<Player>(Ship) is { isLocalPlayer: true }), "the client did not get its ship");
    }

    /// <summary>The server world's log lines.</summary>
    public IEnumerable<string> Lines => Net.Lines(Net.Server);

    /// <summary>Server: a new starter captain (not spawned) with the starting cannons fitted.</summary>
    public Player NewCaptain(string name, Vector3 position)
    {
        var obj = Captain.Instantiate(position, Quaternion.Identity);
        obj.Name = name;
        var player = obj.GetComponent<Player>()!;
        PlayerTemplate.FillNewCharacter(player, PlayerTemplate.StarterClass!);
        player.playerEquipment!.InitializeCannons(legacy: false);
        player.health!.current = player.health.max;
        player.lastCombatTime = -10;
        return player;
    }

    /// <summary>A spawned captain of another account at x, observed by the client.</summary>
    public Player SpawnCaptain(string name, float x)
    {
        Player? other = null;
        Net.OnServer(() =>
        {
            other = NewCaptain(name, new Vector3(x, 0, 0));
            Assert.True(NetworkServer.For(Net.Server).Spawn(other.SceneObject));
        });
        Assert.True(Net.RunUntil(() => Net.OnClient<Player>(other!) != null));
        return other!;
    }

    public T SpawnTarget<T>(ObjectTemplate template, float x, int health = 10_000) where T : Entity
    {
        var target = Net.Spawn<T>(template, e => { e.health!.baseHealth = new LinearInt(health, 0); }, x);
        Net.OnServer(() => target.health!.current = health);
        Assert.True(Net.RunUntil(() => Net.OnClient<T>(target) != null));
        return target;
    }

    public Combat CombatOf(Entity entity) => entity.GetComponent<Combat>()!;

    /// <summary>The reports the client's copy of the victim receives, in order.</summary>
    public List<(int amount, DamageType type)> Reports(Entity victim)
    {
        var reports = new List<(int, DamageType)>();
        Net.OnClient<Combat>(victim)!.onClientReceivedDamage.AddListener((amount, type) => { lock (reports) reports.Add((amount, type)); });
        return reports;
    }

    public int Count(Player player, string itemName)
    {
        var total = 0;
        foreach (var slot in player.inventory!.slots)
            if (slot.amount > 0 && slot.item.name == itemName) total += slot.amount;
        return total;
    }

    public void SetSkillLevel(Player player, string skillName, int level)
    {
        var index = player.skills!.GetSkillIndexByName(skillName);
        var skill = player.skills.skills[index];
        skill.level = level;
        player.skills.skills[index] = skill;
    }

    public void Dispose() => Net.Dispose();
}
