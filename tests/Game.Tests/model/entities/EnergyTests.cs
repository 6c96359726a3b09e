/*
 * Checks how Health and Mana clamp, recover, fill at server start and raise their empty event. The
 * constructor builds one ship with a level, both energies and an adjustable health bonus, then
 * links them by hand. Tests write values directly and enter the world around calls such as Recover
 * and OnStartServer. The private behaviours at the end stand for a bonus source and for health
 * that came from the store.
 */
using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.Tests.Entities;

public sealed class EnergyTests : IDisposable
{
    readonly EntityTestWorld t = new();
    readonly Level level;
    readonly Health health;
    readonly Mana mana;
    readonly FixedHealthBonus bonus;

    public EnergyTests()
    {
        using (t.World.Enter())
        {
            var ship = new SceneObject("Ship");
            level = ship.AddComponent<Level>();
            health = ship.AddComponent<Health>();
            mana = ship.AddComponent<Mana>();
            bonus = ship.AddComponent<FixedHealthBonus>();
        }
        health.level = level;
        mana.level = level;
        mana.health = health;
        // At level 3 the maximum is 100 + 10 * (3 - 1) = 120, and at level 1 it is the plain 100;
        // the expected values below rest on this.
        health.baseHealth = new LinearInt(100, 10);
        level.current = 3;
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void Writes_are_clamped_and_the_empty_event_fires_once_per_drop_to_zero()
    {
        var empties = 0;
        health.onEmpty.AddListener(() => empties++);
        health.current = 150;
        Assert.Equal(120, health.current);
        health.current = -5;
        Assert.Equal(0, health.current);
        // The write of -5 was already clamped to 0 and raised the event; writing 0 again is no new
        // drop, so the count stays at one.
        health.current = 0;
        Assert.Equal(1, empties);
        health.current = 60;
        Assert.Equal(0.5f, health.Percent);
    }

    [Fact]
    public void Readers_see_a_value_above_a_lowered_maximum_clamped()
    {
        health.current = 120;
        // Only the maximum moves here, from 120 to 100. Health is not written again, so the
        // clamping has to show in the read.
        level.current = 1;
        Assert.Equal(100, health.current);
        Assert.Equal(1f, health.Percent);
    }

    [Fact]
    public void Recovery_stops_at_the_maximum_and_waits_while_the_entity_is_dead()
    {
        mana.baseRecoveryRate = 5;
        mana.current = 99;
        // Mana looks at the linked health: at 0 the first Recover leaves 99 alone. Once health is
        // 10, 99 + 5 = 104 is cut to the maximum of 100.
        health.current = 0;
        using (t.World.Enter()) mana.Recover();
        Assert.Equal(99, mana.current);
        health.current = 10;
        using (t.World.Enter()) mana.Recover();
        Assert.Equal(100, mana.current);
    }

    [Fact]
    public void A_negative_rate_drains_to_zero_and_raises_the_empty_event()
    {
        var empties = 0;
        mana.onEmpty.AddListener(() => empties++);
        health.current = 50;
        mana.baseRecoveryRate = -30;
        mana.current = 40;
        // The first call gives 40 - 30 = 10, the second would give -20 and is clamped to 0, which
        // raises the event once.
        using (t.World.Enter()) { mana.Recover(); mana.Recover(); }
        Assert.Equal(0, mana.current);
        Assert.Equal(1, empties);
    }

    [Fact]
    public void Recovery_off_the_server_warns_and_changes_nothing()
    {
        health.current = 10;
        health.baseRecoveryRate = 5;
        t.World.IsServer = false;
        using (t.World.Enter()) health.Recover();
        Assert.Equal(10, health.current);
        Assert.Contains(t.Warnings, w => w.StartsWith("[Health] Recover", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_start_fills_an_energy_unless_the_health_was_restored_from_the_store()
    {
        health.current = 30;
        using (t.World.Enter()) health.OnStartServer();
        Assert.Equal(120, health.current);

        health.current = 30;
        // The restored marker joins the same object as the health, so the second server start
        // keeps 30 where the first one filled to 120.
        using (t.World.Enter()) health.SceneObject.AddComponent<RestoredTower>();
        using (t.World.Enter()) health.OnStartServer();
        Assert.Equal(30, health.current);
    }

    // A bonus lowered after the write leaves a stored value above a maximum of 0 or below.
    [Theory]
    [InlineData(50, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(50, -120, false)]
    [InlineData(50, -200, false)]
    [InlineData(0, -200, false)]
    public void Having_any_health_agrees_with_a_current_value_above_zero(int written, int laterBonus, bool expected)
    {
        // Written while the bonus is 0 and the maximum 120. A later bonus of -120 makes the
        // maximum 0 and -200 makes it -80, so a stored 50 must read as no health, and HasAny must
        // follow that read.
        health.current = written;
        bonus.health = laterBonus;
        Assert.Equal(expected, health.current > 0);
        Assert.Equal(expected, health.HasAny);
    }

    sealed class FixedHealthBonus : Behaviour, IHealthBonus
    {
        public int health;
        public int GetHealthBonus(int baseHealth) => health;
        public int GetHealthRecoveryBonus() => 0;
    }

    sealed class RestoredTower : Behaviour, IRestoredHealth
    {
        public bool ServerHealthRestored => true;
    }
}
