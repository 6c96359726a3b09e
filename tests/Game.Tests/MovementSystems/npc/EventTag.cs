using Zav.Engine.Core;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Npc;

/// <summary>The mark a game event leaves on the ships it spawns.</summary>
public sealed class EventTag : Behaviour, IGameEventTag
{
}
