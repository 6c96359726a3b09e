/*
 * Checks the flames of a damaged hull at two levels. The theory feeds health, maximum and
 * threshold straight into FlameCount; the fact sets an NPC ship's health on the server over
 * loopback and steps the client until its copy shows the matching number of active flames.
 */
using System.Numerics;
using Zav.Game.SkillEffects;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The flames of a damaged hull: how many for a share of health, and on loopback an NPC ship that
/// the server damages gains and loses its flames on the drawing client.
/// </summary>
public class ShipDamageFireTests
{
    /// <summary>
    /// At a threshold of 0.3, 15 of 100 gives three flames, 30 gives two, 40 gives one and 41 none,
    /// so each bound is inclusive. A maximum of zero gives none, and NaN or infinity gives the same
    /// counts as 0.3.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0.3f, 0)]
    [InlineData(50, 0, 0.3f, 0)]
    [InlineData(15, 100, 0.3f, 3)]
    [InlineData(16, 100, 0.3f, 2)]
    [InlineData(30, 100, 0.3f, 2)]
    [InlineData(31, 100, 0.3f, 1)]
    [InlineData(40, 100, 0.3f, 1)]
    [InlineData(41, 100, 0.3f, 0)]
    [InlineData(15, 100, float.NaN, 3)]
    [InlineData(41, 100, float.PositiveInfinity, 0)]
    [InlineData(44, 100, 2f, 3)]
    [InlineData(99, 100, 2f, 1)]
    [InlineData(5, 100, -1f, 1)]
    public void The_flames_grow_as_health_falls_below_the_threshold(int current, int maximum, float threshold, int flames) =>
        Assert.Equal(flames, ShipDamageFire.FlameCount(current, maximum, threshold));

    [Fact]
    public void An_npc_ship_damaged_on_the_server_burns_on_the_drawing_client_and_stops_at_full_health_and_at_death()
    {
        using var combat = new CombatHudSession();
        var session = combat.Session;
        var (server, client) = combat.Ship("Pirate Sloop", new Vector3(-4, 0, 8), maxHealth: 100);
        int Burning() => session.OnClient(() =>
        {
            var fire = client.GetComponent<ShipDamageFire>()!;
            return Enumerable.Range(0, 3).Count(i => fire.Flame(i) is { SceneObject.ActiveSelf: true });
        });
        Assert.NotNull(session.OnClient(() => client.GetComponent<ShipDamageFire>()));
        Assert.NotNull(session.OnClient(() => session.Ship.GetComponent<ShipDamageFire>()));

        // Neighbouring steps expect different counts, so a wait cannot pass on what the previous
        // one left. Ending on 40 keeps one flame lit for the name check and for the sinking to put
        // out.
        foreach (var (health, flames) in new[] { (30, 2), (15, 3), (100, 0), (40, 1) })
        {
            session.OnServer(() => server.health!.current = health);
            Assert.True(combat.Client.StepUntil(() => Burning() == flames), $"{health} health: {Burning()} flames, not {flames}");
        }
        Assert.Equal("Damage fire 1 (local)", session.OnClient(() => client.GetComponent<ShipDamageFire>()!.Flame(0)!.SceneObject.Name));
        session.OnServer(() => server.health!.current = 0);
        Assert.True(combat.Client.StepUntil(() => Burning() == 0), "a sunk ship kept burning");
    }
}
