namespace Zav.Game.SkillEffects;

/// <summary>The client's looks of combat, installed with the HUD: shots, flashes, impacts, splashes, slows, bursts, the sinking explosion and the loot sparkle.</summary>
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
    }
}
