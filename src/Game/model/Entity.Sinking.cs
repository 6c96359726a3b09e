namespace Zav.Game.Model;

// The client's look of a sinking ship: an explosion when the hull is seen going down.
public abstract partial class Entity
{
    public const float SinkExplosionLifetime = 5;
    public const float SinkExplosionHeight = 0.35f;
    public const float SinkExplosionCameraPull = 4;
    public const float SinkHideDelay = 0.35f;
    public const float SinkSoundFullDistance = 65;
    public const float SinkSoundSilentDistance = 130;
    public const float SinkSoundVolumeScale = 1;

    string? lastObservedState;

    void UpdateSinkingPresentation()
    {
        var previous = lastObservedState;
        lastObservedState = state;
        if (state != StateDead) return;
        // A ship first seen already dead shows no explosion; only a transition seen here does.
        if (previous != null && previous != StateDead && type is EntityType.NPCShip or EntityType.Ship
            && health != null && health.current == 0)
            EntityPresentation.SinkExplosion(this);
    }
}
