/*
 * Puts three captain previews into a client's world, selects the first and then the third, and
 * checks that the marker and the manager's selection follow. Calls that touch the world go through
 * OnWorld, with a frame stepped after each change so that its effects are in place before the next
 * look.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Client;

/// <summary>Choosing one of the lobby's captain previews marks it and unmarks the others.</summary>
public sealed class SelectableCharacterTests : IDisposable
{
    readonly ClientScreenRig client = new(Preferences.InMemory());

    public void Dispose() => client.Dispose();

    [Fact]
    public void Selecting_a_preview_parents_a_marker_to_it_clears_the_others_and_clear_if_no_parent_keeps_it()
    {
        var previews = client.OnWorld(() => Enumerable.Range(0, 3).Select(i =>
        {
            var preview = PlayerClassTemplates.Starter!.Instantiate();
            // The previews lie 4 units apart, so an equal position shows that the marker sits on
            // the third.
            preview.Transform.Position = new System.Numerics.Vector3(i * 4, 0, 0);
            var selectable = preview.AddComponent<SelectableCharacter>();
            selectable.index = i;
            return selectable;
        }).ToArray());
        PlayerIndicator Marker(int i) => client.OnWorld(() => previews[i].GetComponent<PlayerIndicator>()!);

        client.OnWorld(() => { previews[0].Select(); return 0; });
        client.Frame();
        client.OnWorld(() => { previews[2].Select(); return 0; });
        client.Frame();
        Assert.Equal(2, client.Manager.selection);
        Assert.Null(Marker(0).indicator);
        Assert.Null(Marker(1).indicator);
        var marker = Marker(2).indicator!;
        Assert.Same(previews[2].Transform, client.OnWorld(() => marker.Transform.Parent));
        Assert.Equal(previews[2].Transform.Position, client.OnWorld(() => marker.Transform.Position));

        // The marker has a parent, so the call must leave it alone; the extra frame would bring
        // out a delayed removal.
        client.OnWorld(() => { Marker(2).ClearIfNoParent(); return 0; });
        client.Frame();
        Assert.Same(marker, Marker(2).indicator);
        Assert.False(marker.IsDestroyed);
    }
}
