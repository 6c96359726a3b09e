using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Skills;

namespace Zav.Game.Tests.Npc;

/// <summary>Monster and NPC-ship definitions made in code from the shipped skills and items; none of them wanders.</summary>
static class TestMonsters
{
    static ObjectTemplate Define(string name, Action<ScriptableMonster> adjust)
    {
        var definition = Asset.Create<ScriptableMonster>(name);
        definition.moveProbability = 0;
        definition.health = new LinearInt(500, 0);
        definition.defense = new LinearInt(0, 0);
        adjust(definition);
        return NpcRig.Register(definition);
    }

    static ScriptableSkill[] Skills(params string[] names) => names.Select(n => ScriptableSkill.TryGetByName(n, out var s) ? s : throw new InvalidOperationException("no skill " + n)).ToArray();

    static ScriptableItem Item(string name) => ScriptableItem.TryGetByName(name, out var item) ? item : throw new InvalidOperationException("no item " + name);

    /// <summary>Bites (range 6) within an aggro sphere of radius 10.</summary>
    public static readonly Lazy<ObjectTemplate> Biter = new(() => Define("NpcTest Biter", m => m.skills = Skills("Bite")));

    /// <summary>Three skills with cooldowns of 3, 6 and 5 s, all in range at 8.</summary>
    public static readonly Lazy<ObjectTemplate> Rotator = new(() => Define("NpcTest Rotator", m => m.skills = Skills("Tentacle Lash", "Crushing Grip", "Ink Jet")));

    public static readonly Lazy<ObjectTemplate> Skilless = new(() => Define("NpcTest Skilless", _ => { }));

    /// <summary>A tower-type monster, paid by the classic reward: gold exactly 5 and four drops that always fall.</summary>
    public static readonly Lazy<ObjectTemplate> Tower = new(() => Define("NpcTest Tower", m =>
    {
        m.type = EntityType.Tower;
        m.skills = Skills("Bite");
        m.lootGoldMin = m.lootGoldMax = 5;
        m.rewardExperience = 40;
        m.dropChances =
        [
            new ItemDropChance { item = Item("Health Potion"), probability = 1 },
            new ItemDropChance { item = Item("cannonball_hollow"), probability = 1 },
            new ItemDropChance { item = Item("Health Potion"), probability = 1 },
            new ItemDropChance { item = Item("Driftwood"), probability = 1 },
        ];
    }));

    /// <summary>A tower-type monster that also drops 3 premium coins.</summary>
    public static readonly Lazy<ObjectTemplate> CoinTower = new(() => Define("NpcTest CoinTower", m =>
    {
        m.type = EntityType.Tower;
        m.lootGoldMin = m.lootGoldMax = 5;
        m.lootCoinMin = m.lootCoinMax = 3;
        m.rewardExperience = 40;
    }));

    /// <summary>An economy monster with the same loot table as the tower.</summary>
    public static readonly Lazy<ObjectTemplate> EconomyMonster = new(() => Define("NpcTest Economy", m =>
    {
        m.lootGoldMin = m.lootGoldMax = 5;
        m.rewardExperience = 40;
        m.dropChances = [new ItemDropChance { item = Item("Health Potion"), probability = 1 }];
    }));

    public static readonly Lazy<ObjectTemplate> PeacefulShip = new(() => Define("NpcTest Merchant", m =>
    {
        m.type = EntityType.NPCShip;
        m.aggressive = false;
        m.skills = Skills("Ghost Broadside");
    }));

    /// <summary>The NPC ship whose kills count toward the test admiral.</summary>
    public static readonly Lazy<ObjectTemplate> Sloop = new(() => Define("NpcTest Sloop", m =>
    {
        m.type = EntityType.NPCShip;
        m.health = new LinearInt(50, 0);
    }));

    public static readonly Lazy<ObjectTemplate> Admiral = new(() => Define("NpcTest Admiral", m =>
    {
        m.type = EntityType.NPCShip;
        m.health = new LinearInt(2000, 0);
        m.respawn = true;
        m.bossShipDesign = Item("Kraken Hunter");
    }));

    /// <summary>Registered by name but in no network manager's spawnables.</summary>
    public static readonly Lazy<ObjectTemplate> StrayAdmiral = new(() => Define("NpcTest Stray Admiral", m => m.type = EntityType.NPCShip));

    /// <summary>The templates every NPC test rig spawns (the stray admiral is left out on purpose).</summary>
    public static ObjectTemplate[] All => [Biter.Value, Rotator.Value, Skilless.Value, Tower.Value, CoinTower.Value, EconomyMonster.Value, PeacefulShip.Value, Sloop.Value, Admiral.Value];
}
