using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.Players;

// After each client frame every animator under the ship learns what the ship does; the models'
// own pose code reads the flags.
public partial class Player
{
    // Searched again whenever the ship's tree changed (a ship change swaps the model).
    readonly ComponentsInChildrenCache<Animator> frameAnimators = new();

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (World is not { IsClient: true }) return;
        var moving = movement != null && movement.IsMoving() && !IsMounted;
        foreach (var animator in frameAnimators.Get(SceneObject))
        {
            EntityAnimatorFlags.SetStates(animator, state, moving);
            animator.SetBool(EntityAnimatorFlags.Mounted, IsMounted);
            EntityAnimatorFlags.SetSkills(animator, skills, learnedOnly: true);
        }
    }
}
