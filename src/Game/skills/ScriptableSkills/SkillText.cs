using System.Globalization;

namespace Zav.Game.Skills;

/// <summary>Number formats of the skill tooltips.</summary>
internal static class SkillText
{
    /// <summary>A duration in seconds as the tooltips show it.</summary>
    public static string Seconds(float seconds) => seconds.ToString("0.##", CultureInfo.InvariantCulture) + "s";
}
