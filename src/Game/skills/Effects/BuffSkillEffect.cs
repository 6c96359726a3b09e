using Zav.Engine.Networking;

namespace Zav.Game.Skills;

/// <summary>
/// The visual of a buff on its target: it follows the target while the target's buff of
/// <see cref="buffName"/> runs down. When the buff is gone, the target is gone, or the remaining
/// time grew (the buff was renewed, and the skill spawned a new effect for it), the server
/// removes it; a client waits for that.
/// </summary>
public class BuffSkillEffect : SkillEffect
{
    [SyncOrder(1)] readonly SyncVar<string> buffNameValue = new("");

    /// <summary>The buff's remaining seconds seen at the last frame; not synchronised.</summary>
    public float lastRemainingTime = float.PositiveInfinity;

    public string buffName
    {
        get => buffNameValue.Value;
        set => buffNameValue.Value = value;
    }

    protected override void Update()
    {
        var target = this.target;
        var skills = target != null ? target.skills : null;
        var index = skills != null ? skills.GetBuffIndexByName(buffName) : -1;
        if (index != -1)
        {
            var remaining = skills!.buffs[index].BuffTimeRemaining();
            if (lastRemainingTime >= remaining)
            {
                FollowTarget(target!);
                lastRemainingTime = remaining;
                return;
            }
        }
        if (isServer) DestroyForAll();
    }
}
