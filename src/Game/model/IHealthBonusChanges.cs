namespace Zav.Game.Model;

/// <summary>
/// A health bonus that says when its sum may have changed, so that the server's health can keep
/// its maximum between reads. One that cannot tell (a sum that follows the clock or state it does
/// not hear) answers false and the health then sums at every read.
/// </summary>
public interface IHealthBonusChanges : IHealthBonus
{
    /// <summary>True while every change of the sum raises <see cref="HealthBonusChanged"/>.</summary>
    bool ReportsHealthBonusChanges { get; }
    event Action? HealthBonusChanged;
}
