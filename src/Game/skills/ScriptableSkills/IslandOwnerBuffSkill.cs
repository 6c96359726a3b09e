namespace Zav.Game.Skills;

/// <summary>Holds the damage factor of fleets that own an island; casting it does nothing.</summary>
public class IslandOwnerBuffSkill : BuffSkill
{
    public float damageMultiplier = 1.1f;
}
