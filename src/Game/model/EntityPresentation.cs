using Zav.Engine.Core;

namespace Zav.Game.Model;

/// <summary>
/// The client's effects of entities (the damage fire of ships, the sprite burst of a sinking hull, the sink explosion),
/// drawn by the client's effect layer through the handlers it installs. A headless world and a
/// program without that layer draw nothing.
/// </summary>
public static class EntityPresentation
{
    /// <summary>(component on the entity, sprite sequence name, scale).</summary>
    public static Action<Component, string, float>? BurstHandler { get; set; }
    /// <summary>(entity) plays the sink explosion and its sound at the hull.</summary>
    public static Action<Entity>? SinkExplosionHandler { get; set; }

    /// <summary>(entity) adds the damage-fire look to a ship when it appears on a client.</summary>
    public static Action<Entity>? DamageFireHandler { get; set; }

    /// <summary>(entity) gives a ship or creature its model when it appears on a client.</summary>
    public static Action<Entity>? ModelHandler { get; set; }

    public static void AttachModel(Entity entity)
    {
        if (entity.World is { IsHeadless: false }) ModelHandler?.Invoke(entity);
    }

    public static void AttachDamageFire(Entity entity)
    {
        if (entity.World is { IsHeadless: false }) DamageFireHandler?.Invoke(entity);
    }

    public static void Burst(Component at, string name, float scale)
    {
        if (at.World is { IsHeadless: false }) BurstHandler?.Invoke(at, name, scale);
    }

    public static void SinkExplosion(Entity entity)
    {
        if (entity.World is { IsHeadless: false }) SinkExplosionHandler?.Invoke(entity);
    }
}
