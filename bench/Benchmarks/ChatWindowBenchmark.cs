using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Text;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.UI;

namespace Zav.Benchmarks;

/// <summary>
/// Frame cost of the HUD's chat window at 30 frames a second with a full history of 100 rows:
/// one line arriving every frame (30 a second, the history pruned by half every 50 lines), beside
/// the same window idle, in one run, and the cost of one arriving line. Layout, input pass and drawing into a counting sink (no GPU).
/// </summary>
public static class ChatWindowBenchmark
{
    const int Frames = 900;
    const string Line = "Fair winds, captains: the fleet gathers at the harbour of Map Start at dusk!";

    sealed class CountingSink : IUiDrawSink
    {
        public long Texts;
        public void DrawTriangles(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, Texture? texture) { }
        public void DrawText(string text, Vector2 topLeft, float fontSize, FontStyle style, Color color) => Texts++;
        public void PushClip(Rect screenRect) { }
        public void PopClip() { }
    }

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var world = new World(new WorldOptions { Name = "chat-window-bench", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        var sink = new CountingSink();
        UIChat chat;
        using (world.Enter())
        {
            var ui = UiSystem.Of(world);
            ui.ScreenSize = new Vector2(1280, 720);
            ui.DrawSink = sink;
            chat = HudScene.Build()!.Chat;
            var captain = new SceneObject("Kaptan");
            Player.localPlayer = captain.AddComponent<Player>();
            captain.AddComponent<PlayerChat>();
        }
        world.RunFrames(2, 1.0 / 30);
        var sent = 0;
        using (world.Enter())
            while (sent < chat.keepHistory - 1) chat.AddMessage(Message(sent++, chat));

        var idle = Measure(world, sink, null);
        var busy = Measure(world, sink, () => chat.AddMessage(Message(sent++, chat)));
        var rows = 0;
        using (world.Enter()) rows = chat.content!.ChildCount;
        Log.WriteToConsole = true;
        Console.WriteLine($"chatwindow: 30 lines a second into a full history (pruned by half; {rows} rows at the end): {busy.text}");
        Console.WriteLine($"chatwindow: the same window idle with {chat.keepHistory - 1} rows: {idle.text}");
        // Idle is less work, so no ratio: the cost of one arriving line (one a frame).
        Console.WriteLine($"chatwindow: one arriving line costs {busy.ms - idle.ms:F3} ms of its frame");
    }

    static ChatMessage Message(int i, UIChat chat) =>
        new("Kaptan" + i % 7, "SW", "12:00", "", Line + " #" + i, "/w Kaptan" + i % 7 + " ", chat.localRowTemplate, false);

    static (double ms, string text) Measure(World world, CountingSink sink, Action? eachFrame)
    {
        var ui = UiSystem.Of(world);
        var watch = new Stopwatch();
        void Frame()
        {
            watch.Start();
            using (world.Enter())
            {
                eachFrame?.Invoke();
            }
            world.RunFrames(1, 1.0 / 30);
            using (world.Enter())
            {
                ui.UpdateCanvases();
                ui.DrawNow(sink);
            }
            watch.Stop();
        }
        for (var i = 0; i < 30; i++) Frame();
        watch.Reset();
        sink.Texts = 0;
        for (var i = 0; i < Frames; i++) Frame();
        var ms = watch.Elapsed.TotalMilliseconds / Frames;
        return (ms, $"{ms:F3} ms per frame ({sink.Texts / (double)Frames:F0} texts drawn)");
    }
}
