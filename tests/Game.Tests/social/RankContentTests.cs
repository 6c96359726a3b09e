/*
 * Starts the scene's family component in a throwaway world and reads the tier look-ups of
 * RankingSnapshot straight from the active content folder. A test either takes the shipped folder
 * or writes its own fixture and activates it before the first look-up or world start, since both
 * read whatever content is active. The class sits in the shared content collection, so xUnit does
 * not run it in parallel with the collection's other classes. Each world is quit in a finally
 * block, which runs before the fixture folder is disposed.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Social;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Social;

/// <summary>The tier list and the scene's family list as the content folder gives them, the shipped one or a folder of our own.</summary>
[Collection(ContentCollection.Name)]
public class RankContentTests
{
    /// <summary>
    /// A given list is assigned before the single frame runs, so the component starts with it in
    /// place; with null it starts with its own default. The component is returned after that frame,
    /// when its families can be checked.
    /// </summary>
    static Ranked StartRanked(World world, List<PirateFamilyData>? assigned = null)
    {
        using (world.Enter())
        {
            var ranked = new SceneObject("Ranked").AddComponent<Ranked>();
            if (assigned != null) ranked.pirateFamilyDataList = assigned;
            world.RunFrames(1, 1.0 / 30);
            return ranked;
        }
    }

    /// <summary>
    /// The random suffix keeps world names apart, and the manual clock and in-memory preferences
    /// keep a run independent of real time and stored settings.
    /// </summary>
    static World NewWorld() => new(new WorldOptions { Name = "ranked-" + Guid.NewGuid().ToString("N"), Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });

    [Fact]
    public void The_scene_component_loads_the_shipped_families_in_number_order()
    {
        var world = NewWorld();
        try
        {
            var ranked = StartRanked(world);
            Assert.Equal([(1, "Crimson"), (2, "Armada"), (3, "Venom")], ranked.pirateFamilyDataList.Select(f => (f.familyNumber, f.familyName)));
            Assert.Null(ranked.FindFamily(9));
        }
        finally { world.Quit(); }
    }

    [Fact]
    public void Without_any_tier_or_family_asset_the_lookups_fall_back_and_the_scene_keeps_its_families()
    {
        using var content = new ContentFixtureFolder().Activate();
        // With no tiers at all, the highest rank is still 20, every name is the unknown one, and
        // index 3 of 150 drops to tier 1 because there are no shares to walk.
        Assert.Empty(RankingSnapshot.RankDataList);
        Assert.Equal(20, RankingSnapshot.HighestRank);
        Assert.Equal("Bilinmiyor", RankingSnapshot.RankName(20));
        Assert.Equal(1, RankingSnapshot.RankForIndex(3, 150, 10));

        var world = NewWorld();
        try
        {
            var assigned = Zav.Engine.Content.Asset.Create<PirateFamilyData>("Scene family");
            assigned.familyNumber = 4;
            var ranked = StartRanked(world, [assigned]);
            Assert.Same(assigned, Assert.Single(ranked.pirateFamilyDataList));
            Assert.Contains("[Ranked] Resources klasöründen PirateFamily asset'leri bulunamadı!", content.Warnings);
        }
        finally { world.Quit(); }
    }

    [Fact]
    public void Tier_assets_are_read_from_their_folder_only_and_ordered_by_number()
    {
        // The doubled braces become single ones in string.Format, which leaves valid JSON around
        // the three filled-in values.
        const string tier = """{{ "$type": "RankData", "rankNumber": {0}, "rankName": "{1}", "percentage": {2}, "icon": "Pictures/{1}" }}""";
        using var content = new ContentFixtureFolder()
            .Write("Quorvandell/RankDatas/Top", string.Format(tier, 20, "Ruler", 1))
            .Write("Quorvandell/RankDatas/Low", string.Format(tier, 1, "Swab", 0))
            .Write("Quorvandell/RankDatas/Second", string.Format(tier, 19, "", 4))
            .Write("Elsewhere/Stray", string.Format(tier, 7, "Stray", 50))
            .Activate();

        Assert.Equal([1, 19, 20], RankingSnapshot.RankDataList.Select(t => t.rankNumber));
        Assert.Equal("Ruler", RankingSnapshot.RankName(20));
        // Tier 19 exists but its name is empty, and tier 7 lies outside the tier folder; both end
        // at the unknown name.
        Assert.Equal("Bilinmiyor", RankingSnapshot.RankName(19));
        Assert.Equal("Bilinmiyor", RankingSnapshot.RankName(7));
        Assert.Equal("Swab", RankingSnapshot.RankName(1));
        Assert.Equal(20, RankingSnapshot.HighestRank);
        // Of 200 captains, 1 % gives places 0 and 1 to tier 20 and 4 % gives the next eight, 2 to
        // 9, to tier 19. Index 10 is past both shares.
        Assert.Equal(19, RankingSnapshot.RankForIndex(9, 200, 5));
        Assert.Equal(1, RankingSnapshot.RankForIndex(10, 200, 5));
    }
}
