using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>
/// An attribute the captain spends points on. Points come with the level and are shared by every
/// attribute of the object: spending on one leaves less for the others.
/// </summary>
public abstract class PlayerAttribute : NetworkBehaviour
{
    /// <summary>Points granted per player level.</summary>
    public const int SpendablePerLevel = 2;

    public Level? level;
    public Health? health;

    [SyncOrder(1)] readonly SyncVar<int> spent = new();

    PlayerAttribute[]? attributes;

    /// <summary>Points spent on this attribute.</summary>
    public int value
    {
        get => spent.Value;
        set
        {
            if (value == spent.Value) return;
            spent.Value = value;
            OnValueChanged();
        }
    }

    /// <summary>Where <see cref="value"/> was set to another number.</summary>
    protected virtual void OnValueChanged() { }

    /// <summary>Every attribute of the same object, gathered on first use.</summary>
    public PlayerAttribute[] Attributes => attributes ??= GetComponents<PlayerAttribute>();

    public int TotalPointsSpent() => Attributes.Sum(a => a.value);

    public int PointsSpendable() => (level?.current ?? 0) * SpendablePerLevel - TotalPointsSpent();

    [Command]
    public void CmdIncrease()
    {
        if (health == null || health.current <= 0 || PointsSpendable() <= 0) return;
        value++;
    }

    /// <summary>The client's request to spend one point here.</summary>
    public void RequestIncrease() => SendCommand(CmdIncrease);

    /// <summary>
    /// percentPerPoint x points x base, to the nearest integer with ties to even. Worked in single
    /// precision: 0.01f x 150 is exactly 1.5 there (and rounds to 2), but just below it in double.
    /// </summary>
    protected int PercentOf(float percentPerPoint, int baseValue) =>
        (int)MathF.Round(percentPerPoint * value * baseValue, MidpointRounding.ToEven);
}
