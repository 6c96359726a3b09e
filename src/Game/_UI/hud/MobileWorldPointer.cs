using System.Numerics;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.UI;

/// <summary>
/// Whether this frame holds a press on the world: a new touch that does not start on the interface
/// and is not the movement joystick's finger, or a left click outside the interface. Registered
/// as the world pointer of click-to-move, with <see cref="WorldTargetPicker"/> as its picker.
/// </summary>
public sealed class MobileWorldPointer : IWorldPointer
{
    /// <summary>The joystick's finger when no finger holds it.</summary>
    public const int NoFinger = int.MinValue;

    /// <summary>The finger on the on-screen movement joystick; the desktop HUD has none.</summary>
    public Func<int> joystickFinger = () => NoFinger;

    public bool TryGetPress(out Vector2 screenPosition)
    {
        var input = InputState.Current;
        screenPosition = input.MousePosition;
        if (input.TouchCount > 0)
        {
            var joystick = joystickFinger();
            foreach (var touch in input.Touches)
            {
                if (!AllowsTouch(touch.FingerId, touch.Phase, input.TouchCount, joystick, IsOverUI(touch.Position, touch.FingerId))) continue;
                screenPosition = touch.Position;
                return true;
            }
            return false;
        }
        return input.GetMouseButtonDown(0) && !Utils.IsCursorOverUserInterface();
    }

    public Entity? Pick(Camera camera, Vector2 screenPosition, Entity self) => WorldTargetPicker.Pick(camera, screenPosition, self);

    public bool IsStackKeyHeld() => InputManager.GetKey("StackKey");

    /// <summary>Only the interface's own graphics count, never the world's colliders.</summary>
    public static bool IsOverUI(Vector2 position, int pointerId) => InputState.Current.IsPointerOverUi(position, pointerId);

    /// <summary>
    /// A touch presses the world in its first frame, when it is neither the joystick's finger nor
    /// over the interface, and when fewer than two fingers are down or the joystick holds one.
    /// </summary>
    public static bool AllowsTouch(int fingerId, TouchPhase phase, int touchCount, int joystickFinger, bool overUI)
    {
        if (phase != TouchPhase.Began || fingerId == joystickFinger || overUI) return false;
        return touchCount < 2 || joystickFinger != NoFinger;
    }
}
