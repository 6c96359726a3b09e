using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.SkillTests;

/// <summary>A drawing observer shows each report's number once the shot would have flown the distance, and not for a victim that is gone.</summary>
public sealed class DamagePopupTests : IDisposable
{
    readonly CombatRig rig = new(headlessClient: false);

    public void Dispose() => rig.Dispose();

    // A report from the origin reads as one whose attacker is gone, so the captain fires from x = 5.
    NPCShip ThirtyUnitsAway()
    {
        rig.Net.OnServer(() => rig.Ship.Transform.Position = new System.Numerics.Vector3(5, 0, 0));
        return rig.SpawnTarget<NPCShip>(CombatRig.NpcShip, 35);
    }

    List<WorldLabel> Popups() =>
        rig.Net.Clients[0].Scene.FindObjectsOfType<DamagePopupMotion>().Select(p => p.GetComponentInChildren<WorldLabel>()!).ToList();

    [Fact]
    public void The_number_of_a_hit_from_thirty_units_shows_after_two_seconds()
    {
        var npc = ThirtyUnitsAway();
        rig.Net.OnServer(() => rig.CombatOf(rig.Ship).DealDamageAt(npc, 1, 0, 0, false, 15));
        rig.Net.RunSeconds(1.7);
        Assert.Empty(Popups());
        Assert.True(rig.Net.RunUntil(() => Popups().Count == 1, 1));
        var label = Popups()[0];
        Assert.Equal((10_000 - npc.health!.current).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        Assert.Contains(label.Color, new[] { DamagePopupStyle.For(1, DamageType.Normal, false).color, DamagePopupStyle.For(1, DamageType.Crit, false).color });
    }

    [Fact]
    public void A_victim_removed_before_the_shot_arrives_shows_nothing()
    {
        var npc = ThirtyUnitsAway();
        rig.Net.OnServer(() => rig.CombatOf(rig.Ship).DealDamageAt(npc, 1, 0, 0, false, 15));
        rig.Net.RunSeconds(1);
        rig.Net.OnServer(() => NetworkServer.For(rig.Net.Server).Destroy(npc.SceneObject));
        rig.Net.RunSeconds(1.6);
        Assert.Empty(Popups());
    }

    [Theory]
    [InlineData(DamageType.Block, true, "0Blocked!", 4.5f)]
    [InlineData(DamageType.Block, false, "0", 4.5f)]
    [InlineData(DamageType.CritPowder, false, "0", 7f)]
    [InlineData(DamageType.ShieldHealing, true, "+0", 4.5f)]
    public void The_fallback_style_follows_the_kind_of_report(DamageType type, bool onPlayer, string text, float size)
    {
        var style = DamagePopupStyle.For(0, type, onPlayer);
        Assert.Equal((text, size), (style.text, style.fontSize));
    }
}
