/*
 * Selects the maximum, unit and texts that CastlePassiveSkill uses.
 */
namespace Zav.Game.Skills;

public enum CastlePassiveKind
{
    Helmsman = 0,
    Reload = 1,
    Range = 2,
}
