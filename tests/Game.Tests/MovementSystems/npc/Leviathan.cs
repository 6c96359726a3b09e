using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Npc;

/// <summary>A monster subclass: its own rules might rely on contacts, so the ground filter leaves it alone.</summary>
public sealed class Leviathan : Monster
{
}
