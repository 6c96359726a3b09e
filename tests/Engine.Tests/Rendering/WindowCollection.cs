using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;

namespace Zav.Engine.Tests.Rendering;

/// <summary>Tests that open the process's one window run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";

    /// <summary>Where window tests keep their screenshots: "artefacts/" in the test output folder.</summary>
    public static string ArtefactPath(string fileName) => Path.Combine(AppContext.BaseDirectory, "artefacts", fileName);

    /// <summary>A client world on a manual clock with a small window.</summary>
    public static (World world, ClientWindow window) OpenClient(int width = 480, int height = 320, string name = "window test")
    {
        var world = new World(new WorldOptions
        {
            Name = name,
            Clock = new ManualClock(),
            Preferences = Preferences.InMemory(),
            DataPath = Path.Combine(Path.GetTempPath(), "zav-tests", "window"),
        });
        world.IsClient = true;
        return (world, TestWindows.Open(world, name, width, height));
    }
}
