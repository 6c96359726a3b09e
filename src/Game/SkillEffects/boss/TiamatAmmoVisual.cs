using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Fire ammunition: set on a cannon shot template beside its projectile, it hands the flight over to
/// a fireball with a flame head the moment the shot is placed at its start, and removes the shot it
/// came with. The shot still tells the HUD whom it was fired at, since that happens after the hand-off.
/// </summary>
public sealed class TiamatAmmoVisual : Behaviour
{
    public Material? fireMaterial;
    public Material? coreMaterial;
    public Material? flameHeadMaterial;
    public float radius = 0.1f;
    public float targetHeightFraction = 0.55f;
    public float arcHeight = 2.5f;
    public AudioClip? startSound;
    public AudioClip? impactSound;
    public float soundVolume = 1;

    [NotCloned] ProjectileSkillEffect? projectile;
    [NotCloned] bool launched;

    public TiamatFireballVisual? Fireball { get; private set; }

    protected override void Awake()
    {
        projectile = GetComponent<ProjectileSkillEffect>();
        if (projectile != null) projectile.onSetInitialPosition += Launch;
    }

    protected override void OnDestroy()
    {
        if (projectile != null && !projectile.IsDestroyed) projectile.onSetInitialPosition -= Launch;
    }

    /// <summary>A follower copy is silent: only the real shot sounds.</summary>
    public void Silence()
    {
        startSound = null;
        impactSound = null;
    }

    public void Launch()
    {
        if (launched || projectile == null) return;
        launched = true;
        if (projectile.TargetPoint?.GetComponent<Entity>() is { IsDestroyed: false } target && fireMaterial != null)
        {
            var fireball = TiamatFireballVisual.Launch(Transform.Position, target, fireMaterial, coreMaterial, radius, projectile.speed,
                targetHeightFraction, arcHeight * projectile.VisualArcScale, projectile.IsCannonballVisual, projectile.VisualArcScale);
            fireball.ConfigureAmmunition(impactSound, soundVolume, flameHeadMaterial);
            fireball.ConfigureWaterImpact(projectile.CanCreateWaterImpact);
            if (startSound != null) EffectsAudio.PlayClipAtPoint(startSound, Transform.Position, soundVolume, 0, 0);
            Fireball = fireball;
        }
        projectile.Enabled = false;
        Destroy(SceneObject);
    }
}
