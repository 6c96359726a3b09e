using Zav.Engine.Core;

namespace Zav.Game.UI;

/// <summary>
/// On a slot outside the skill bar: the skill-bar reference the slot stands for (a skill name, or
/// "@ZAV:Ammo:" and an ammunition name), so that dropping it onto the skill bar assigns it there.
/// </summary>
public sealed class UISkillbarReference : Behaviour
{
    public const string AmmoPrefix = "@ZAV:Ammo:";

    public string skillbarReference = "";
}
