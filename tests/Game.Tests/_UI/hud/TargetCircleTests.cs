/*
 * Drives a client and a server through one CombatHudSession, which xUnit builds anew for each test
 * and Dispose ends. Selections are requested on the client and awaited there, while health, state
 * and death times are written on the server and reach the ring only after more frames have run.
 * Scene objects are read and changed inside OnClient or OnServer, so a test sees the ring as the
 * client holds it at that step.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.SkillEffects;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The selection ring against the game's server on loopback: it sits under the captain's target,
/// moves with a new selection, hides while the target is dead or gone and comes back with it.
/// </summary>
public class TargetCircleTests : IDisposable
{
    const string Sloop = "Pirate Sloop";
    readonly CombatHudSession combat = new();

    public void Dispose() => combat.Dispose();

    HudSession Session => combat.Session;
    TargetCircle Ring => Session.OnClient(() => combat.Client.Hud!.Combat.Target.circle!);
    bool Shown => Session.OnClient(() => Ring.SceneObject.ActiveSelf);

    /// <summary>
    /// Asks for the target on the client, steps until the client's own ship shows it, then runs two
    /// more frames so the ring has caught up before the caller looks. A null entity sends a null
    /// identity.
    /// </summary>
    void Select(Entity? at)
    {
        Session.OnClient(() => Session.Ship.RequestTargetSelection(at?.netIdentity));
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Session.Ship.target) == at), "the server did not take the target");
        combat.Client.Frame(2);
    }

    /// <summary>
    /// Compares both the ring's own target and its place, which must lie 0.05 above the ship's
    /// origin to within 0.001, so a ring that changed target but did not move fails.
    /// </summary>
    bool RingsAt(Entity entity) => Session.OnClient(() =>
        Ring.currentTarget == entity && Vector3.Distance(Ring.Transform.Position, entity.Transform.Position + new Vector3(0, 0.05f, 0)) < 1e-3f);

    [Fact]
    public void The_ring_follows_the_selection_and_hides_while_its_ship_is_dead()
    {
        var (_, first) = combat.Ship(Sloop, new Vector3(-4, 0, 8));
        var (secondServer, second) = combat.Ship(Sloop, new Vector3(6, 0, 8));
        combat.Client.Frame(2);
        Assert.False(Shown, "a ring before any selection");

        Select(first);
        Assert.True(Shown && RingsAt(first), "no ring under the first ship");
        Select(second);
        Assert.True(Shown && RingsAt(second), "the ring did not move to the second ship");
        // Only the client's copy is moved, and one frame must be enough: a ring that glides
        // towards its ship would fail here.
        Session.OnClient(() => second.Transform.Position += new Vector3(3, 0, 0));
        combat.Client.Frame();
        Assert.True(RingsAt(second), "the ring did not snap to its moving ship");

        Session.OnServer(() => secondServer.health!.current = 0);
        Assert.True(combat.Client.StepUntil(() => !Shown), "the ring stayed under a dead ship");
        Select(first);
        Assert.True(Shown && RingsAt(first), "no ring under a living ship after a dead one");
    }

    [Fact]
    public void The_ring_comes_back_under_the_same_selected_ship_when_it_lives_again()
    {
        var (server, ship) = combat.Ship(Sloop, new Vector3(-4, 0, 8));
        Select(ship);
        Assert.True(Shown && RingsAt(ship));
        // The selection must outlive the death, or the ring's return below would prove a new
        // selection instead of a revival.
        Session.OnServer(() => server.health!.current = 0);
        Assert.True(combat.Client.StepUntil(() => !Shown), "the ring stayed under a dead ship");
        Assert.Same(ship, Session.OnClient(() => Session.Ship.target));

        // The times are zeroed only once the server's ship has reached DEAD, as the wait on the
        // client above proves no more than a hidden ring.
        Assert.True(combat.Client.StepUntil(() => Session.OnServer(() => server.state) == "DEAD"));
        // Its death and respawn times run out now rather than after 40 s.
        Session.OnServer(() => server.deathTimeEnd = server.respawnTimeEnd = 0);
        Assert.True(combat.Client.StepUntil(() => Shown), "the ring did not come back with its ship");
        Assert.True(RingsAt(ship), "the ring came back elsewhere");
    }

    [Fact]
    public void A_target_removed_while_selected_hides_the_ring_at_the_end_of_the_frame()
    {
        var (_, ship) = combat.Ship(Sloop, new Vector3(-4, 0, 8));
        Select(ship);
        Assert.True(Shown);
        // The object goes on the client alone, with no death and no deselection to hide the ring
        // first.
        Session.OnClient(() => EngineObject.Destroy(ship.SceneObject));
        combat.Client.Frame(2);
        Assert.False(Shown, "the ring outlived its ship");
    }

    [Fact]
    public void The_tower_look_draws_over_the_scene_is_made_once_and_the_normal_look_comes_back()
    {
        var ring = Session.OnClient(() => Ring);
        var renderer = Session.OnClient(() => ring.GetComponent<MeshRenderer>()!);
        var normal = Session.OnClient(() => renderer.Material);
        // Switching on, off and on again compares material instances: the normal one must return
        // unchanged, and the second switch must reuse the tower material, not build another.
        Session.OnClient(() => ring.SetTowerOverlay(true));
        var tower = Session.OnClient(() => renderer.Material!);
        Assert.Equal(RenderQueue.Overlay + 1, tower.Queue);
        Assert.NotSame(normal, tower);
        Session.OnClient(() => ring.SetTowerOverlay(false));
        Assert.Same(normal, Session.OnClient(() => renderer.Material));
        Session.OnClient(() => ring.SetTowerOverlay(true));
        Assert.Same(tower, Session.OnClient(() => renderer.Material));
    }
}
