/*
 * Proves that the health maximum the server keeps is renewed whenever something it is made of
 * changes. Each test reads the maximum first so that a value is kept, makes a change and reads
 * again. Two measures tell whether that was right: Fresh reads the same entity in the client role,
 * which sums anew, and CountedBonus counts how often a sum was made. The world's role flags and
 * the static cache switch are shared state, so both are put back after use.
 */
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Skills;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.SkillTests;

/// <summary>
/// The server keeps an entity's health maximum between reads: after every kind of change of its
/// level, base or bonuses it must read as a client, which sums at every read, reads it.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class KeptHealthMaximumTests : IDisposable
{
    readonly SkillTestWorld t = new();

    public void Dispose()
    {
        t.Dispose();
        // The switch is static and one case turns it off. Setting it here restores it for later
        // tests even when that case fails halfway.
        Zav.Game.Model.Skills.ServerHealthBonusCacheEnabled = true;
    }

    /// <summary>Counts its sums; reports its changes when asked to.</summary>
    sealed class CountedBonus : Behaviour, IHealthBonusChanges
    {
        public int bonus = 7;
        public int sums;
        public bool reports = true;
        /// <summary>
        /// Tells the health whether the event can be relied on; while it is false, the maximum must
        /// be summed at every read.
        /// </summary>
        public bool ReportsHealthBonusChanges => reports;
        public event Action? HealthBonusChanged;
        /// <summary>
        /// Raises the event even while reports is false. Assigning bonus directly changes the value
        /// without a word, which the captain's test makes use of.
        /// </summary>
        public void Change(int value)
        {
            bonus = value;
            HealthBonusChanged?.Invoke();
        }
        /// <summary>
        /// Ignores the base, so a difference between two maxima equals the difference between the
        /// bonuses.
        /// </summary>
        public int GetHealthBonus(int baseHealth)
        {
            sums++;
            return bonus;
        }
        public int GetHealthRecoveryBonus() => 0;
    }

    Monster Make()
    {
        var monster = t.Make<Monster>(SkillTemplates.Monster("Fleet Buff"));
        using var scope = t.World.Enter();
        // The 10 per level makes a change of level visible in the maximum.
        monster.health!.baseHealth = new LinearInt(1000, 10);
        return monster;
    }

    /// <summary>
    /// Puts the world in the client role for one read. The finally matters: left in that role,
    /// every later read would sum anew and the kept value would go untested.
    /// </summary>
    int Fresh(Entity entity)
    {
        (t.World.IsServer, t.World.IsClient) = (false, true);
        try { return entity.health!.max; }
        finally { (t.World.IsServer, t.World.IsClient) = (true, false); }
    }

    static Buff FleetBuff() => new((BuffSkill)SkillContent.Definition("Fleet Buff"), 1);

    /// <summary>
    /// Each text selects a case of the switch in the test below; a new one needs a case there, or
    /// nothing changes.
    /// </summary>
    public static TheoryData<string> Changes() => ["a buff comes", "the buff goes", "a record changes", "the level rises",
        "the base is replaced", "another level takes the place", "the option is turned off and on", "the skills stop and start"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_kept_maximum_is_the_sum_a_client_makes(string change)
    {
        var monster = Make();
        using var scope = t.World.Enter();
        var health = monster.health!;
        var skills = monster.skills!;
        // Every case but the first starts with the buff in place, so that there is something to
        // remove or alter.
        if (change != "a buff comes") skills.AddOrRefreshBuff(FleetBuff());
        Assert.Equal(Fresh(monster), health.max);
        // Read once more on the server, after the client's read, so that the next read is of the kept one.
        var before = health.max;
        switch (change)
        {
            case "a buff comes": skills.AddOrRefreshBuff(FleetBuff()); break;
            // Removed straight from the list, so the change of the list itself has to be noticed.
            case "the buff goes": skills.buffs.RemoveAt(0); break;
            case "a record changes": skills.skills[0] = SkillContent.Record("Fleet Buff", 3); break;
            case "the level rises": monster.level!.current = 5; break;
            case "the base is replaced": health.baseHealth = new LinearInt(2000, 0); break;
            case "another level takes the place":
                // A second Level component takes the first one's place: the health must drop its
                // sum and follow the new source.
                var other = monster.SceneObject.AddComponent<Level>();
                other.current = 3;
                health.level = other;
                break;
            case "the option is turned off and on":
                Zav.Game.Model.Skills.ServerHealthBonusCacheEnabled = false;
                // The buff goes while nothing is kept. Turning the option on again must not bring
                // back the sum from before.
                skills.buffs.RemoveAt(0);
                _ = health.max;
                Zav.Game.Model.Skills.ServerHealthBonusCacheEnabled = true;
                break;
            case "the skills stop and start":
                skills.Enabled = false;
                // The buff goes while the skills are disabled, and the maximum is read in that
                // state. Neither that sum nor the older one may survive their return.
                skills.buffs.RemoveAt(0);
                _ = health.max;
                skills.Enabled = true;
                break;
        }
        // Taken before the client's read, so that this is the server's own answer after the
        // change.
        var kept = health.max;
        Assert.Equal(Fresh(monster), kept);
        // Without this a change with no effect would pass. The changed skill record is left out,
        // as it need not move the maximum.
        if (change is not "a record changes")
            Assert.NotEqual(before, kept);
    }

    [Fact]
    public void The_server_sums_again_only_after_a_reported_change_and_at_every_read_while_a_bonus_cannot_report()
    {
        var monster = Make();
        using var scope = t.World.Enter();
        var counted = monster.SceneObject.AddComponent<CountedBonus>();
        // A health added now finds the counted bonus beside the skills.
        var health = monster.SceneObject.AddComponent<Health>();
        health.level = monster.level;
        var first = health.max;
        // The second read returns the kept value, so the count of sums stays at one.
        Assert.Equal(first, health.max);
        Assert.Equal(1, counted.sums);
        // The bonus goes from 7 to 9, which adds 2 and costs one more sum.
        counted.Change(9);
        Assert.Equal(first + 2, health.max);
        Assert.Equal(2, counted.sums);
        counted.reports = false;
        // The event raised here makes the health drop its sum and find that the bonus no longer
        // reports. Both reads below then sum, taking the count from 2 to 4, and 11 - 7 = 4 is
        // added.
        counted.Change(11);
        Assert.Equal(first + 4, health.max);
        Assert.Equal(first + 4, health.max);
        Assert.Equal(4, counted.sums);
    }

    [Fact]
    public void A_captains_maximum_follows_a_bonus_that_cannot_report_at_every_read()
    {
        var ship = t.Make<Zav.Game.Players.Player>(SkillTemplates.Ship());
        using var scope = t.World.Enter();
        var counted = ship.SceneObject.AddComponent<CountedBonus>();
        // Set before the health is added, so that it meets a bonus that cannot report from the
        // start.
        counted.reports = false;
        var health = ship.SceneObject.AddComponent<Health>();
        health.level = ship.level;
        var first = health.max;
        // No event is raised, yet the next read must show 40 - 7 = 33 more.
        counted.bonus = 40;
        Assert.Equal(first + 33, health.max);
        Assert.Equal(Fresh(ship), ship.health!.max);
    }

    public static TheoryData<string> CaptainChanges() => ["a strength point", "the strength share", "the ship points", "the sailed ship", "a slot", "a premium bonus"];

    [Theory]
    [MemberData(nameof(CaptainChanges))]
    public void A_captains_maximum_is_kept_until_one_of_its_sources_changes(string change)
    {
        var ship = t.Make<Zav.Game.Players.Player>(SkillTemplates.Ship());
        using var scope = t.World.Enter();
        // Its bonus stays the same throughout; it is here to count the sums.
        var counted = ship.SceneObject.AddComponent<CountedBonus>();
        var strength = ship.SceneObject.AddComponent<Zav.Game.Players.Strength>();
        var equipment = ship.SceneObject.AddComponent<Zav.Game.Players.PlayerEquipment>();
        equipment.player = ship;
        var health = ship.SceneObject.AddComponent<Health>();
        // Strength and health share the ship's own level, so both work from the same one.
        health.level = strength.level = ship.level;
        health.baseHealth = new LinearInt(1000, 0);
        // Two reads and one sum show that the value is kept before the change is made.
        _ = health.max;
        _ = health.max;
        Assert.Equal(1, counted.sums);
        switch (change)
        {
            case "a strength point": strength.value = 3; break;
            case "the strength share": strength.healthBonusPercentPerPoint = 0.05f; break;
            case "the ship points": ship.shipPoint = 40; break;
            case "the sailed ship": equipment.equipedShipName = "Sloop"; break;
            // An empty slot adds no health, but the list has changed; what is tested is that a new
            // sum is made, not that the maximum differs.
            case "a slot": equipment.slots.Add(new ItemSlot()); break;
            case "a premium bonus": ship.premiumBonuses!.activeBonuses["VIP"] = Zav.Game.Players.PlayerPremiumBonuses.LatestEndTime; break;
        }
        var kept = health.max;
        // One sum from before and one for the change. A source that failed to report would leave
        // the count at 1.
        Assert.Equal(2, counted.sums);
        // A running premium bonus ends on the clock: the maximum is summed at every read from then on.
        _ = health.max;
        // For a premium bonus the extra read costs a third sum; in the other cases the value is
        // kept again.
        Assert.Equal(change == "a premium bonus" ? 3 : 2, counted.sums);
        (t.World.IsServer, t.World.IsClient) = (false, true);
        // The client role sums anew, so equality shows that the server's value was right and not
        // merely renewed.
        try { Assert.Equal(health.max, kept); }
        finally { (t.World.IsServer, t.World.IsClient) = (true, false); }
    }
}
