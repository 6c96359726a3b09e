namespace Zav.Game.SkillEffects;

/// <summary>The client's looks of combat, installed with the HUD: shots, flashes, impacts, splashes, slows, bursts, the sinking explosion, the loot sparkle and the damage fires.</summary>
public static class CombatEffects
{
    public static void Install()
    {
        EffectTemplates.Register();
        ShotVisuals.Install();
        SlowVisual.Install();
        LocalSpriteSequence.Install();
        SinkExplosionVisual.Install();
        LootIndicator.Install();
        ShipDamageFire.Install();
    }
}
