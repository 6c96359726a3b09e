/*
 * Server-side changes to a shark are followed to the animator on a client's copy of it. The test
 * builds its own model with the flags declared under that copy, then sets casting, stun and death
 * on the server in turn, running frames until each flag appears. The steps build on each other, so
 * their order matters.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Npc;

/// <summary>A monster's animator flags on a client: its state and the casting of any of its skills the model declares; a disabled animator keeps what it had.</summary>
public class MonsterPresentationTests : IDisposable
{
    readonly NpcRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_seen_monster_flags_its_casting_skill_its_stun_and_its_death_on_its_model()
    {
        // Wandering is turned off so that MOVING stays false for the check during the cast.
        var shark = rig.Spawn<Monster>("Shark", new Vector3(8, 0, 0), m => m.moveProbability = 0);
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(shark) != null));
        var seen = rig.Copy<Monster>(shark)!;
        var bite = rig.OnServer(() => shark.skills!.skills[0].name);
        Animator animator;
        // The model belongs to the client's scene, so it is created inside that client's scope.
        using (rig.Clients[0].Enter())
        {
            var model = new SceneObject("Model");
            model.Transform.SetParent(seen.Transform, worldPositionStays: false);
            animator = model.AddComponent<Animator>();
            foreach (var flag in new[] { "MOVING", "CASTING", "STUNNED", "DEAD", bite }) animator.AddBool(flag);
        }
        rig.OnServer(() =>
        {
            var skill = shark.skills!.skills[0];
            // Thirty seconds ahead, so the cast cannot run out while frames are run.
            skill.castTimeEnd = NetworkTime.time + 30;
            shark.skills.skills[0] = skill;
        });
        Assert.True(rig.RunUntil(() => animator.GetBool(bite)));
        // CASTING is declared on the model too and stays false: the cast is shown by the flag
        // bearing the skill's name.
        Assert.False(animator.GetBool("MOVING") || animator.GetBool("DEAD") || animator.GetBool("CASTING"));

        rig.OnServer(() =>
        {
            shark.stunTimeEnd = NetworkTime.time + 30;
            shark.state = Entity.StateStunned;
        });
        Assert.True(rig.RunUntil(() => animator.GetBool("STUNNED")));

        rig.OnServer(() => shark.health!.current = 0);
        // The stun time has not run out yet, so death has to clear the flag itself.
        Assert.True(rig.RunUntil(() => animator.GetBool("DEAD") && !animator.GetBool("STUNNED")));
        using (rig.Clients[0].Enter()) animator.Enabled = false;
        // On an enabled animator this change would clear DEAD; the flag's survival shows that a
        // disabled one is not written to.
        rig.OnServer(() => shark.state = Entity.StateIdle);
        rig.Advance(0.2);
        Assert.True(animator.GetBool("DEAD"), "a disabled animator is left alone");
    }
}
