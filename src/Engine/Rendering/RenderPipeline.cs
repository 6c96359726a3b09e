using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Rendering;

/// <summary>
/// What a world draws in its Draw phase, in order: the cameras' 3D scenes, the world-space
/// overlay, then the UI canvases last (on top of everything). Headless worlds have one too, so
/// components can register, but nothing is drawn without a window.
/// </summary>
public sealed class RenderPipeline
{
    static readonly WorldLocal<RenderPipeline> perWorld = new(() => new RenderPipeline());

    readonly List<(int order, long sequence, Action draw)> uiDrawers = new();
    long sequence;

    public static RenderPipeline Of(World world) => perWorld.Get(world);
    public static RenderPipeline Current => perWorld.Value;

    /// <summary>
    /// Adds a drawer of UI canvases; drawers run after the scene and overlay in ascending order
    /// (then in the order they were added), in GUI space. Dispose the result to remove it.
    /// </summary>
    public IDisposable AddUiDrawer(Action draw, int order = 0)
    {
        var entry = (order, sequence++, draw);
        uiDrawers.Add(entry);
        uiDrawers.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.sequence.CompareTo(b.sequence));
        return new Removal(() => uiDrawers.Remove(entry));
    }

    /// <summary>Draws the frame's layers into the current target (called by the window between begin and end of drawing).</summary>
    internal void Render()
    {
        foreach (var (_, _, draw) in uiDrawers.ToArray()) Run(draw, "UI drawer");
        Draw2D.ResetClips();
    }

    static void Run(Action draw, string what)
    {
        try { draw(); }
        catch (Exception e) { Log.Exception(e, $"[Rendering] {what}:"); }
    }

    sealed class Removal(Action remove) : IDisposable
    {
        Action? pending = remove;
        public void Dispose() { pending?.Invoke(); pending = null; }
    }
}
