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
        material.MainTexture = DrawFlame();
        return material;
    });
    const int FlameSize = 64;

    public static Material FlameHeadMaterial => flameHead.Value;

    public static void Register() => ObjectTemplates.Register(ObjectTemplate.Build(Name, Build));

    // A teardrop of flame, round at the bottom and drawn out to a tip at the top, soft at its edge.
    static Texture DrawFlame()
    {
        var pixels = new byte[FlameSize * FlameSize * 4];
        for (var y = 0; y < FlameSize; y++)
        for (var x = 0; x < FlameSize; x++)
        {
            var u = (x + 0.5f) / FlameSize * 2 - 1;
            var v = 1 - (y + 0.5f) / FlameSize * 2;
            var width = 0.75f * (1 - 0.8f * Math.Clamp((v + 1) / 2, 0, 1)) + 0.02f;
            var reach = MathF.Sqrt(u / width * (u / width) + (v + 0.35f) / 0.95f * ((v + 0.35f) / 0.95f));
            var i = (y * FlameSize + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)MathF.Round(Math.Clamp(1 - reach, 0, 1) * Math.Clamp(1 - reach, 0, 1) * 255);
        }
        return new Texture(FlameSize, FlameSize, pixels, "Ammunition flame") { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
    }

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
