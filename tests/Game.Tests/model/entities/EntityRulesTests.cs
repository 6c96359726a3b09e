/*
 * Checks entity rules in a single world with no network: gold, revival, who may attack whom,
 * loading with no health, server-only calls and event listeners. Make copies a template into the
 * test world and fills its health, and the test then changes one condition at a time and reads the
 * outcome or the collected log lines. The world starts as a server; one test turns it into a
 * client after its entities are made.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Entities;

public sealed class EntityRulesTests : IDisposable
{
    readonly EntityTestWorld t = new();

    public void Dispose() => t.Dispose();

    Monster Make(LinearInt? baseHealth = null, float x = 10) => Make<Monster>(EntityTemplates.Monster, baseHealth, x);

    T Make<T>(ObjectTemplate template, LinearInt? baseHealth = null, float x = 10) where T : Entity
    {
        using (t.World.Enter())
        {
            var copy = template.Instantiate(new Vector3(x, 0, 50), Quaternion.Identity);
            var monster = copy.GetComponent<T>()!;
            // The base health has to be replaced before the next line, which fills the current
            // health to the new maximum. Make does no network spawn that would fill it.
            if (baseHealth is { } b) monster.health!.baseHealth = b;
            monster.health!.current = monster.health.max;
            return monster;
        }
    }

    [Fact]
    public void Gold_is_never_negative()
    {
        var monster = Make();
        monster.gold = 100;
        monster.gold = -50;
        Assert.Equal(0, monster.gold);
    }

    /// <summary>
    /// Half of 101 is 50.5 and goes to the even 50, while half of 103 is 51.5 and goes to 52.
    /// Rounding halves up would give 51 in the first case.
    /// </summary>
    [Theory]
    [InlineData(101, 0.5f, 50)]
    [InlineData(103, 0.5f, 52)]
    [InlineData(100, 1f, 100)]
    public void Revive_restores_a_share_of_the_maximum_rounding_halves_to_even(int max, float share, int expected)
    {
        // A growth of 0 per level makes the maximum equal to the given number at any level.
        var monster = Make(new LinearInt(max, 0));
        monster.health!.current = 0;
        using (t.World.Enter()) monster.Revive(share);
        Assert.Equal(expected, monster.health.current);
    }

    [Fact]
    public void Either_side_in_a_safe_zone_or_dead_or_behind_an_island_cannot_attack()
    {
        // A 100 x 100 sea with an island across its middle.
        using (t.World.Enter())
            NavMesh.AddNavMeshData(NavMeshBuilder.Build(
                NavMeshBuildSource.Rectangle(0, 0, 100, 100).AddIsland(new(40, -10), new(60, -10), new(60, 110), new(40, 110)),
                new NavMeshBuildSettings { AgentRadius = 0.5f }));
        // The island covers x from 40 to 60 and reaches past both edges of the sea, so no way
        // leads round it. Ships at 10 and 30 share the near side, and the one at 80 is cut off.
        var a = Make<Drifter>(EntityTemplates.Plain, x: 10);
        var b = Make<Drifter>(EntityTemplates.Plain, x: 30);
        var beyond = Make<Drifter>(EntityTemplates.Plain, x: 80);
        using (t.World.Enter())
        {
            Assert.True(a.CanAttack(b));
            Assert.False(a.CanAttack(beyond));
            Assert.False(a.CanAttack(a));
            b.inSafeZone = true;
            Assert.False(a.CanAttack(b));
            Assert.False(b.CanAttack(a));
            // Lifting the safe zone first leaves the missing health as the only reason for the
            // next two refusals.
            b.inSafeZone = false;
            b.health!.current = 0;
            Assert.False(a.CanAttack(b));
            Assert.False(b.CanAttack(a));
        }
    }

    [Fact]
    public void A_loaded_tower_with_no_health_is_dead_and_loses_its_target()
    {
        var tower = Make();
        var other = Make();
        // Set beforehand so that the null check below proves the target was cleared.
        tower.target = other;
        tower.health!.current = 0;
        using (t.World.Enter()) tower.ServerApplyLoadedZeroHealthState(hideImmediately: false);
        Assert.Equal("DEAD", tower.state);
        Assert.Null(tower.target);
    }

    [Fact]
    public void Server_only_operations_warn_on_a_client()
    {
        var monster = Make();
        monster.target = Make();
        // Switched only after both entities exist and the target is set, so the setup still runs
        // as a server.
        t.World.IsServer = false;
        t.World.IsClient = true;
        using (t.World.Enter())
        {
            Assert.False(monster.IsWorthUpdating());
            monster.OnDeath();
            monster.Revive(1);
        }
        // OnDeath would otherwise have dropped the target; that it is still there shows the call
        // stopped after its warning.
        Assert.NotNull(monster.target);
        Assert.Contains(t.Warnings, w => w.StartsWith("[Monster] IsWorthUpdating", StringComparison.Ordinal));
        Assert.Contains(t.Warnings, w => w.StartsWith("[Monster] OnDeath", StringComparison.Ordinal));
    }

    [Fact]
    public void Listeners_run_in_order_and_a_throwing_one_does_not_stop_the_others()
    {
        var monster = Make();
        var calls = new List<string>();
        monster.onAggro.AddListener(e => calls.Add("first " + e.Name));
        // Placed between two working listeners: the exception must reach neither the caller nor
        // the third listener, and ends up as an error line in the log.
        monster.onAggro.AddListener(_ => throw new InvalidOperationException("boom"));
        monster.onAggro.AddListener(_ => calls.Add("third"));
        using (t.World.Enter()) monster.OnAggro(monster);
        Assert.Equal(["first " + monster.Name, "third"], calls);
        Assert.Contains(t.Errors, e => e.StartsWith("[EntityEvent]", StringComparison.Ordinal));
    }
}
