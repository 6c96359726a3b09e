/*
 * Checks the two questions asked about a cast's target: whether CastCheckTarget accepts it, and
 * whether CastCheckDistance finds it in reach. The first may also change the caster's target, so
 * its cases state both the verdict and the target left behind. The distance tests call their check
 * directly, without the target check before it. Entities are made first and changed only inside
 * the world's scope.
 */
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.SkillTests;

/// <summary>Which target each skill kind accepts and what it makes the caster's target.</summary>
[Collection(ContentCollection.Name)]
public sealed class SkillKindTargetTests : IDisposable
{
    readonly SkillTestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The caster's target before the check. The safe zone case uses the entity of the other class.
    /// </summary>
    public enum Situation { Self, SameClass, OtherClass, DeadSameClass, DeadOtherClass, OtherInSafeZone, NoTarget }

    /// <summary>
    /// The caster's target after the check. Other and Unchanged compare with the same entity; Other
    /// marks a skill that picks its target, Unchanged one whose check leaves the target alone.
    /// </summary>
    public enum Expected { Caster, Other, None, Unchanged }

    /// <summary>
    /// Columns are the skill, the target beforehand, the verdict and the target afterwards. Area
    /// skills turn to the caster whatever was targeted. Ally Buff falls back to the caster for
    /// another class, yet keeps a dead ally and fails. Enemy Curse clears a target it refuses,
    /// while Strike refuses without touching it.
    /// </summary>
    public static TheoryData<string, Situation, bool, Expected> Cases() => new()
    {
        { "Fleet Buff", Situation.Self, true, Expected.Caster },
        { "Fleet Buff", Situation.OtherClass, true, Expected.Caster },
        { "Fleet Buff", Situation.NoTarget, true, Expected.Caster },
        { "Area Heal", Situation.SameClass, true, Expected.Caster },
        { "Area Heal", Situation.DeadOtherClass, true, Expected.Caster },

        { "Ally Buff", Situation.Self, true, Expected.Caster },
        { "Ally Buff", Situation.SameClass, true, Expected.Other },
        { "Ally Buff", Situation.OtherClass, true, Expected.Caster },
        { "Ally Buff", Situation.DeadSameClass, false, Expected.Other },
        { "Ally Buff", Situation.OtherInSafeZone, true, Expected.Caster },

        { "Enemy Curse", Situation.Self, false, Expected.None },
        { "Enemy Curse", Situation.SameClass, false, Expected.None },
        { "Enemy Curse", Situation.OtherClass, true, Expected.Other },
        { "Enemy Curse", Situation.DeadOtherClass, false, Expected.None },
        { "Enemy Curse", Situation.OtherInSafeZone, false, Expected.None },

        { "Self Buff", Situation.OtherClass, true, Expected.Caster },
        { "Self Buff", Situation.SameClass, true, Expected.Caster },

        { "Strike", Situation.Self, false, Expected.Unchanged },
        { "Strike", Situation.SameClass, true, Expected.Unchanged },
        { "Strike", Situation.OtherClass, true, Expected.Unchanged },
        { "Strike", Situation.DeadOtherClass, false, Expected.Unchanged },
        { "Strike", Situation.OtherInSafeZone, false, Expected.Unchanged },
        { "Strike", Situation.NoTarget, false, Expected.Unchanged },

        { "Repair", Situation.OtherClass, true, Expected.Unchanged },
        { "Repair", Situation.NoTarget, true, Expected.Unchanged },
        { "Island Owner", Situation.OtherClass, true, Expected.Unchanged },
        { "Seamanship", Situation.Self, false, Expected.Unchanged },
        { "Seamanship", Situation.NoTarget, false, Expected.Unchanged },
        { "Castle Range", Situation.SameClass, false, Expected.Unchanged },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Target_test_of_each_kind(string skill, Situation situation, bool passes, Expected target)
    {
        var caster = t.Make<Entities.Drifter>(SkillTemplates.Drifter(skill), x: 0);
        var ally = t.Make<Entities.Drifter>(SkillTemplates.Drifter(), x: 3);
        // A different class from the caster's, which is what makes it an enemy to the buff skills;
        // the ally shares the caster's class.
        var enemy = t.Make<Entities.Corsair>(SkillTemplates.Corsair(), x: 5);
        using var scope = t.World.Enter();
        Entity? other = situation switch
        {
            Situation.Self => caster,
            Situation.SameClass or Situation.DeadSameClass => ally,
            Situation.NoTarget => null,
            _ => enemy,
        };
        // Neither dead case has a null target, so the dereference holds.
        if (situation is Situation.DeadSameClass or Situation.DeadOtherClass) other!.health!.current = 0;
        if (situation == Situation.OtherInSafeZone) enemy.inSafeZone = true;
        caster.target = other;

        Assert.Equal(passes, caster.skills!.CastCheckTarget(caster.skills.skills[0]));
        var expected = target switch
        {
            Expected.Caster => caster,
            Expected.Other => other,
            Expected.None => null,
            _ => other,
        };
        // Compares identity, so an equal but different entity would not pass.
        Assert.Same(expected, caster.target);
    }

    /// <summary>
    /// Both skills reach 10 units, measured between the near sides of the two bodies, which takes 1
    /// off the distance of their centres. At 11 the gap is exactly 10 and still in range; at 11.2
    /// it is 10.2 and out.
    /// </summary>
    [Theory]
    [InlineData("Ally Buff", 10.5f, true)]
    [InlineData("Ally Buff", 11.5f, false)]
    [InlineData("Strike", 11f, true)]
    [InlineData("Strike", 11.2f, false)]
    public void Target_range_is_the_closest_distance_between_the_two(string skill, float x, bool inRange)
    {
        var caster = t.Make<Monster>(SkillTemplates.Monster(skill));
        var ally = t.Make<Monster>(SkillTemplates.Monster(), x: x);
        using var scope = t.World.Enter();
        caster.target = ally;
        Assert.Equal(inRange, caster.skills!.CastCheckDistance(caster.skills.skills[0], out var destination));
        // The destination is the target's near side, half a unit before its centre: 10.5 for a
        // target at 11.
        Assert.Equal(x - 0.5f, destination.X, 3);
    }

    /// <summary>
    /// Strike needs a target and fails without one, while Fleet Buff centres on its caster and
    /// passes. Both return the caster's own position, 7, as the destination.
    /// </summary>
    [Fact]
    public void Without_a_target_a_target_skill_is_out_of_range_and_stays_where_it_is()
    {
        var caster = t.Make<Monster>(SkillTemplates.Monster("Strike", "Fleet Buff"), x: 7);
        using var scope = t.World.Enter();
        Assert.False(caster.skills!.CastCheckDistance(caster.skills.skills[0], out var destination));
        Assert.Equal(7, destination.X);
        Assert.True(caster.skills.CastCheckDistance(caster.skills.skills[1], out destination));
        Assert.Equal(7, destination.X);
    }
}
