using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Text;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Benchmarks;

/// <summary>
/// Frame cost of the open inventory window with 60 filled slots in its tab: the window's refresh
/// (rows named, clicks rebound, tooltips, tints, cooldowns, badges, texts) with layout and drawing,
/// beside the toolkit laying out and drawing the same 60 rows with the window's refresh switched
/// off, in one run. Drawing goes into a counting sink (no GPU).
/// </summary>
public static class InventoryWindowBenchmark
{
    const int Frames = 900;
    static readonly string[] Stock = ["Health Potion", "Mana Potion", "Powder", "Shield", "Driftwood", "Iron Figurehead"];

    sealed class CountingSink : IUiDrawSink
    {
        public long Triangles;
        public void DrawTriangles(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, Texture? texture) => Triangles += indices.Length / 3;
        public void DrawText(string text, Vector2 topLeft, float fontSize, FontStyle style, Color color) { }
        public void PushClip(Rect screenRect) { }
        public void PopClip() { }
    }

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var world = new World(new WorldOptions { Name = "inventory-window-bench", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        var sink = new CountingSink();
        UIInventory window;
        using (world.Enter())
        {
            var ui = UiSystem.Of(world);
            ui.ScreenSize = new Vector2(1280, 720);
            ui.DrawSink = sink;
            window = HudScene.Build()!.Inventory;
            var captain = new SceneObject("Kaptan").AddComponent<Player>();
            Player.localPlayer = captain;
            var hold = captain.SceneObject.AddComponent<PlayerInventory>();
            hold.player = captain;
            captain.inventory = hold;
            for (var i = 0; i < 60; i++)
                hold.slots.Add(ScriptableItem.TryGetByName(Stock[i % Stock.Length], out var data) ? new ItemSlot(new Item(data), 1 + i % 9) : default);
            window.SetTab((int)UIInventory.InventoryTab.Stackables);
            window.panel!.SetActive(true);
        }
        world.RunFrames(2, 1.0 / 30);
        var shown = 0;
        using (world.Enter())
            for (var i = 0; i < window.content!.ChildCount; i++)
                if (window.content.GetChild(i).SceneObject.ActiveSelf) shown++;

        var refreshed = Measure(world, sink);
        using (world.Enter()) window.Enabled = false;
        var drawnOnly = Measure(world, sink);
        Log.WriteToConsole = true;
        Console.WriteLine($"inventorywindow: open window refreshing {shown} filled rows every frame: {refreshed.text}");
        Console.WriteLine($"inventorywindow: the toolkit drawing the same rows, nothing rebound: {drawnOnly.text}");
        Console.WriteLine($"inventorywindow: ratio refreshed / drawn only {refreshed.ms / drawnOnly.ms:F2}");
    }

    static (double ms, string text) Measure(World world, CountingSink sink)
    {
        var ui = UiSystem.Of(world);
        var watch = new Stopwatch();
        void Frame()
        {
            watch.Start();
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
        sink.Triangles = 0;
        for (var i = 0; i < Frames; i++) Frame();
        var ms = watch.Elapsed.TotalMilliseconds / Frames;
        return (ms, $"{ms:F3} ms per frame ({sink.Triangles / (double)Frames:F0} triangles drawn)");
    }
}
