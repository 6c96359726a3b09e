using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Tests.Npc;

namespace Zav.Game.Tests.Economy;

/// <summary>Monster definitions of the reward tests: skill-less, still, without defense; a spawn adjusts them further.</summary>
static class EconomyMonsters
{
    static ObjectTemplate Define(string name, int health, Action<ScriptableMonster> adjust)
    {
        var definition = Asset.Create<ScriptableMonster>(name);
        definition.moveProbability = 0;
        definition.health = new LinearInt(health, 0);
        definition.defense = new LinearInt(0, 0);
        definition.aggroRadius = 1;
        definition.deathTime = 0.2f;
        definition.respawnTime = 0.2f;
        adjust(definition);
        return NpcRig.Register(definition);
    }

    /// <summary>An economy monster of 400 health: 1000 gold, 40 experience, 8 skill experience, no pearls.</summary>
    public static readonly Lazy<ObjectTemplate> Pool = new(() => Define("EconTest Npc", 400, m =>
    {
        m.fixedGoldReward = 1000;
        m.rewardExperience = 40;
        m.rewardSkillExperience = 8;
    }));

    /// <summary>An NPC ship of 5000 health named as an admiral (it pays like one once it is paid by damage).</summary>
    public static readonly Lazy<ObjectTemplate> Admiral = new(() => Define("Adm EconTest", 5000, m =>
    {
        m.type = EntityType.NPCShip;
        m.rewardExperience = 100;
        m.rewardSkillExperience = 50;
        m.fixedGoldReward = 999;
    }));

    /// <summary>A tower-type monster of 200 health, which the pooled economy does not pay: 20 loot gold, 25 experience, 10 skill experience.</summary>
    public static readonly Lazy<ObjectTemplate> Tower = new(() => Define("EconTest Tower", 200, m =>
    {
        m.type = EntityType.Tower;
        m.lootGoldMin = m.lootGoldMax = 20;
        m.rewardExperience = 25;
        m.rewardSkillExperience = 10;
    }));

    public static ObjectTemplate[] All => [Pool.Value, Admiral.Value, Tower.Value];
}
