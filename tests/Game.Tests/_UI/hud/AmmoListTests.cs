/*
 * Runs UIAmmoSelectionPanel.Discover over a small set of written ammunition items and compares the
 * names it returns, in order. Each theory row gives the configured names, which Item looks up in
 * the active content, and the kind to list. The fixture folder must be active before any lookup,
 * and Dispose releases it after each row.
 */
using Zav.Game.Model;
using Zav.Game.Tests.Content;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>Which ammunition the panel lists, and in which order.</summary>
[Collection(ContentCollection.Name)]
public sealed class AmmoListTests : IDisposable
{
    readonly ContentFixtureFolder content = new ContentFixtureFolder()
        .Write("Items/Ball Config", Ammo("Cannonball", 9))
        .Write("Items/Ball B", Ammo("Cannonball", 2))
        .Write("Items/Ball A", Ammo("Cannonball", 2))
        .Write("Items/Ball Low", Ammo("Cannonball", 1))
        .Write("Items/Ball Zero", Ammo("Cannonball", 0))
        .Write("Items/Flare", Ammo("Others", 3))
        .Write("Items/harpoon_001", Ammo("Harpoon", 1))
        .Write("Items/Harpoon Z", Ammo("Harpoon", 4))
        .Write("Items/Harpoon Y", Ammo("Harpoon", 4))
        .Activate();

    public void Dispose() => content.Dispose();

    static string Ammo(string type, float multiplier) =>
        $$"""{ "$type": "AmmoItem", "maxStack": 999, "type": "{{type}}", "dmgMultiplier": {{multiplier}} }""";

    /// <summary>
    /// Single throws on a missing or doubled name, so a misspelt row fails instead of testing
    /// another item.
    /// </summary>
    static AmmoItem Item(string name) => (AmmoItem)ScriptableItem.All.Values.Single(i => i.name == name);

    /// <summary>
    /// Rows carry names because xUnit reads this property before a test instance has activated the
    /// content. In the second row the repeated Ball Config counts once and Ball Zero drops out at
    /// factor 0; Ball Low (1) and Ball A (2) then follow.
    /// </summary>
    public static TheoryData<string[], AmmoType, string[]> Lists => new()
    {
        { [], AmmoType.Cannonball, ["Ball Low", "Ball A", "Ball B", "Ball Config"] },
        { ["Ball Config", "Ball Zero", "Ball Config", "Ball B"], AmmoType.Cannonball, ["Ball Config", "Ball B", "Ball Low", "Ball A"] },
        { ["Harpoon Z", "harpoon_001"], AmmoType.Harpoon, ["Harpoon Z", "Harpoon Y"] },
        { ["Flare", "Ball Low"], AmmoType.Cannonball, ["Ball Low", "Ball A", "Ball B", "Ball Config"] },
        { ["Ball A"], AmmoType.Harpoon, ["Harpoon Y", "Harpoon Z"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Configured_kinds_keep_their_order_then_the_rest_follow_by_factor_and_name_without_retired_zero_or_other_kinds(string[] configured, AmmoType type, string[] listed)
    {
        var result = UIAmmoSelectionPanel.Discover(configured.Select(Item), type);
        Assert.Equal(listed, result.Select(a => a.name));
    }
}
