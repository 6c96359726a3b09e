namespace Zav.Game.Skills;

/// <summary>How harpoon mastery points scale harpoon hits.</summary>
public static class HarpoonMasteryRules
{
    public const float PerPoint = 0.005f;
    public const float Maximum = 0.15f;

    public static float Fraction(int points) => Math.Clamp(points * PerPoint, 0f, Maximum);
}
