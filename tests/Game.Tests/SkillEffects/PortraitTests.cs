/*
 * Checks how EntityPortrait turns an entity and a display name into a sprite on a UI image, and
 * that lookups are cached, hits and misses alike. Each test case gets its own EffectRig, since
 * xUnit builds a new instance of the class per case and disposes it afterwards. Entities are
 * renamed or wounded through the rig, EntityPortrait.Apply draws onto a fresh image, and the
 * sprite name or load counter is then read back.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Entities;
using Zav.Game.UI;

namespace Zav.Game.Tests.Effects;

/// <summary>The portraits the HUD puts on ships, monsters and captains, and their cache.</summary>
[Collection(EntitySwitchesCollection.Name)]
public sealed class PortraitTests : IDisposable
{
    readonly EffectRig rig = new();

    public void Dispose() => rig.Dispose();

    Image NewImage() => rig.In(() => new SceneObject("Portrait", new RectTransform()).AddComponent<Image>());

    [Theory]
    [InlineData("Shark (Clone)", "Shark")]
    [InlineData("<color=#FF0000>Giant Crab</color>", "Giant Crab")]
    [InlineData("  Kraken(Clone)  ", "Kraken")]
    [InlineData("Pirate Sloop (Lv 3) (Clone)", "Pirate Sloop")]
    [InlineData(null, "")]
    public void Names_lose_their_tags_clone_marks_and_bracketed_suffix(string? name, string clean) =>
        Assert.Equal(clean, EntityPortrait.CleanName(name));

    /// <summary>
    /// Pins the edge of the rule from both sides: with a base of 100, health 30 is exactly 30
    /// percent and counts as damaged, while 31 does not.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(31, false)]
    public void A_captain_at_30_percent_or_less_shows_the_damaged_ship(int health, bool damaged)
    {
        var captain = rig.In(() => Player.localPlayer!);
        rig.In(() => captain.GetComponent<Health>()!.baseHealth = new LinearInt(100, 0));
        // Base health is set on the server's captain as well as the client's, so that the same
        // number means the same percentage on both sides.
        rig.Net.OnServer(() =>
        {
            var onServer = rig.Net.Server.Scene.FindObjectsOfType<Player>().Single();
            onServer.health!.baseHealth = new LinearInt(100, 0);
            onServer.health.current = health;
        });
        // The server's write reaches the client only as the network runs, so the test waits for
        // the client's copy before asking IsDamaged.
        Assert.True(rig.Net.RunUntil(() => rig.In(() => captain.GetComponent<Health>()!.current) == health));
        Assert.Equal(damaged, rig.In(() => EntityPortrait.IsDamaged(captain)));
        Assert.Equal(damaged ? "Profiles/Ship2_Damaged" : "Profiles/Ship2", EntityPortrait.PlayerShip("Ship2", damaged)!.Name);
        Assert.Equal("Profiles/Ship2", EntityPortrait.PlayerShip("Ship2", false)!.Name);
        // A blank ship name yields no sprite, even for the damaged variant.
        Assert.Null(EntityPortrait.PlayerShip("  ", true));
        var image = NewImage();
        // Apply ignores the passed name for a captain and shows the player profile in both the
        // damaged and the undamaged case.
        rig.In(() => EntityPortrait.Apply(image, captain, "whatever"));
        Assert.Equal("Profiles/Player", image.Sprite!.Name);
    }

    [Fact]
    public void A_monster_copy_loads_its_template_portrait_once_and_misses_are_kept_too()
    {
        var first = rig.Seen<Monster>(EntityTemplates.StillMonster, 1);
        var second = rig.Seen<Monster>(EntityTemplates.StillMonster, 3);
        rig.In(() =>
        {
            first.SceneObject.Name = "Shark (Clone)";
            second.SceneObject.Name = "Shark (Clone)";
        });
        var image = NewImage();
        rig.In(() => EntityPortrait.Apply(image, first, "Shark"));
        Assert.Equal("Profiles/Shark", image.Sprite!.Name);
        Assert.True(image.Enabled);
        // The counter is static, so the test compares it with a value taken just before the second
        // Apply rather than with a fixed number.
        var loads = EntityPortrait.ResourceLoads;
        rig.In(() => EntityPortrait.Apply(image, second, "Shark"));
        Assert.Equal(loads, EntityPortrait.ResourceLoads);

        // Renaming the same monster shows that the lookup follows its present name. The miss must
        // also clear the shark left on the image and disable it.
        rig.In(() => first.SceneObject.Name = "Nameless Horror (Clone)");
        rig.In(() => EntityPortrait.Apply(image, first, "Nameless Horror"));
        Assert.False(image.Enabled);
        Assert.Null(image.Sprite);
        // Taken after the first miss, so an unchanged count proves that the failed lookup was
        // remembered and not tried again.
        loads = EntityPortrait.ResourceLoads;
        rig.In(() => EntityPortrait.Apply(image, first, "Nameless Horror"));
        Assert.Equal(loads, EntityPortrait.ResourceLoads);
    }

    [Fact]
    public void An_npc_ship_without_a_portrait_of_its_own_shows_the_merchant_pirate()
    {
        var ship = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 1);
        rig.In(() => ship.SceneObject.Name = "Unheard Of Brig");
        var image = NewImage();
        rig.In(() => EntityPortrait.Apply(image, ship, "Unheard Of Brig"));
        Assert.Equal("Profiles/Merchant Pirate", image.Sprite!.Name);
        Assert.Equal(0, EntityPortrait.Variant(ship));
    }
}
