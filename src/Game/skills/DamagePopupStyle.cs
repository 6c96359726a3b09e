/*
 * Maps one damage report to its look through a single switch on the damage type, with larger type
 * for the critical kinds. It keeps no state, so the same report gives the same style each time.
 */
using Zav.Engine.Rendering;

namespace Zav.Game.Model;

/// <summary>How a damage report reads above the victim: its text, colour and font size in world units.</summary>
public readonly record struct DamagePopupStyle(string text, Color color, float fontSize)
{
    public const float NormalSize = 4.5f;
    public const float CriticalSize = 7f;

    static readonly Color Hit = new(0.9f, 0.3f, 0.3f);
    static readonly Color Powdered = new(1, 0.5f, 0);
    static readonly Color Critical = new(1, 0, 0);

    public static DamagePopupStyle For(int amount, DamageType type, bool onPlayerShip)
    {
        // The invariant culture keeps the number's format the same whatever the machine's
        // language.
        var number = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return type switch
        {
            DamageType.Powder => new(number, Powdered, NormalSize),
            DamageType.Crit or DamageType.ShieldCritPowder or DamageType.ShieldCrit => new(number, Critical, CriticalSize),
            DamageType.CritPowder => new(number, Powdered, CriticalSize),
            DamageType.Block when onPlayerShip => new(number + "Blocked!", new Color(0, 0, 1), NormalSize),
            DamageType.ShieldBlock => new(number, new Color(0.2f, 0.6f, 1), NormalSize),
            DamageType.ShieldPowder => new(number, Critical, NormalSize),
            DamageType.Healing or DamageType.ShieldHealing => new("+" + number, new Color(0, 1, 0), NormalSize),
            _ => new(number, Hit, NormalSize),
        };
    }
}
