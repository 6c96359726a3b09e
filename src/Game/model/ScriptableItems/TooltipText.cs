using System.Globalization;
using System.Text;

namespace Zav.Game.Model;

/// <summary>Placeholder filling shared by the definition tooltips: plain invariant numbers, as the templates expect.</summary>
internal static class TooltipText
{
    public static StringBuilder Set(this StringBuilder text, string placeholder, long value) =>
        text.Replace(placeholder, value.ToString(CultureInfo.InvariantCulture));

    public static StringBuilder Set(this StringBuilder text, string placeholder, string value) => text.Replace(placeholder, value);

    /// <summary>A fraction as a whole percent, halves to even (0.125 gives 12).</summary>
    public static StringBuilder SetPercent(this StringBuilder text, string placeholder, float fraction) =>
        text.Set(placeholder, WholePercent(fraction));

    public static long WholePercent(float fraction) => (long)Math.Round(fraction * 100.0, MidpointRounding.ToEven);
}
