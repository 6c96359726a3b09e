using Zav.Engine.Input;

namespace Zav.Game.Skills;

/// <summary>One skill-bar slot: what it holds (empty for nothing) and its hot key.</summary>
public struct SkillbarEntry
{
    public string reference;
    public KeyCode hotKey;
}
