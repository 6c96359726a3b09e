namespace Zav.Game.Skills;

/// <summary>The slow a ballistic missile puts on its target; it is never cast on its own.</summary>
public class SlowBuffSkill : BuffSkill
{
}
