using Zav.Engine.Core;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>A capture object's click target.</summary>
public sealed class TestClickDestination : Component, IClickDestination
{
}
