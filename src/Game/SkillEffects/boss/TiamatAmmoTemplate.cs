using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.MovementSystems;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The dragonfire cannonball's shot: a projectile whose flight a flame-headed fireball takes over
/// at launch, with the serpent's fire and core materials, a flame-head glow, and the shot hiss and
/// thud made from samples.
/// </summary>
public static class TiamatAmmoTemplate
{
    public const string Name = "TiamatFireCannonballProjectile";
    static readonly Lazy<Material> flameHead = new(() =>
    {
        var material = Material.Unlit(new Color(1, 0.7f, 0.2f, 0.9f), "Ammunition flame head");
        material.Queue = RenderQueue.Transparent;
        return material;
    });

    public static Material FlameHeadMaterial => flameHead.Value;

    public static void Register() => ObjectTemplates.Register(ObjectTemplate.Build(Name, Build));

    static void Build(SceneObject root)
    {
        root.AddComponent<ProjectileSkillEffect>().speed = EffectTemplates.ShotSpeed;
        var fire = root.AddComponent<TiamatAmmoVisual>();
        fire.fireMaterial = TiamatModel.FireMaterial;
        fire.coreMaterial = TiamatModel.CoreMaterial;
        fire.flameHeadMaterial = FlameHeadMaterial;
        fire.startSound = ShotCompanionTemplates.LaunchHiss;
        fire.impactSound = ShotCompanionTemplates.EndThud;
        fire.soundVolume = ShotCompanionTemplates.SoundVolume;
    }
}
