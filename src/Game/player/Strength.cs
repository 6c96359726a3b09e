using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>Each point raises the health maximum by a share of the base health.</summary>
public class Strength : PlayerAttribute, IHealthBonusChanges
{
    float percentPerPoint = 0.01f;

    public float healthBonusPercentPerPoint
    {
        get => percentPerPoint;
        set
        {
            percentPerPoint = value;
            HealthBonusChanged?.Invoke();
        }
    }

    /// <summary>The points and the share say when they change; the base arrives with the call.</summary>
    public bool ReportsHealthBonusChanges => true;

    public event Action? HealthBonusChanged;

    protected override void OnValueChanged() => HealthBonusChanged?.Invoke();

    public virtual int GetHealthBonus(int baseHealth) => PercentOf(healthBonusPercentPerPoint, baseHealth);

    public virtual int GetHealthRecoveryBonus() => 0;
}
