namespace Zav.Game.Skills;

/// <summary>The shield toggle: while on, each hit taken spends one shield item.</summary>
public class ShieldBuffSkill : CustomBuffSkill
{
    public override bool IsToggle => true;
}
