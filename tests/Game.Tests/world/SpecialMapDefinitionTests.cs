/*
 * Checks special map definitions without a running server. Definition builds a valid ten-wave map
 * around the shipped Storm Pass area and applies one named change, and the theory compares the
 * error text that IsValid returns. Cases that break two rules at once pin the order of the checks:
 * entry setup, then wave count, then wave pools. The remaining tests cover the position of each
 * copy and the values of the map that the starter class carries.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>The checks of a special map's definition, in their order, the layout of its copies and the shipped "Fırtına Geçidi".</summary>
public sealed class SpecialMapDefinitionTests
{
    const string Entry = SpecialMapDefinition.EntrySetupError;
    const string Count = SpecialMapDefinition.WaveCountError;
    const string Pools = SpecialMapDefinition.WavePoolError;

    /// <summary>
    /// Registered under its name, so a wave can refer to it and the lookup succeeds; it is built
    /// with nothing added, which leaves it without a network identity. Lazy keeps the registration
    /// to a single run, although the test class is created anew for each case.
    /// </summary>
    static readonly Lazy<ObjectTemplate> PlainRock = new(() =>
    {
        var template = ObjectTemplate.Build("SpecialMapDefinitionTests Plain Rock", _ => { });
        ObjectTemplates.Register(template);
        return template;
    });

    static ScriptableInstance StormPass => ScriptableInstance.All.Single(a => a.name == "Storm Pass");

    /// <summary>
    /// Without names the pool holds just "Storm Sloop". Null entries and empty pools cannot be made
    /// this way, so those cases set npcPool directly.
    /// </summary>
    static SpecialMapWave Wave(int count, params string[] pool) =>
        new() { npcCount = count, npcPool = (pool.Length == 0 ? ["Storm Sloop"] : pool).Select(n => new ObjectTemplateReference(n)).ToArray() };

    static SpecialMapWave[] Waves(params int[] counts) => counts.Select(c => Wave(c)).ToArray();

    /// <summary>
    /// A change that matches no case, such as "valid", leaves the definition untouched, so a new
    /// row in the theory needs its own case here under exactly the same text.
    /// </summary>
    static SpecialMapDefinition Definition(string change)
    {
        var definition = Asset.Create<SpecialMapDefinition>("Test Pass");
        definition.fragment = Asset.Create<MapFragmentItem>("Test Fragment");
        definition.template = StormPass;
        definition.waves = Waves(1, 2, 3, 4, 5, 6, 7, 8, 9, 10);
        switch (change)
        {
            case "no fragment": definition.fragment = null; break;
            case "no fragments required": definition.requiredFragments = 0; break;
            case "no template": definition.template = null; break;
            case "a template without entry": definition.template = Area(withEntry: false, islandsCoverAll: false); break;
            case "a template without ground": definition.template = Area(withEntry: true, islandsCoverAll: true); break;
            // Breaks the entry setup and the wave count together; the entry error is expected,
            // which shows that it is checked first.
            case "no fragment and nine waves": definition.fragment = null; definition.waves = Waves(1, 2, 3, 4, 5, 6, 7, 8, 9); break;
            case "nine waves": definition.waves = Waves(1, 2, 3, 4, 5, 6, 7, 8, 9); break;
            case "eleven waves": definition.waves = Waves(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11); break;
            case "no waves": definition.waves = null!; break;
            // Wrong in number and not rising either; the count error is expected, so the number of
            // waves is checked before their contents.
            case "nine waves of equal counts": definition.waves = Waves(3, 3, 3, 3, 3, 3, 3, 3, 3); break;
            // Ten waves, so the count passes, but the second wave repeats the 3 of the first:
            // counts must rise strictly.
            case "counts 3, 3, 4": definition.waves = Waves(3, 3, 4, 5, 6, 7, 8, 9, 10, 11); break;
            case "a first wave of none": definition.waves = Waves(0, 2, 3, 4, 5, 6, 7, 8, 9, 10); break;
            case "a last wave of 200": definition.waves = Waves(1, 2, 3, 4, 5, 6, 7, 8, 9, 200); break;
            // 200 is the largest count allowed in a wave, so this case fails by one while the one
            // above passes.
            case "a last wave of 201": definition.waves = Waves(1, 2, 3, 4, 5, 6, 7, 8, 9, 201); break;
            case "a missing wave": definition.waves[4] = null; break;
            case "an empty pool": definition.waves[7]!.npcPool = []; break;
            case "a missing pool entry": definition.waves[2]!.npcPool = [null]; break;
            // One unknown name fails the wave even beside a known one. The count stays 3 so that
            // the sequence still rises and the pool alone is at fault.
            case "an unknown npc": definition.waves[2] = Wave(3, "Storm Sloop", "No Such Ship"); break;
            case "an npc without network identity": definition.waves[9] = Wave(10, PlainRock.Value.Name); break;
        }
        return definition;
    }

    /// <summary>
    /// The island outline measures 120 by 120 against an area of 100 by 100, so it reaches past the
    /// edges and leaves nothing uncovered.
    /// </summary>
    static ScriptableInstance Area(bool withEntry, bool islandsCoverAll)
    {
        var area = Asset.Create<ScriptableInstance>("Test Area");
        area.size = new SeaPoint(100, 100);
        if (withEntry) area.entry = new InstancePlace();
        if (islandsCoverAll)
            area.islands.Add(new SeaMapIsland { name = "All land", outline = [new(-60, -60), new(60, -60), new(60, 60), new(-60, 60)] });
        return area;
    }

    [Theory]
    [InlineData("valid", "")]
    [InlineData("no fragment", Entry)]
    [InlineData("no fragments required", Entry)]
    [InlineData("no template", Entry)]
    [InlineData("a template without entry", Entry)]
    [InlineData("a template without ground", Entry)]
    [InlineData("no fragment and nine waves", Entry)]
    [InlineData("nine waves", Count)]
    [InlineData("eleven waves", Count)]
    [InlineData("no waves", Count)]
    [InlineData("nine waves of equal counts", Count)]
    [InlineData("counts 3, 3, 4", Pools)]
    [InlineData("a first wave of none", Pools)]
    [InlineData("a last wave of 200", "")]
    [InlineData("a last wave of 201", Pools)]
    [InlineData("a missing wave", Pools)]
    [InlineData("an empty pool", Pools)]
    [InlineData("a missing pool entry", Pools)]
    [InlineData("an unknown npc", Pools)]
    [InlineData("an npc without network identity", Pools)]
    public void The_first_failing_check_gives_its_text(string change, string error)
    {
        // The flag is true exactly when the error text is empty, so one string per row describes
        // both parts of the result.
        Assert.Equal((error.Length == 0, error), Definition(change).IsValid());
    }

    /// <summary>
    /// The offset is the key times the spacing, with the spacing raised to 200 when smaller: 150
    /// with key 3 gives 3 × 200 = 600, while 250 with key 2 gives 500. X and height do not depend
    /// on the key.
    /// </summary>
    [Theory]
    [InlineData(150f, 1, 200f)]
    [InlineData(150f, 3, 600f)]
    [InlineData(200f, 2, 400f)]
    [InlineData(250f, 2, 500f)]
    public void Copies_lie_along_z_from_the_origin_at_least_200_apart(float spacing, int key, float z)
    {
        var definition = Definition("valid");
        definition.instanceSpacing = spacing;
        Assert.Equal(new Vector3(2000, 3.7f, 2000 + z), definition.CopyPosition(key));
    }

    [Fact]
    public void The_player_class_opens_the_storm_pass_with_30_fragments_over_ten_rising_waves_of_starter_ships()
    {
        var definition = PlayerTemplate.StarterClass!.specialMap!;
        // The asset name is plain ASCII and differs from the display name below; the run's stored
        // progress row carries this one.
        Assert.Equal("Firtina Gecidi", definition.name);
        Assert.Equal("Fırtına Geçidi", definition.displayName);
        Assert.Equal("Storm Fragment", definition.fragment!.name);
        Assert.Equal(30, definition.requiredFragments);
        Assert.Equal((true, ""), definition.IsValid());
        // The second argument of Range is a length, so this expects the counts 1 to 10, one more
        // ship in each wave.
        Assert.Equal(Enumerable.Range(1, 10), definition.waves.Select(w => w!.npcCount));
        Assert.All(definition.waves, w => Assert.Equal(["Storm Sloop"], w!.npcPool.Select(p => p!.Name)));
        Assert.Equal(EntityType.NPCShip, GameContent.Current.OfType<Game.MovementSystems.ScriptableMonster>().Single(m => m.name == "Storm Sloop").type);
        Assert.Same(StormPass, definition.template);
        Assert.Equal(25000, definition.guaranteedGold);
        Assert.Equal(["Powder", "Shield", "Castle Token", "Cannon50"], definition.rewards.Select(r => r.item!.name));
        // Index 3 is "Cannon50" in the list above, so reordering the rewards breaks this line as
        // well.
        Assert.Equal(50, Assert.IsType<CannonItem>(definition.rewards[3].item).calibre);
        // The height is 0 here but 3.7 for a freshly created definition, so it belongs to the
        // definition and is not a constant of CopyPosition.
        Assert.Equal(new Vector3(2000, 0, 2250), definition.CopyPosition(1));
        // The class data and the component on the starter template must lead to the same asset
        // object, not merely to equal values.
        Assert.Same(definition, PlayerClassTemplates.Starter!.GetComponent<PlayerSpecialMaps>()!.map);
    }
}
