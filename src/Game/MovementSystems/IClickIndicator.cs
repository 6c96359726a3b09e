using System.Numerics;

namespace Zav.Game.MovementSystems;

/// <summary>The ship's click marker (a component on the ship or below it), placed where a click sends the ship.</summary>
public interface IClickIndicator
{
    void SetViaPosition(Vector3 position);
}
