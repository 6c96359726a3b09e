using Zav.Engine.Core;

namespace Zav.Game.Tests.Npc;

/// <summary>Stands in for the sea map's component on a ground object: the contact filter knows it by its class name.</summary>
public sealed class Map : Behaviour
{
}
