/*
 * Sinks a captain on the server and watches the replicated copy of that ship in a client's world.
 * The test hangs three renderers on the copy, switches one off, sets the server's health to zero
 * and waits for the dead state to arrive. It then revives the captain and compares the renderers
 * with how they were before the sinking.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Npc;

namespace Zav.Game.Tests.Players;

/// <summary>A sunk captain's ship on another captain's client: hidden while it is dead, and exactly what was shown comes back.</summary>
public class SunkShipPresentationTests : IDisposable
{
    readonly NpcRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_sunk_ship_stays_hidden_on_an_observer_while_dead_and_only_its_shown_renderers_return()
    {
        var bonny = rig.GiveCaptain(rig.AddClient(), "Bonny", new Vector3(6, 0, 0));
        Assert.True(rig.RunUntil(() => rig.Copy<Player>(bonny) != null));
        var seen = rig.Copy<Player>(bonny)!;
        Renderer hull, sail, flag;
        using (rig.Clients[0].Enter())
        {
            hull = Part(seen, "Hull");
            sail = Part(seen, "Sail");
            flag = Part(seen, "Flag");
            // The flag is off before the ship sinks, so a revival that simply switched all
            // renderers on would fail the last assertion.
            flag.Enabled = false;
        }
        rig.OnServer(() => bonny.health!.current = 0);
        Assert.True(rig.RunUntil(() => seen.state == Entity.StateDead));
        // Runs on for half a second after the dead state arrives, so the check covers staying
        // hidden and not just the moment of change.
        rig.Advance(0.5);
        Assert.False(hull.Enabled || sail.Enabled || flag.Enabled);

        rig.OnServer(() =>
        {
            bonny.Revive(1);
            bonny.state = Entity.StateIdle;
        });
        Assert.True(rig.RunUntil(() => seen.state != Entity.StateDead));
        rig.Advance(0.1);
        Assert.True(hull.Enabled && sail.Enabled);
        Assert.False(flag.Enabled);
    }

    /// <summary>
    /// Must be called inside the client's world scope, because the new scene object joins the copy
    /// that lives there.
    /// </summary>
    static Renderer Part(Player ship, string name)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(ship.Transform, worldPositionStays: false);
        var renderer = part.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Cube;
        return renderer;
    }
}
