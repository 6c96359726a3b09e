/*
 * Checks the floating damage numbers on a client that draws. Two tests send a hit through the
 * server's combat code and then poll the first client's scene for popups, which covers the report,
 * the delay for the shot's flight and the lookup of the victim. The others skip the network path:
 * ShowOne builds a popup from the template, shows it and hands it back for inspection. Both ways
 * move time forward through the rig's net, so ages and delays depend on the seconds run there.
 */
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.UI;

namespace Zav.Game.Tests.SkillTests;

/// <summary>A drawing observer shows each report's number once the shot would have flown the distance, and not for a victim that is gone.</summary>
public sealed class DamagePopupTests : IDisposable
{
    /// <summary>
    /// Drawing has to be on here, because Popups searches the client's scene for the numbers.
    /// </summary>
    readonly CombatRig rig = new(headlessClient: false);

    public void Dispose() => rig.Dispose();

    // A report from the origin reads as one whose attacker is gone, so the captain fires from x = 5.
    NPCShip ThirtyUnitsAway()
    {
        rig.Net.OnServer(() => rig.Ship.Transform.Position = new System.Numerics.Vector3(5, 0, 0));
        // 35 less the captain's 5 leaves the thirty units that the waits in the tests are built
        // on; moving one ship alone changes the flight time.
        return rig.SpawnTarget<NPCShip>(CombatRig.NpcShip, 35);
    }

    /// <summary>
    /// Searches the scene anew at each call, so it can be polled; a list taken earlier does not see
    /// later popups.
    /// </summary>
    List<WorldLabel> Popups() =>
        rig.Net.Clients[0].Scene.FindObjectsOfType<UIDamagePopup>().Select(p => p.GetComponentInChildren<WorldLabel>()!).ToList();

    [Fact]
    public void The_number_of_a_hit_from_thirty_units_shows_after_two_seconds()
    {
        var npc = ThirtyUnitsAway();
        rig.Net.OnServer(() => rig.CombatOf(rig.Ship).DealDamageAt(npc, 1, 0, 0, false, 15));
        // 1.7 s is still short of the two-second flight, so a popup here would have come too
        // early. The 60 frames allowed below then cover the arrival.
        rig.Net.RunSeconds(1.7);
        Assert.Empty(Popups());
        Assert.True(rig.Net.RunUntil(() => Popups().Count == 1, frames: 60));
        var label = Popups()[0];
        // The expected text is the health the server took from the ship's 10,000, so the test
        // needs no fixed damage figure.
        Assert.Equal((10_000 - npc.health!.current).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        // The plain and the critical colour both pass, so the outcome does not hang on the hit's
        // critical roll.
        Assert.Contains(label.Color, new[] { new Color(0.9f, 0.3f, 0.3f), new Color(1, 0, 0) });
    }

    [Fact]
    public void A_victim_removed_before_the_shot_arrives_shows_nothing()
    {
        var npc = ThirtyUnitsAway();
        rig.Net.OnServer(() => rig.CombatOf(rig.Ship).DealDamageAt(npc, 1, 0, 0, false, 15));
        rig.Net.RunSeconds(1);
        rig.Net.OnServer(() => NetworkServer.For(rig.Net.Server).Destroy(npc.SceneObject));
        // Together with the second before the removal this makes 2.6 s, well past the arrival at
        // about two seconds, so a late popup would be caught too.
        rig.Net.RunSeconds(1.6);
        Assert.Empty(Popups());
    }

    // One popup built from the shipped template, shown, and run for a number of 0.1-s frames.
    (UIDamagePopup popup, WorldLabel text, bool powder, bool shield) ShowOne(DamageType type, bool onPlayer, int frames = 0, bool tower = false)
    {
        UIDamagePopup popup;
        using (rig.Net.Clients[0].Enter())
        {
            popup = DamagePopup.Template.Instantiate(new System.Numerics.Vector3(0, 2, 0), System.Numerics.Quaternion.Identity).GetComponent<UIDamagePopup>()!;
            // Comes before Show, so the tower test also proves that Show leaves the raised sorting
            // order alone.
            if (tower) popup.ShowAboveIsland();
            popup.Show(120, type, onPlayer);
        }
        // With zero frames the popup stays as Show left it, which is the state the table of report
        // kinds describes.
        for (var i = 0; i < frames; i++) rig.Net.RunSeconds(0.1);
        return (popup, popup.textMesh!, popup.powderIconRenderer!.SceneObject.ActiveSelf, popup.shieldIconRenderer!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each row gives text, colour, size in font units and the two marks for a report of 120. The
    /// undefined kind 42 must look like Normal. Block reads "Blocked!" in blue on a player but
    /// looks Normal elsewhere. Critical kinds start at 5.5 instead of 4.5, with or without a shield
    /// or powder.
    /// </summary>
    [Theory]
    [InlineData(DamageType.Normal, false, "120", 0.9f, 0.3f, 0.3f, 4.5f, false, false)]
    [InlineData((DamageType)42, false, "120", 0.9f, 0.3f, 0.3f, 4.5f, false, false)]
    [InlineData(DamageType.Powder, false, "120", 1f, 0.5f, 0f, 4.5f, true, false)]
    [InlineData(DamageType.Crit, false, "120", 1f, 0f, 0f, 5.5f, false, false)]
    [InlineData(DamageType.CritPowder, false, "120", 1f, 0f, 0f, 5.5f, true, false)]
    [InlineData(DamageType.Block, false, "120", 0.9f, 0.3f, 0.3f, 4.5f, false, false)]
    [InlineData(DamageType.Block, true, "120 Blocked!", 0f, 0f, 1f, 4.5f, false, false)]
    [InlineData(DamageType.ShieldBlock, true, "120", 0.2f, 0.6f, 1f, 4.5f, false, true)]
    [InlineData(DamageType.ShieldPowder, false, "120", 1f, 0f, 0f, 4.5f, true, true)]
    [InlineData(DamageType.ShieldCritPowder, false, "120", 1f, 0f, 0f, 5.5f, true, true)]
    [InlineData(DamageType.Healing, true, "+120", 0f, 1f, 0f, 4.5f, false, false)]
    [InlineData(DamageType.ShieldHealing, true, "+120", 0f, 1f, 0f, 4.5f, false, true)]
    [InlineData(DamageType.ShieldCrit, false, "120", 1f, 0f, 0f, 5.5f, false, true)]
    public void Each_kind_of_report_has_its_text_colour_size_and_marks(DamageType type, bool onPlayer, string text, float r, float g, float b, float size, bool powder, bool shield)
    {
        var shown = ShowOne(type, onPlayer);
        Assert.Equal((text, new Color(r, g, b), size * UIDamagePopup.PixelsPerFontUnit, powder, shield),
            (shown.text.Text, shown.text.Color, shown.text.FontSize, shown.powder, shown.shield));
    }

    [Fact]
    public void A_critical_number_grows_to_seven_its_marks_drift_outward_and_it_rises_only_at_first()
    {
        var (popup, text, _, _) = ShowOne(DamageType.ShieldCritPowder, false, frames: 7);
        // Progress is taken from the popup's own clock, so the sums below hold even if seven steps
        // do not add up to exactly 0.7 s.
        var progress = Math.Clamp(popup.currentLifeTime / popup.lifeTime, 0, 1);
        Assert.InRange(progress, 0.45f, 0.55f);
        // Size runs from 5.5 to 7 over the life: at a progress of 0.5 it is 5.5 + 0.75 = 6.25 font
        // units.
        Assert.Equal((5.5f + 1.5f * progress) * UIDamagePopup.PixelsPerFontUnit, text.FontSize, 3);
        // The powder mark moves left from -0.9 towards -1.05 and the shield mark mirrors it to the
        // right; halfway they stand at -0.975 and 0.975.
        Assert.Equal(-0.9f - 0.15f * progress, popup.powderIconRenderer!.Transform.LocalPosition.X, 3);
        Assert.Equal(0.9f + 0.15f * progress, popup.shieldIconRenderer!.Transform.LocalPosition.X, 3);
        // It rose for the first 0.4 s at 1.2 a second, then stood.
        Assert.InRange(popup.Transform.Position.Y, 2 + 1.2f * 0.3f, 2 + 1.2f * 0.5f);
        var height = popup.Transform.Position.Y;
        // The rise ended at 0.4 s and about 0.7 s have passed, so more time must leave the height
        // as it is.
        rig.Net.RunSeconds(0.3);
        Assert.Equal(height, popup.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_plain_number_keeps_its_size_and_every_popup_is_gone_after_its_life_time()
    {
        var (popup, text, _, _) = ShowOne(DamageType.Normal, false, frames: 5);
        // After five frames a growing number would already differ, so exact equality shows that a
        // plain one does not grow.
        Assert.Equal(4.5f * UIDamagePopup.PixelsPerFontUnit, text.FontSize);
        Assert.True(rig.Net.RunUntil(() => popup.IsDestroyed));
    }

    [Fact]
    public void A_number_on_a_tower_draws_over_the_other_overlays()
    {
        // Powder is used because it shows a mark, whose order has to be raised along with the
        // text's.
        var (popup, text, _, _) = ShowOne(DamageType.Powder, false, tower: true);
        Assert.Equal((UIDamagePopup.AboveIslandOrder, UIDamagePopup.AboveIslandOrder), (text.SortingOrder, popup.powderIconRenderer!.SortingOrder));
    }
}
