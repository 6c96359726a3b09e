/*
 * Checks the click marker by calling PlayerIndicator directly on a bare scene object and then
 * stepping frames, without input or a server. The component holds its current marker in one field,
 * so the tests keep a reference to an old marker to tell reuse from replacement. Calls that touch
 * the scene go through OnWorld, and a frame is run before arrival or destruction is checked.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The captain's click marker: one at a time, each kind replacing the other, and the sea marker gone once the ship is on it.</summary>
public class PlayerIndicatorTests : IDisposable
{
    readonly ClientScreenRig client = new(Preferences.InMemory());

    public void Dispose() => client.Dispose();

    /// <summary>
    /// The "ship" has nothing but a position and the indicator, which is all the distance check
    /// needs.
    /// </summary>
    PlayerIndicator Ship(Vector3 at) => client.OnWorld(() =>
    {
        var ship = new SceneObject("Ship");
        ship.Transform.Position = at;
        return ship.AddComponent<PlayerIndicator>();
    });

    [Fact]
    public void A_sea_marker_sits_just_above_the_point_and_goes_once_the_ship_is_within_a_fifth_of_a_unit_in_x_and_z()
    {
        // The marker is placed at y 0.06 over a point at y 0. A second position moves the same
        // object instead of creating another.
        var indicator = Ship(Vector3.Zero);
        client.OnWorld(() => { indicator.SetViaPosition(new Vector3(10, 0, 5)); return 0; });
        var marker = indicator.indicator!;
        Assert.Equal(new Vector3(10, 0.06f, 5), client.OnWorld(() => marker.Transform.Position));
        client.OnWorld(() => { indicator.SetViaPosition(new Vector3(12, 0, 5)); return 0; });
        Assert.Same(marker, indicator.indicator);

        // The marker is at x 12, so 11.75 leaves 0.25, more than 0.2, and it stays. At 11.85 and z
        // 5.1 the gaps are 0.15 and 0.1, and it goes. The ship's height of 3 shows that y does not
        // count.
        client.OnWorld(() => indicator.Transform.Position = new Vector3(11.75f, 3, 5));
        client.Frame();
        Assert.NotNull(indicator.indicator);
        client.OnWorld(() => indicator.Transform.Position = new Vector3(11.85f, 3, 5.1f));
        client.Frame();
        Assert.Null(indicator.indicator);
        Assert.True(marker.IsDestroyed);
    }

    [Fact]
    public void A_selection_marker_replaces_a_sea_marker_follows_its_object_and_survives_clear_if_no_parent()
    {
        var indicator = Ship(Vector3.Zero);
        var target = client.OnWorld(() =>
        {
            var preview = new SceneObject("Preview");
            preview.Transform.Position = new Vector3(-4, 0, 2);
            indicator.SetViaPosition(new Vector3(10, 0, 5));
            return preview.Transform;
        });
        var seaMarker = indicator.indicator!;
        client.OnWorld(() => { indicator.SetViaParent(target); return 0; });
        // The replaced marker is checked after a frame, so its destruction has time to complete.
        client.Frame();
        Assert.True(seaMarker.IsDestroyed);
        var selection = indicator.indicator!;
        Assert.Same(target, selection.Transform.Parent);
        Assert.Equal(new Vector3(-4, 0, 2), client.OnWorld(() => selection.Transform.Position));

        // A marker with a parent must survive this call, while the plain Clear at the end removes
        // one without a parent.
        client.OnWorld(() => { indicator.ClearIfNoParent(); return 0; });
        Assert.Same(selection, indicator.indicator);
        client.OnWorld(() => { indicator.SetViaPosition(new Vector3(3, 0, 3)); return 0; });
        client.Frame();
        Assert.True(selection.IsDestroyed);
        Assert.Null(indicator.indicator!.Transform.Parent);
        client.OnWorld(() => { indicator.Clear(); return 0; });
        Assert.Null(indicator.indicator);
    }

    [Fact]
    public void A_headless_world_shows_no_marker()
    {
        var world = new World(new WorldOptions { Name = "indicator-headless", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        // The world has to be entered before the scene object is created, so that the object
        // belongs to it. Both ways of setting a marker must then leave the field null.
        using (world.Enter())
        {
            var indicator = new SceneObject("Ship").AddComponent<PlayerIndicator>();
            indicator.SetViaPosition(Vector3.One);
            indicator.SetViaParent(indicator.Transform);
            Assert.Null(indicator.indicator);
        }
        world.Quit();
    }
}
