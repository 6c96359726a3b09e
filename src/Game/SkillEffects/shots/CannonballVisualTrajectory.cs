using System.Numerics;

namespace Zav.Game.SkillEffects;

/// <summary>The cannonball's flight on screen: how long it takes, how high it rises and where it is on its way.</summary>
public static class CannonballVisualTrajectory
{
    public const float MinDuration = 0.3f;
    public const float MaxDuration = 7.5f;
    public const float HeightPerMetre = 0.16f;
    public const float MinHeight = 0.8f;
    public const float MaxHeight = 6;

    public static float Duration(Vector3 origin, Vector3 destination, float speed) =>
        Math.Clamp(Vector3.Distance(origin, destination) / MathF.Max(speed, 0.1f), MinDuration, MaxDuration);

    public static float ArcHeight(Vector3 origin, Vector3 destination, float variation)
    {
        var horizontal = new Vector2(destination.X - origin.X, destination.Z - origin.Z).Length();
        return Math.Clamp(horizontal * HeightPerMetre, MinHeight, MaxHeight) * variation;
    }

    /// <summary>The straight line lifted by a parabola: nothing at both ends, the full height halfway.</summary>
    public static Vector3 Position(Vector3 origin, Vector3 destination, float progress, float arcHeight)
    {
        var t = Math.Clamp(progress, 0, 1);
        return origin + (destination - origin) * t + Vector3.UnitY * (arcHeight * 4 * t * (1 - t));
    }
}
