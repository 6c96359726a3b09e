using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Text;
using Zav.Engine.Time;
using Zav.Engine.UI;

namespace Zav.Benchmarks;

/// <summary>
/// The frame of a window benchmark: a world on a 1280 × 720 screen whose interface draws into a
/// sink that counts triangles (no GPU), and the mean time of a frame with its layout and drawing.
/// </summary>
public sealed class WindowFrameTimer
{
    const int WarmUpFrames = 30;

    sealed class CountingSink : IUiDrawSink
    {
        public long Triangles;
        public void DrawTriangles(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, Texture? texture) => Triangles += indices.Length / 3;
        public void DrawText(string text, Vector2 topLeft, float fontSize, FontStyle style, Color color) { }
        public void PushClip(Rect screenRect) { }
        public void PopClip() { }
    }

    readonly CountingSink sink = new();

    public WindowFrameTimer(string name)
    {
        World = new World(new WorldOptions { Name = name, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using (World.Enter())
        {
            var ui = UiSystem.Of(World);
            ui.ScreenSize = new Vector2(1280, 720);
            ui.DrawSink = sink;
        }
    }

    public World World { get; }

    /// <summary>Milliseconds per frame over that many frames after a warm-up, and the line that says it; the work before each frame is timed with it.</summary>
    public (double ms, string text) Measure(int frames, Action? beforeFrame = null)
    {
        var ui = UiSystem.Of(World);
        var watch = new Stopwatch();
        void Frame()
        {
            watch.Start();
            if (beforeFrame != null)
                using (World.Enter()) beforeFrame();
            World.RunFrames(1, 1.0 / 30);
            using (World.Enter())
            {
                ui.UpdateCanvases();
                ui.DrawNow(sink);
            }
            watch.Stop();
        }
        for (var i = 0; i < WarmUpFrames; i++) Frame();
        watch.Reset();
        sink.Triangles = 0;
        for (var i = 0; i < frames; i++) Frame();
        var ms = watch.Elapsed.TotalMilliseconds / frames;
        return (ms, $"{ms:F3} ms per frame ({sink.Triangles / (double)frames:F0} triangles drawn)");
    }
}
