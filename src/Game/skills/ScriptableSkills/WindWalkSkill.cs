namespace Zav.Game.Skills;

/// <summary>A wind walk boost paid with one item and mana per use.</summary>
public class WindWalkSkill : CustomBuffSkill
{
}
