/*
 * Measures the UI's frame cost for a long scrolling list, first with each row's text rewritten
 * every frame and then with nothing changing. Run builds the window in a headless world, and
 * RowWriter rewrites the labels from its Update until its flag is cleared. Measure steps the
 * world, then calls layout and drawing itself, with a separate stopwatch for each part. The
 * difference between the two totals, divided by the rows, gives the cost of one changed text.
 */
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Text;
using Zav.Engine.Time;
using Zav.Engine.UI;

namespace Zav.Benchmarks;

/// <summary>
/// Frame cost of the UI for a window with 500 rows in a scroll view whose texts all change every
/// frame: layout, input pass and drawing into a sink that only counts (no GPU), on a headless world.
/// </summary>
public static class UiBenchmark
{
    sealed class CountingSink : IUiDrawSink
    {
        public long Triangles, Texts;
        /// <summary>
        /// Three indices make one triangle. Nothing is kept from the spans, so the sink adds next
        /// to no cost of its own.
        /// </summary>
        public void DrawTriangles(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, Texture? texture) => Triangles += indices.Length / 3;
        public void DrawText(string text, Vector2 topLeft, float fontSize, FontStyle style, Color color) => Texts++;
        public void PushClip(Rect screenRect) { }
        public void PopClip() { }
    }

    sealed class RowWriter : Behaviour
    {
        public readonly List<TextLabel> labels = new();
        public bool changing = true;
        /// <summary>
        /// Runs within the world's frame, so building and assigning the strings counts as tick
        /// time, not as layout or draw time.
        /// </summary>
        protected internal override void Update()
        {
            if (!changing) return;
            var frame = GameTime.FrameCount;
            // The frame number at the end makes each label's text differ from the one it had a
            // frame earlier, so no assignment repeats the old value.
            for (var i = 0; i < labels.Count; i++) labels[i].Text = $"{i + 1}. Gümüş kılıç ×{frame % 97} · {frame}";
        }
    }

    public static void Run(string[] args)
    {
        const int rows = 500;
        Log.WriteToConsole = false;
        var world = new World(new WorldOptions { Name = "ui-bench", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        var sink = new CountingSink();
        RowWriter writer;
        using (world.Enter())
        {
            var ui = UiSystem.Of(world);
            ui.ScreenSize = new Vector2(1280, 720);
            ui.DrawSink = sink;
            var canvas = new SceneObject("Canvas", new RectTransform()).AddComponent<Canvas>();
            var window = Node(canvas.RectTransform, "Window", 100, 50, 520, 620);
            window.SceneObject.AddComponent<Image>().Color = Color.FromBytes(17, 23, 26);
            var scroll = Node(window, "Scroll", 10, 40, 500, 570).SceneObject.AddComponent<ScrollRect>();
            var viewport = Node(scroll.RectTransform(), "Viewport", 0, 0, 500, 570);
            viewport.Stretch();
            viewport.SceneObject.AddComponent<RectMask>();
            // The height starts at zero and is left to the ContentSizeFitter below. The rows alone
            // come to 500 × 28 = 14,000 units against a viewport of 570, so about 20 of them fit
            // in view at once.
            var content = Node(viewport, "Content", 0, 0, 500, 0);
            var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
            // The column places the rows but leaves their heights alone, so each keeps the 28
            // units given to its node.
            column.ChildControlHeight = false;
            column.ChildForceExpandHeight = false;
            content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            scroll.Content = content;
            scroll.Viewport = viewport;
            writer = window.SceneObject.AddComponent<RowWriter>();
            for (var i = 0; i < rows; i++)
            {
                var row = Node(content, i.ToString(), 0, 0, 500, 28);
                row.SceneObject.AddComponent<Image>().Color = Color.FromBytes(26, 32, 35);
                var label = Node(row, "Label", 8, 4, 484, 20).SceneObject.AddComponent<TextLabel>();
                label.FontSize = 15;
                label.WordWrap = false;
                label.Overflow = TextOverflow.Ellipsis;
                label.RaycastTarget = false;
                writer.labels.Add(label);
            }
        }

        var changing = Measure(world, sink, 300);
        // The same window is measured again with only the text writes stopped, so the two results
        // differ by what the changes cause.
        writer.changing = false;
        var still = Measure(world, sink, 300);
        Log.WriteToConsole = true;
        Console.WriteLine($"ui: window with {rows} rows, all texts changing every frame: {changing.text}");
        Console.WriteLine($"ui: same window, nothing changing: {still.text}");
        // The factor 1000 turns milliseconds into microseconds: a difference of 5 ms over 500 rows
        // would be 10 us per row.
        Console.WriteLine($"ui: per row whose text changes, {(changing.ms - still.ms) * 1000 / rows:F2} us a frame");
    }

    static (double ms, string text) Measure(World world, CountingSink sink, int frames)
    {
        var ui = UiSystem.Of(world);
        var canvas = ui.Canvases[0];
        // The stopwatches are started and stopped each frame without a reset, so they add up over
        // all frames until Ms divides by their number.
        var tick = new Stopwatch();
        var layout = new Stopwatch();
        var draw = new Stopwatch();
        void Frame()
        {
            tick.Start();
            world.RunFrames(1);
            tick.Stop();
            using (world.Enter())
            {
                layout.Start();
                // Layout comes before drawing, so that the draw works from the positions of this
                // frame's texts. Both calls need the world entered, which is done outside the
                // stopwatches.
                ui.UpdateCanvases();
                layout.Stop();
                draw.Start();
                ui.DrawNow(sink);
                draw.Stop();
            }
        }
        // Thirty frames run first and are thrown away, so first-time work such as compiling and
        // the initial layout stays out of the averages.
        for (var i = 0; i < 30; i++) Frame();
        tick.Reset(); layout.Reset(); draw.Reset();
        sink.Texts = 0;
        // The canvas's pass counter is not reset, so the starting value is kept and subtracted in
        // the report.
        var passes = canvas.LayoutPasses;
        for (var i = 0; i < frames; i++) Frame();
        double Ms(Stopwatch w) => w.Elapsed.TotalMilliseconds / frames;
        var total = Ms(tick) + Ms(layout) + Ms(draw);
        return (total, $"{total:F3} ms per frame (tick with text writes and input {Ms(tick):F3}, layout {Ms(layout):F3}, draw {Ms(draw):F3}; " +
            $"{(canvas.LayoutPasses - passes) / (double)frames:F0} layout passes per frame, {sink.Texts / (double)frames:F0} texts drawn)");
    }

    static RectTransform Node(RectTransform parent, string name, float x, float y, float w, float h) =>
        UiTestHarness.TopLeftNode(parent, name, x, y, w, h);

    /// <summary>
    /// Shortens the cast for nodes that were made with a RectTransform; on a component with a plain
    /// transform it throws.
    /// </summary>
    static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;
}
