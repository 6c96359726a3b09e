using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

// What a client shows of a monster beyond its model: the body its model takes, the animator's
// flags after each frame and the water ripple under creatures that swim at the surface.
public partial class Monster
{
    /// <summary>Client: the body a sea creature's model is built as.</summary>
    public CreatureShape shape;
    /// <summary>Client: the resource folder of a flat sprite body's frames; empty for a body built in code.</summary>
    public string spriteFrames = "";
    public const string WaterRippleTemplate = "Effects/MonsterWaterRipple";
    public const string WaterRippleName = "WaterRipple";

    /// <summary>Client: show a water ripple under the monster.</summary>
    public bool waterRipple;
    public float waterRippleScale = 1;

    // Kept once found; while the effects layer has not registered it, each start looks again.
    static ObjectTemplate? rippleTemplate;

    public override void OnStartClient()
    {
        base.OnStartClient();
        if (waterRipple && !World!.IsHeadless) AddWaterRipple();
    }

    void AddWaterRipple()
    {
        var template = rippleTemplate ??= ObjectTemplates.Find(WaterRippleTemplate);
        if (template == null) return;
        var ripple = template.Instantiate(Transform);
        ripple.Name = WaterRippleName;
        ripple.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        ripple.Transform.LocalRotation = Quaternion.Identity;
        ripple.Transform.LocalScale = new Vector3(MathF.Max(waterRippleScale, 0.1f));
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (World is not { IsClient: true } || GetComponentInChildren<Animator>() is not { Enabled: true } animator) return;
        var moving = state == StateMoving && movement != null && movement.GetVelocity().LengthSquared() >= 1e-10f;
        EntityAnimatorFlags.SetStates(animator, state, moving);
        EntityAnimatorFlags.SetSkills(animator, skills, learnedOnly: false);
    }
}
