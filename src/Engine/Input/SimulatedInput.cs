using System.Numerics;

namespace Zav.Engine.Input;

/// <summary>
/// An input source a test drives: what it holds stays held until released; scroll, text and taps
/// (a press and release between two frames) last one frame.
/// </summary>
public sealed class SimulatedInput : IInputSource
{
    readonly HashSet<KeyCode> held = new();
    readonly HashSet<KeyCode> tapped = new();
    readonly Dictionary<int, Vector2> fingers = new();
    Vector2 scroll;
    string typed = "";

    public Vector2 MousePosition { get; set; }

    public void Press(KeyCode key) => held.Add(key);
    public void Release(KeyCode key) => held.Remove(key);
    public void ReleaseAll() => held.Clear();
    /// <summary>Pressed and released again before the next frame is sampled.</summary>
    public void Tap(KeyCode key) => tapped.Add(key);
    public void Scroll(float notches) => scroll += new Vector2(0, notches);
    public void Type(string text) => typed += text;
    public void PutFinger(int id, Vector2 position) => fingers[id] = position;
    public void LiftFinger(int id) => fingers.Remove(id);

    public void Sample(InputFrame frame)
    {
        frame.Held.UnionWith(held);
        frame.Held.UnionWith(tapped);
        tapped.Clear();
        frame.MousePosition = MousePosition;
        frame.Scroll = scroll;
        frame.Typed = typed;
        foreach (var (id, p) in fingers) frame.Fingers[id] = p;
        scroll = Vector2.Zero;
        typed = "";
    }
}
