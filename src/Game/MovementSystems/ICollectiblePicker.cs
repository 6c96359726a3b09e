using System.Numerics;
using Zav.Engine.Rendering;

namespace Zav.Game.MovementSystems;

/// <summary>
/// Finds the floating sea collectible nearest a screen point, so a tap beside it still sails to
/// it; the effects layer's glitter picker implements it and registers it in <see cref="MoveClickSources"/>.
/// </summary>
public interface ICollectiblePicker
{
    bool TryPick(Camera camera, Vector2 screenPosition, out Vector3 position);
}
