namespace Zav.Game.Skills;

/// <summary>The ship repair: a loop of repair steps every tick interval.</summary>
public class TargetHealSkill : HealSkill
{
    /// <summary>Seconds between repair steps.</summary>
    public float tickInterval = 1;
    /// <summary>Resource path of the loop the skill bar plays while the ship repairs.</summary>
    public string cooldownSound = "";
}
