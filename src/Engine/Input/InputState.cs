using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Input;

/// <summary>
/// A world's input for the current frame, sampled from its source in the PreUpdate phase: held
/// keys, the keys that went down or up since the last frame, the pointer, the wheel, typed text,
/// fingers, and the named axes. Without a source (a server) nothing is ever held.
/// </summary>
public sealed class InputState
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
    public const string MouseXAxis = "Mouse X";
    public const string MouseYAxis = "Mouse Y";
    public const string ScrollWheelAxis = "Mouse ScrollWheel";

    /// <summary>How fast a smoothed axis moves towards its raw value, in units per second.</summary>
    public const float AxisSensitivity = 3f;
    /// <summary>The smoothed scroll axis per wheel notch.</summary>
    public const float ScrollPerNotch = 0.1f;
    /// <summary>The mouse axes per pixel moved.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    static readonly WorldLocal<InputState> perWorld = new(() => new InputState());

    InputFrame current = new();
    InputFrame previous = new();
    readonly List<Touch> touches = new();
    readonly Dictionary<string, float> smoothed = new(StringComparer.Ordinal);
    IInputSource? source;
    World? world;

    public static InputState Of(World world)
    {
        var state = perWorld.Get(world);
        state.world ??= world;
        return state;
    }

    public static InputState Current => Of(World.Current);

    /// <summary>Where input comes from; setting one starts sampling every frame.</summary>
    public IInputSource? Source
    {
        get => source;
        set
        {
            if (source == null && value != null) world?.AddPhaseHandler(FramePhase.PreUpdate, Sample);
            else if (source != null && value == null) world?.RemovePhaseHandler(FramePhase.PreUpdate, Sample);
            source = value;
        }
    }

    /// <summary>Set by the UI: whether a screen point (origin bottom-left) of a pointer (-1 the mouse, else a finger id) is over an interface element.</summary>
    public Func<Vector2, int, bool>? UiHitTest { get; set; }

    /// <summary>The UI gets the pointer first: world picking asks this before it looks at the world.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint, int pointerId = -1)
    {
        try { return UiHitTest?.Invoke(screenPoint, pointerId) ?? false; }
        catch (Exception e)
        {
            Log.Exception(e, "[Input] UI hit test:");
            return false;
        }
    }

    public bool GetKey(KeyCode key) => current.Held.Contains(key);
    public bool GetKeyDown(KeyCode key) => current.Held.Contains(key) && !previous.Held.Contains(key);
    public bool GetKeyUp(KeyCode key) => !current.Held.Contains(key) && previous.Held.Contains(key);
    public bool AnyKey => current.Held.Count > 0;
    public bool AnyKeyDown => current.Held.Any(k => !previous.Held.Contains(k));

    /// <summary>The keys that went down this frame, lowest code first.</summary>
    public IEnumerable<KeyCode> KeysDown => current.Held.Where(k => !previous.Held.Contains(k)).OrderBy(k => (int)k);

    public bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);
    public bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);
    public bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Pixels with the origin at the bottom-left of the screen.</summary>
    public Vector2 MousePosition => current.MousePosition;
    public Vector2 MouseDelta => current.MousePosition - previous.MousePosition;
    public Vector2 MouseScrollDelta => current.Scroll;

    /// <summary>The characters typed this frame.</summary>
    public string InputString => current.Typed;

    /// <summary>Fingers this frame, those lifted since the last frame included (with phase Ended).</summary>
    public int TouchCount => touches.Count;
    public IReadOnlyList<Touch> Touches => touches;
    public Touch GetTouch(int index) => touches[index];

    /// <summary>-1, 0 or 1 for the key axes; the movement this frame for the mouse axes.</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        HorizontalAxis => KeyAxis(KeyCode.A, KeyCode.LeftArrow, KeyCode.D, KeyCode.RightArrow),
        VerticalAxis => KeyAxis(KeyCode.S, KeyCode.DownArrow, KeyCode.W, KeyCode.UpArrow),
        MouseXAxis => MouseDelta.X * MouseAxisPerPixel,
        MouseYAxis => MouseDelta.Y * MouseAxisPerPixel,
        ScrollWheelAxis => current.Scroll.Y * ScrollPerNotch,
        _ => UnknownAxis(axis),
    };

    /// <summary>The key axes ease towards their raw value (snapping to 0 on a reversal); the others are raw.</summary>
    public float GetAxis(string axis) =>
        axis is HorizontalAxis or VerticalAxis ? smoothed.GetValueOrDefault(axis) : GetAxisRaw(axis);

    float KeyAxis(KeyCode negative, KeyCode negative2, KeyCode positive, KeyCode positive2) =>
        (GetKey(positive) || GetKey(positive2) ? 1 : 0) - (GetKey(negative) || GetKey(negative2) ? 1 : 0);

    readonly HashSet<string> reportedAxes = new(StringComparer.Ordinal);

    float UnknownAxis(string axis)
    {
        if (reportedAxes.Add(axis)) Log.Warning($"[Input] unknown axis \"{axis}\"");
        return 0;
    }

    void Sample()
    {
        if (source == null) return;
        (previous, current) = (current, previous);
        current.Held.Clear();
        current.Fingers.Clear();
        current.Typed = "";
        current.Scroll = Vector2.Zero;
        try { source.Sample(current); }
        catch (Exception e) { Log.Exception(e, "[Input] sampling:"); }
        UpdateTouches();
        var dt = (float)(world?.Clock.DeltaTime ?? 0);
        foreach (var axis in new[] { HorizontalAxis, VerticalAxis }) smoothed[axis] = Ease(smoothed.GetValueOrDefault(axis), GetAxisRaw(axis), dt);
    }

    static float Ease(float value, float target, float dt)
    {
        if (target != 0 && MathF.Sign(target) != MathF.Sign(value) && value != 0) value = 0;
        var step = AxisSensitivity * dt;
        return MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;
    }

    void UpdateTouches()
    {
        touches.Clear();
        foreach (var (id, position) in current.Fingers)
        {
            if (!previous.Fingers.TryGetValue(id, out var before)) touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            else touches.Add(new Touch(id, position, position - before, position == before ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        foreach (var (id, position) in previous.Fingers)
            if (!current.Fingers.ContainsKey(id)) touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Ended));
        touches.Sort((a, b) => a.FingerId.CompareTo(b.FingerId));
    }
}
