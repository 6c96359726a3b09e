using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>A skill paid for with an item; the skill bars show and check the paying item.</summary>
public interface IRequiredItemSkill
{
    ScriptableItem? GetRequiredItem();
    bool IsBuffActive();
}
