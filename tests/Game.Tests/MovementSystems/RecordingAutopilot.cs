using Zav.Engine.Core;
using Zav.Game.Players;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>An autopilot that counts the times manual input took the helm.</summary>
public sealed class RecordingAutopilot : Component, IAutopilot
{
    public int stops;
    public void StopFromManualInput() => stops++;
}
