using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The HUD's part of a click on the world, as click-to-move needs it: whether this frame holds a
/// press outside the interface, which entity lies under it and whether the stacking key is held.
/// The HUD's pointer and picker implement it and register it in <see cref="MoveClickSources"/>.
/// </summary>
public interface IWorldPointer
{
    /// <summary>The screen point of a new touch or left-button press that is not over the interface.</summary>
    bool TryGetPress(out Vector2 screenPosition);

    /// <summary>The clickable entity under the screen point, never <paramref name="self"/>; null for none.</summary>
    Entity? Pick(Camera camera, Vector2 screenPosition, Entity self);

    /// <summary>Whether the key bound to "StackKey" is held: <c>InputManager.GetKey("StackKey")</c>.</summary>
    bool IsStackKeyHeld();
}
