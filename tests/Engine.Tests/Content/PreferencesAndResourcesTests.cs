/*
 * Checks stored preferences and content loading against real files. Preferences are written, saved
 * and read back through a second ForProfile call, so the values must survive on disk; the static
 * Prefs front is checked across two worlds. The resource tests cover refused paths and then
 * loading from a temporary content root. Tests that write files share the folder field, which
 * Dispose removes afterwards.
 */
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Tests.Core;

namespace Zav.Engine.Tests.Content;

[Collection(LogCapture.Collection)]
public class PreferencesAndResourcesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own folder
    /// name; the folder itself exists only once a test or a save creates it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "zav-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Preferences_round_trip_through_their_profile_file()
    {
        var prefs = Preferences.ForProfile("client 1/../x", folder);
        prefs.SetInt("Volume", 7);
        prefs.SetFloat("Scale", 0.8f);
        prefs.SetString("GameLanguage", "EN");
        prefs.SetString("../../etc/passwd", "keys are data");
        prefs.Save();

        var file = Assert.Single(Directory.GetFiles(folder));
        // The space, both slashes and both dots of the profile name each become an underscore,
        // which keeps the file directly inside the folder. Keys are not altered this way, as the
        // path-like key below shows.
        Assert.Equal("prefs-client_1____x.json", Path.GetFileName(file));

        var reloaded = Preferences.ForProfile("client 1/../x", folder);
        Assert.Equal(7, reloaded.GetInt("Volume"));
        Assert.Equal(0.8f, reloaded.GetFloat("Scale"));
        Assert.Equal("EN", reloaded.GetString("GameLanguage"));
        Assert.Equal("keys are data", reloaded.GetString("../../etc/passwd"));
        Assert.True(reloaded.HasKey("Volume"));
        // Scale was stored as a float, so reading it as an int gives the default 0 and not a
        // converted 0.8.
        Assert.Equal(0, reloaded.GetInt("Scale"));   // a key holds one type
        Assert.Equal(3, reloaded.GetInt("Missing", 3));

        reloaded.DeleteKey("Volume");
        // The deletion is saved before a third instance reads the file; that instance sees only
        // what reached the disk.
        reloaded.Save();
        Assert.False(Preferences.ForProfile("client 1/../x", folder).HasKey("Volume"));
    }

    [Fact]
    public void An_unreadable_preferences_file_starts_empty_with_a_warning()
    {
        Directory.CreateDirectory(folder);
        // The file name must match what ForProfile derives from "broken", or the test would only
        // see a missing file.
        File.WriteAllText(Path.Combine(folder, "prefs-broken.json"), "{ not json");
        using var log = new LogCapture();

        var prefs = Preferences.ForProfile("broken", folder);

        Assert.False(prefs.HasKey("anything"));
        Assert.Contains(log.Warnings, w => w.StartsWith("[Preferences]"));
    }

    [Fact]
    public void Two_worlds_have_separate_preferences()
    {
        var a = TestWorld.Create("a");
        var b = TestWorld.Create("b");
        // Prefs acts on the world currently entered, so the same key is looked up in a different
        // store under b. The name is qualified because Prefs alone resolves to the namespace here.
        using (a.Enter()) Prefs.Prefs.SetInt("k", 1);
        using (b.Enter()) Assert.False(Prefs.Prefs.HasKey("k"));
    }

    /// <summary>
    /// Record equality compares the values, so a loaded instance can be checked against a new one.
    /// The test's JSON has lower-case names, so loading must match them regardless of case.
    /// </summary>
    sealed record Sample(string Name, int Value);

    [Theory]
    [InlineData("../secrets")]
    [InlineData("Languages/../../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("Languages\\TR")]
    [InlineData("C:Languages")]
    [InlineData("")]
    public void A_resource_path_that_leaves_the_content_root_is_refused(string path)
    {
        using var log = new LogCapture();
        Assert.Null(Resources.ResolvePath(path));
        Assert.Null(Resources.LoadText(path));
    }

    [Fact]
    public void Resources_load_by_path_without_extension_and_all_of_a_folder_in_order()
    {
        // The root is set through a static call and outlives this test, so the finally block
        // restores it; otherwise later loads would look in a folder that Dispose has deleted.
        var root = Resources.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Items", "Sub"));
            File.WriteAllText(Path.Combine(folder, "Items", "b.json"), """{"name":"b","value":2}""");
            File.WriteAllText(Path.Combine(folder, "Items", "a.json"), """{"name":"a","value":1}""");
            File.WriteAllText(Path.Combine(folder, "Items", "Sub", "c.json"), """{"name":"c","value":3}""");
            Resources.SetRoot(folder);

            Assert.Equal(new Sample("a", 1), Resources.Load<Sample>("Items/a"));
            // Ordinal order of the paths: "Items/Sub/c" sorts before "Items/a".
            Assert.Equal(["c", "a", "b"], Resources.LoadAll<Sample>("Items").Select(s => s.Name));
            Assert.Null(Resources.Load<Sample>("Items/missing"));
        }
        finally
        {
            Resources.SetRoot(root);
        }
    }
}
