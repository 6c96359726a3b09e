/*
 * Connects one drawing client to a server and watches what that client shows when a ship sinks,
 * revives or is already a wreck on arrival. The static handlers of EntityPresentation are replaced
 * by recorders that write into one list; tests change state on the server, run the rig and read
 * that list and the client's label canvas.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Entities;

/// <summary>What a drawing client shows of sinking ships, through the effect handlers of the presentation.</summary>
[Collection(EntitySwitchesCollection.Name)]
public sealed class PresentationTests : IDisposable
{
    readonly EntityNetRig rig = new(1, headlessClients: false, EntityTemplates.All);
    readonly List<string> effects = new();

    public PresentationTests()
    {
        // Handlers are static, so Dispose must clear them or they would keep writing into this
        // instance's list.
        EntityPresentation.BurstHandler = (at, name, scale) => effects.Add($"{name} {scale} {at.Name}");
        EntityPresentation.SinkExplosionHandler = entity => effects.Add("sink " + entity.Name);
    }

    public void Dispose()
    {
        EntityPresentation.BurstHandler = null;
        EntityPresentation.SinkExplosionHandler = null;
        rig.Dispose();
    }

    /// <summary>
    /// Both sides get different names once the client has the ship, so a recorded effect reveals
    /// which copy it was played on.
    /// </summary>
    NPCShip SpawnSeen(Action<NPCShip>? before = null)
    {
        var ship = rig.Spawn<NPCShip>(EntityTemplates.LabelledShip, before);
        Assert.True(rig.RunUntil(() => rig.OnClient<NPCShip>(ship) != null));
        ship.SceneObject.Name = "Server ship";
        rig.OnClient<NPCShip>(ship)!.SceneObject.Name = "Seen ship";
        return ship;
    }

    Canvas Label(NPCShip ship) => rig.OnClient<NPCShip>(ship)!.SceneObject.GetComponentInChildren<Canvas>()!;

    [Fact]
    public void A_ship_seen_sinking_explodes_once_and_its_labels_go_a_moment_later_and_come_back_with_it()
    {
        var ship = SpawnSeen();
        rig.OnServer(() =>
        {
            ship.health!.current = 0;
            ship.state = "DEAD";
        });
        Assert.True(rig.RunUntil(() => effects.Contains("sink Seen ship")));
        // Sorted before comparing, so the order of the two handlers is left open.
        Assert.Equal(["ShipExplosion 1.8 Seen ship", "sink Seen ship"], effects.Order());
        Assert.True(Label(ship).Enabled);

        // Half a second covers the delay before the labels go; the count of 2 shows the explosion
        // did not repeat meanwhile.
        rig.RunSeconds(0.5);
        Assert.False(Label(ship).Enabled);
        Assert.Equal(2, effects.Count);

        rig.OnServer(() =>
        {
            ship.Revive(1);
            ship.state = "IDLE";
        });
        Assert.True(rig.RunUntil(() => Label(ship).Enabled));
    }

    [Fact]
    public void A_ship_first_seen_already_dead_shows_nothing_and_keeps_its_labels()
    {
        var wreck = SpawnSeen(s =>
        {
            // Without this the spawn could refill the health. The unreachable end times then hold
            // the wreck in its dead state for the whole test.
            s.health!.spawnFull = false;
            s.health.current = 0;
            s.deathTimeEnd = s.respawnTimeEnd = double.MaxValue;
        });
        rig.RunSeconds(0.5);
        Assert.Equal("DEAD", rig.OnClient<NPCShip>(wreck)!.state);
        Assert.Empty(effects);
        Assert.True(Label(wreck).Enabled);
    }
}
