/*
 * Checks what survives a captain's trip through the store: save, removal of the ship, time
 * passing, and a load into a new object. Tests either change a live captain and compare the loaded
 * one, or edit stored rows to see how a load corrects them and what the next save writes back. The
 * rig's manual clock lets an hour pass without waiting. Live state is read and changed inside
 * rig.On, which enters the server's world.
 */
using System.Numerics;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.Tests.Database;

/// <summary>A captain saved, offline for an hour, and loaded again on a real store file.</summary>
public sealed class CharacterRoundTripTests : IDisposable
{
    readonly CaptainStoreRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>The captain as the lobby creates it, saved, then loaded into the world.</summary>
    Player Created(string name = "Marlin")
    {
        rig.SaveNew(name);
        return rig.Load(name) ?? throw new InvalidOperationException("the new captain did not load");
    }

    /// <summary>
    /// Read inside rig.On wherever it is used, so both the end times set and the remaining times
    /// checked are on the world's clock.
    /// </summary>
    static double Now => NetworkTime.time;

    /// <summary>
    /// Two kinds of time are told apart. Skill, buff and item times stand still while the captain
    /// is away, so 30 seconds left stay 30 after the hour. Premium bonuses end at a fixed UTC
    /// second: of 1,800 and 7,200 seconds, an hour uses up the first and leaves 3,600 of the
    /// second.
    /// </summary>
    [Fact]
    public void What_a_captain_had_left_at_the_save_is_what_it_has_an_hour_later()
    {
        var captain = Created();
        long unixNow = 0;
        rig.On(() =>
        {
            unixNow = new DateTimeOffset(rig.Server.Clock.UtcNow).ToUnixTimeSeconds();
            // An empty slot in the middle shows that items return to their own slots instead of
            // closing the gap.
            captain.inventory!.slots[1] = default;
            var skills = captain.skills!;
            var attack = skills.skills[0];
            attack.cooldownEnd = Now + 30;
            // The changed entry is put back at its index so that the list holds the new end time;
            // the cast time below is handled the same way.
            skills.skills[0] = attack;
            var missile = skills.skills[3];
            missile.castTimeEnd = Now + 20;
            skills.skills[3] = missile;
            var speed = (BuffSkill)ScriptableSkill.All[StableHash.Of("Speed")];
            // This buff ended 5 seconds ago. It must be stored as 0 seconds left, not as -5, and
            // still come back with its level.
            skills.buffs.Add(new Buff(speed, 2) { buffTimeEnd = Now - 5 });
            skills.buffs.Add(new Buff((BuffSkill)ScriptableSkill.All[StableHash.Of("powdertest")], 1) { buffTimeEnd = Now + 40 });
            captain.SetItemCooldown("Potion", 45);
            // Bonus ends are Unix seconds from the rig's UTC clock, not the network time used for
            // cooldowns.
            captain.premiumBonuses!.activeBonuses["VIP"] = unixNow + 1800;
            captain.premiumBonuses.activeBonuses["Gunnery"] = unixNow + 7200;
            captain.gold = 1234;
            captain.itemMall!.coins = 77;
            ((PlayerSkills)skills).skillExperience = 55;
            captain.shipPoint = 12;
            captain.sunkNpc = 3;
            // Larger than a 32-bit integer can hold (2,147,483,647), so a narrower column or cast
            // would show.
            captain.totalDamage = 10_000_000_000;
            captain.medals = "gold";
            captain.strength!.value = 2;
            captain.movement!.Warp(new Vector3(40, 0, 40));
            captain.health!.current = 50;
            // Set only to show that a save does not store it: the row stays false and the loaded
            // captain is no game master.
            captain.isGameMaster = true;
        });
        // The ship has to leave the world before the hour passes, or its own timers would go on
        // running.
        rig.SaveAndRemove(captain);
        Assert.Equal(0f, rig.Db.ExecuteScalar<float>("SELECT buffTimeEnd FROM character_buffs WHERE character='Marlin' AND name='Speed'"));
        Assert.False(rig.Db.Find<characters>("Marlin").gamemaster);

        rig.HourPasses();
        var back = rig.Load("Marlin")!;

        rig.On(() =>
        {
            var slots = back.inventory!.slots;
            // The inventory comes back at its full 60 slots, the empty ones included.
            Assert.Equal(60, slots.Count);
            Assert.True(slots[0].amount > 0 && slots[2].amount > 0);
            Assert.Equal(0, slots[1].amount);
            // Compared to two decimals, because the remaining time is worked out from
            // floating-point clock values.
            Assert.Equal(30, back.skills!.skills[0].CooldownRemaining(Now), 2);
            Assert.Equal(20, back.skills.skills[3].CastTimeRemaining(Now), 2);
            Assert.Equal(["Speed", "powdertest"], back.skills.buffs.Select(b => b.name));
            Assert.Equal(0, back.skills.buffs[0].BuffTimeRemaining(Now));
            Assert.Equal(2, back.skills.buffs[0].level);
            Assert.Equal(40, back.skills.buffs[1].BuffTimeRemaining(Now), 2);
            Assert.Equal(45, back.GetItemCooldown("Potion"), 2);
            Assert.Equal(["Gunnery"], back.premiumBonuses!.activeBonuses.Keys);
            Assert.Equal(unixNow + 7200, back.premiumBonuses.activeBonuses["Gunnery"]);
            Assert.Equal((1234L, 77L, 55L), (back.gold, back.itemMall!.coins, ((PlayerSkills)back.skills).skillExperience));
            Assert.Equal((12, 3, 10_000_000_000L, "gold", 2), (back.shipPoint, back.sunkNpc, back.totalDamage, back.medals, back.strength!.value));
            Assert.Equal(new Vector3(40, 0, 40), back.Transform.Position);
            Assert.Equal(50, back.health!.current);
            Assert.False(back.isGameMaster);
        });
        rig.Save(back);
        // The expired bonus was dropped at load, and the next save removes its row as well.
        Assert.Equal(0, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM character_bonuses WHERE character='Marlin' AND bonusType='VIP'"));
    }

    /// <summary>
    /// Quests stored with an outdated revision are treated by their state. FirstHunt, open at -1,
    /// restarts from 2 to 0; Salvage, at the current 0, keeps its 1; the open L01 daily is dropped;
    /// the finished L02 daily keeps its 7 although its revision is -1 too.
    /// </summary>
    [Fact]
    public void Quests_keep_their_progress_unless_their_objectives_changed_and_only_open_ones_stay_active()
    {
        rig.SaveNew("Marlin");
        void Quest(string name, int progress, bool completed, int revision) =>
            rig.Db.Insert(new character_quests { character = "Marlin", name = name, progress = progress, completed = completed, acceptTime = 1000, objectiveRevision = revision });
        Quest("NAV28-Starter-01-FirstHunt", 2, false, -1);
        Quest("NAV28-Starter-02-Salvage", 1, false, 0);
        Quest("NAV26-L01-RouteDaily", 5, false, -1);
        Quest("NAV26-L02-RouteDaily", 7, true, -1);
        Quest("NAV28-Starter-03-Supplies", 4, true, 0);
        // Of these five names only two stay active: Supplies is finished, the second Salvage is a
        // duplicate, and the L01 daily did not load.
        foreach (var active in new[] { "NAV28-Starter-02-Salvage", "NAV28-Starter-03-Supplies", "NAV28-Starter-02-Salvage", "NAV28-Starter-01-FirstHunt", "NAV26-L01-RouteDaily" })
            rig.Db.Insert(new character_activequests { character = "Marlin", name = active });

        var captain = rig.Load("Marlin")!;

        rig.On(() =>
        {
            var quests = captain.quests!;
            Assert.Equal(
                [("NAV28-Starter-01-FirstHunt", 0, false), ("NAV28-Starter-02-Salvage", 1, false), ("NAV26-L02-RouteDaily", 7, true), ("NAV28-Starter-03-Supplies", 4, true)],
                quests.quests.Select(q => (q.name, q.progress, q.completed)));
            // These are positions in the quest list, in stored order: Salvage is at 1 and
            // FirstHunt at 0. The first of them becomes the current quest.
            Assert.Equal([1, 0], quests.activeQuestIndices);
            Assert.Equal(1, quests.currentActiveQuestIndex);
        });
        // A quest completed while it was active is not stored as active.
        rig.On(() => captain.quests!.activeQuestIndices.Add(3));
        // Index 3 is the finished Supplies quest, which the save must leave out.
        rig.Save(captain);
        // Sorting by rowid gives the order of insertion, so this checks the order of the active
        // quests as well as their names.
        Assert.Equal(["NAV28-Starter-02-Salvage", "NAV28-Starter-01-FirstHunt"],
            rig.Db.QueryScalars<string>("SELECT name FROM character_activequests WHERE character='Marlin' ORDER BY rowid"));
        // The reset quest is saved with revision 0, so its row now matches the objectives its
        // progress belongs to.
        Assert.Equal(0, rig.Db.ExecuteScalar<int>("SELECT objectiveRevision FROM character_quests WHERE name='NAV28-Starter-01-FirstHunt'"));
    }

    [Fact]
    public void Without_active_quests_there_is_no_current_one()
    {
        var captain = Created();
        // With no active quests the current index is -1, since 0 would point at the first quest.
        rig.On(() => Assert.Equal((0, -1), (captain.quests!.activeQuestIndices.Count, captain.quests.currentActiveQuestIndex)));
    }

    /// <summary>
    /// Level 50 comes down to the class limit of 10, a skill stored at 0 is raised to 1, and one
    /// stored at 99 drops to its limit of 5. The skill list follows the class templates, so the row
    /// of a skill the class lacks adds no entry.
    /// </summary>
    [Fact]
    public void Stored_levels_are_brought_within_the_class_and_skill_limits()
    {
        rig.SaveNew("Marlin");
        rig.Db.Execute("UPDATE characters SET level=50, experience=5000, levelExperience=NULL WHERE name='Marlin'");
        rig.Db.Insert(new character_skills { character = "Marlin", name = "Normal Attack (Archer)", level = 0 });
        rig.Db.Insert(new character_skills { character = "Marlin", name = "Speed", level = 99 });
        rig.Db.Insert(new character_skills { character = "Marlin", name = "A Skill The Class Lost", level = 3 });

        var captain = rig.Load("Marlin")!;

        rig.On(() =>
        {
            Assert.Equal((10, 10), (captain.level!.current, captain.level.max));
            Assert.Equal(1, captain.skills!.skills[0].level);
            Assert.Equal(5, captain.skills.skills[captain.skills.GetSkillIndexByName("Speed")].level);
            Assert.Equal(captain.skills.skillTemplates.Length, captain.skills.skills.Count);
        });
        rig.Save(captain);
        // The limit is applied to the live captain at load and reaches the row only with this
        // save.
        Assert.Equal(10, rig.Db.Find<characters>("Marlin").level);
        // Skills the class does not learn by default and were never raised are not stored.
        Assert.DoesNotContain("Helmsman", rig.Db.QueryScalars<string>("SELECT name FROM character_skills WHERE character='Marlin'"));
    }

    [Fact]
    public void A_preview_leaves_online_and_lastsaved_alone_and_a_world_load_marks_the_captain_online()
    {
        rig.SaveNew("Marlin");
        var savedAt = rig.Db.Find<characters>("Marlin").lastsaved;
        // Without this hour, a preview that rewrote lastsaved would store the same time and go
        // unnoticed.
        rig.HourPasses();

        Assert.NotNull(rig.Load("Marlin", preview: true));
        var row = rig.Db.Find<characters>("Marlin");
        Assert.Equal((false, savedAt), (row.online, row.lastsaved));

        Assert.NotNull(rig.Load("Marlin"));
        row = rig.Db.Find<characters>("Marlin");
        // A world load sets lastsaved to the rig's clock as well as the online flag, so the time
        // is that of the load, not of the last save.
        Assert.Equal((true, rig.Server.Clock.UtcNow), (row.online, row.lastsaved));
    }

    [Fact]
    public void A_deleted_or_unknown_captain_does_not_load()
    {
        rig.SaveNew("Marlin");
        rig.On(() => rig.Store.CharacterDelete("Marlin"));
        Assert.Null(rig.Load("Marlin"));
        Assert.Null(rig.Load("Nobody"));
    }

    /// <summary>
    /// Whatever class name the row holds, a known one or not, the captain is built as "Player", and
    /// the next save replaces the stored name.
    /// </summary>
    [Theory]
    [InlineData("Warrior")]
    [InlineData("Archer")]
    [InlineData("Pirate King")]
    public void A_row_of_another_class_loads_from_the_player_class_and_is_saved_as_it(string storedClass)
    {
        rig.SaveNew("Marlin");
        rig.Db.Execute("UPDATE characters SET classname=? WHERE name='Marlin'", storedClass);

        var captain = rig.Load("Marlin")!;

        rig.On(() => Assert.Equal("Player", captain.className));
        rig.Save(captain);
        Assert.Equal("Player", rig.Db.Find<characters>("Marlin").classname);
    }

    /// <summary>
    /// An empty template array gives null and a logged error instead of an exception, and the
    /// captain must not be left marked online.
    /// </summary>
    [Fact]
    public void Without_class_templates_nothing_is_made_and_the_stored_class_is_named()
    {
        rig.SaveNew("Marlin");
        Assert.Null(rig.On(() => rig.Store.CharacterLoad("Marlin", [], isPreview: false)));
        Assert.Contains(rig.Server.Errors, e => e.Contains("No class template found for the stored class \"Player\" of Marlin", StringComparison.Ordinal));
        Assert.False(rig.Db.Find<characters>("Marlin").online);
    }

    [Fact]
    public void A_load_that_fails_after_the_ship_was_made_removes_it_and_the_captain_stays_offline()
    {
        rig.SaveNew("Marlin");
        // The missing table makes the load throw when it reads the buffs, at which point the ship
        // already exists.
        rig.Db.Execute("DROP TABLE character_buffs");

        Assert.ThrowsAny<SQLite.SQLiteException>(() => rig.Load("Marlin"));

        // SaveNew took its own ship out of the world, so any player found here, active or not,
        // would be left over from the failed load.
        rig.On(() => Assert.Empty(rig.Server.World.Scene.FindObjectsOfType<Player>(includeInactive: true)));
        Assert.False(rig.Db.Find<characters>("Marlin").online);
    }

    [Fact]
    public void Load_and_save_hooks_see_every_captain_previews_included()
    {
        var loaded = new List<string>();
        var saved = new List<string>();
        rig.On(() =>
        {
            rig.Store.onCharacterLoad.AddListener(p => loaded.Add(p.Name));
            // Notes whether a transaction is open when the hook runs. "True" means that a
            // listener's writes through this connection are kept or undone together with the save.
            rig.Store.onCharacterSave.AddListener(p => saved.Add(p.Name + ":" + rig.Db.IsInTransaction));
        });
        rig.SaveNew("Marlin");
        rig.Load("Marlin", preview: true);
        rig.Load("Marlin");
        // Both the preview and the world load call the load hook, while the creation by SaveNew
        // calls only the save hook.
        Assert.Equal(["Marlin", "Marlin"], loaded);
        Assert.Equal(["Marlin:True"], saved);
    }
}
