using Zav.Engine.Core;
using Zav.Game.Skills;

namespace Zav.Game.UI;

/// <summary>One skill group of the castle window; an empty entry keeps a hidden slot in its place.</summary>
public sealed class CastleCategoryData
{
    public string categoryName = "";
    public Transform? content;
    public ScriptableSkill?[] defaultSkills = [];
}
