/*
 * Checks how the ship template is put together, without a network: the order of its components,
 * the references between them and the agent settings of a copy. Each test builds a template inside
 * an entity test world and afterwards reads the warnings that world collected. One template has
 * the right order and must stay silent, the other has the mover first and must be reported.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>The ship template's movers: order, wiring, interval and the agent settings of a copy.</summary>
public sealed class ShipTemplateTests
{
    [Fact]
    public void The_template_puts_the_synchronisation_above_the_mover_and_wires_them()
    {
        using var world = new EntityTestWorld();
        using (world.World.Enter())
        {
            var template = PlayerTemplate.Build<Players.PlayerTestSkills, PlayerNavMeshMovement>(PlayerTemplate.StarterClass!, "MovementTest Wired");
            var order = template.Root.GetComponents<Component>().ToList();
            var sync = template.GetComponent<NetworkNavMeshAgentRubberbanding>()!;
            var mover = template.GetComponent<PlayerNavMeshMovement>()!;
            // The synchronisation has to update before the mover, and component order decides the
            // update order.
            Assert.True(order.IndexOf(sync) < order.IndexOf(mover));
            Assert.Equal(0.1f, sync.syncInterval);
            Assert.Same(template.GetComponent<Player>(), mover.player);
            Assert.Same(sync, mover.rubberbanding);
            Assert.Same(template.GetComponent<NavMeshAgent>(), sync.agent);

            var copy = template.Instantiate(Vector3.Zero, Quaternion.Identity);
            var agent = copy.GetComponent<NavMeshAgent>()!;
            // The agent must not rotate the ship, because the mover turns it by its own law; 972
            // degrees per second is also that law's constant rate.
            Assert.Equal((false, 972f, 250f), (agent.UpdateRotation, agent.AngularSpeed, agent.Acceleration));
            // The copy's mover must point at the copy's own synchronisation. A reference left on
            // the template's component would tie each copy to shared state.
            Assert.Same(copy.GetComponent<NetworkNavMeshAgentRubberbanding>(), copy.GetComponent<PlayerNavMeshMovement>()!.rubberbanding);
        }
        Assert.DoesNotContain(world.Warnings, w => w.Contains("NetworkNavMeshAgentRubberbanding component is below"));
    }

    [Fact]
    public void A_template_with_the_mover_first_is_reported()
    {
        using var world = new EntityTestWorld();
        using (world.World.Enter())
        {
            var template = ObjectTemplate.Build("Upside down", root =>
            {
                root.AddComponent<NavMeshAgent>();
                root.AddComponent<PlayerNavMeshMovement>();
                root.AddComponent<NetworkNavMeshAgentRubberbanding>();
            });
            // The check is called directly, so no copy has to be made or run for the warning to
            // appear.
            template.GetComponent<PlayerNavMeshMovement>()!.ValidateComponentOrder();
        }
        Assert.Contains("[PlayerNavMeshMovement] Upside down's NetworkNavMeshAgentRubberbanding component is below the PlayerNavMeshMovement component. "
            + "Please drag it above the Player component in the Inspector, otherwise there might be WASD movement issues due to the Update order.", world.Warnings);
    }
}
