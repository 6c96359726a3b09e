using Zav.Engine.Logging;

namespace Zav.Game.Model;

/// <summary>Hit points: base health by level plus every health bonus on the entity's object.</summary>
public class Health : Energy
{
    public const string SinkEffectName = "ShipExplosion";
    public const float SinkEffectScale = 1.8f;

    public Level? level;
    public LinearInt baseHealth = new(100, 0);
    public int baseRecoveryRate;

    IHealthBonus[]? bonusComponents;

    IHealthBonus[] BonusComponents => bonusComponents ??= GetComponents<IHealthBonus>();

    int BaseAtLevel => baseHealth.Get((level ?? throw new InvalidOperationException($"[Health] \"{Name}\" has no level component")).current);

    public override int max
    {
        get
        {
            var baseValue = BaseAtLevel;
            var sum = baseValue;
            foreach (var bonus in BonusComponents) sum += bonus.GetHealthBonus(baseValue);
            return sum;
        }
    }

    public override int recoveryRate
    {
        get
        {
            var sum = 0;
            foreach (var bonus in BonusComponents) sum += bonus.GetHealthRecoveryBonus();
            return sum + baseRecoveryRate;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        health ??= this;
    }

    protected override bool SkipsFillAtStart() => GetComponent<IRestoredHealth>() is { ServerHealthRestored: true };

    protected override void OnCurrentChanged(int previous, int next)
    {
        if (next != 0 || previous <= 0 || World is not { IsClient: true }) return;
        EntityPresentation.Burst(this, SinkEffectName, SinkEffectScale);
    }
}
