/*
 * Gives game code static access to input by forwarding each call to the InputState of the current
 * world. That state is looked up again on every call, so the same call can answer differently once
 * another world is current. Nothing is stored here; answers change when the state samples its
 * source in PreUpdate.
 */
using System.Numerics;

namespace Zav.Engine.Input;

/// <summary>The current world's input (see <see cref="InputState"/>), for game code.</summary>
public static class Input
{
    public static bool GetKey(KeyCode key) => InputState.Current.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => InputState.Current.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => InputState.Current.GetKeyUp(key);
    public static bool AnyKey => InputState.Current.AnyKey;
    public static bool AnyKeyDown => InputState.Current.AnyKeyDown;
    public static bool GetMouseButton(int button) => InputState.Current.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => InputState.Current.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => InputState.Current.GetMouseButtonUp(button);
    public static Vector2 MousePosition => InputState.Current.MousePosition;
    public static Vector2 MouseScrollDelta => InputState.Current.MouseScrollDelta;
    public static string InputString => InputState.Current.InputString;
    public static int TouchCount => InputState.Current.TouchCount;
    /// <summary>
    /// The index is a position in this frame's touch list, from 0 to TouchCount - 1, not a finger
    /// id; outside that range it throws.
    /// </summary>
    public static Touch GetTouch(int index) => InputState.Current.GetTouch(index);
    public static float GetAxis(string axis) => InputState.Current.GetAxis(axis);
    public static float GetAxisRaw(string axis) => InputState.Current.GetAxisRaw(axis);
    public static bool IsPointerOverUi(Vector2 screenPoint, int pointerId = -1) => InputState.Current.IsPointerOverUi(screenPoint, pointerId);
}
