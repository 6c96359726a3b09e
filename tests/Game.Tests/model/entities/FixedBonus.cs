using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.Tests.Entities;

/// <summary>A bonus provider with fixed values: +10 health, +2 health and +3 mana per second.</summary>
public sealed class FixedBonus : Behaviour, IHealthBonus, IManaBonus
{
    public int GetHealthBonus(int baseHealth) => 10;
    public int GetHealthRecoveryBonus() => 2;
    public int GetManaBonus(int baseMana) => 0;
    public int GetManaRecoveryBonus() => 3;
}
