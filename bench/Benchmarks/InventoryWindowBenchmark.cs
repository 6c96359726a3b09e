using Zav.Engine.Core;
using Zav.Engine.Logging;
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

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var timer = new WindowFrameTimer("inventory-window-bench");
        var world = timer.World;
        UIInventory window;
        using (world.Enter())
        {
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

        var refreshed = timer.Measure(Frames);
        using (world.Enter()) window.Enabled = false;
        var drawnOnly = timer.Measure(Frames);
        Log.WriteToConsole = true;
        Console.WriteLine($"inventorywindow: open window refreshing {shown} filled rows every frame: {refreshed.text}");
        Console.WriteLine($"inventorywindow: the toolkit drawing the same rows, nothing rebound: {drawnOnly.text}");
        Console.WriteLine($"inventorywindow: ratio refreshed / drawn only {refreshed.ms / drawnOnly.ms:F2}");
    }
}
