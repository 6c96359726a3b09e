namespace Zav.Game.Tests.Players;

/// <summary>The captain's skills component of the player tests.</summary>
public sealed class PlayerTestSkills : Zav.Game.Model.Skills
{
}
