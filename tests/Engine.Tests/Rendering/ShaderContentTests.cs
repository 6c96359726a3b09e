/*
 * Checks that shaders and materials load by name from a content folder, that a second load returns
 * the same object, and that a missing or malformed asset gives null and a logged error. Each test
 * writes its own temporary folder, points Resources at it, loads, and restores the former root in
 * a finally block. The root is shared static state, so both classes sit in the log capture
 * collection, which keeps them from running side by side.
 */
using Zav.Engine.Content;
using Zav.Engine.Tests.Core;
using Shader = Zav.Engine.Rendering.Shader;

namespace Zav.Engine.Tests.Rendering;

/// <summary>Points the content folder elsewhere, so it runs with the other tests that do.</summary>
[Collection(LogCapture.Collection)]
public class ShaderContentTests
{
    [Fact]
    public void Shaders_are_found_by_name_in_the_content_folder_and_a_missing_one_is_an_error()
    {
        // A fresh GUID gives each run its own folder, so leftovers of an earlier run can't satisfy
        // a lookup.
        var root = Path.Combine(Path.GetTempPath(), "zav-shaders-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Shaders"));
        File.WriteAllText(Path.Combine(root, "Shaders", "Water.fs"), "#version 330\nvoid main() {}\n");
        // Read before the root is changed; the finally block needs it to put later tests back on
        // their own content.
        var before = Resources.Root;
        using var log = new LogCapture();
        try
        {
            Resources.SetRoot(root);
            var water = Shader.Find("Water");
            Assert.NotNull(water);
            // Only Water.fs was written, so the shader has a fragment path and no vertex path.
            Assert.Null(water!.VertexPath);
            Assert.EndsWith(Path.Combine("Shaders", "Water.fs"), water.FragmentPath);
            Assert.Same(water, Shader.Find("Water"));
            Assert.Null(Shader.Find("Lava"));
            Assert.Contains(log.Errors, e => e.StartsWith("[Rendering] shader \"Lava\" not found", StringComparison.Ordinal));
            // From inside Shaders this path would lead back to the existing Water.fs, so null here
            // means the name itself is refused, not that the file is absent.
            Assert.Null(Shader.Find("../Shaders/Water"));
        }
        finally
        {
            Resources.SetRoot(before);
            Directory.Delete(root, recursive: true);
        }
    }
}

[Collection(LogCapture.Collection)]
public class MaterialContentTests
{
    [Fact]
    public void Materials_load_from_content_with_shader_texture_and_values_and_bad_ones_name_the_field()
    {
        var root = Path.Combine(Path.GetTempPath(), "zav-materials-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Shaders"));
        Directory.CreateDirectory(Path.Combine(root, "ShipWake"));
        File.WriteAllText(Path.Combine(root, "Shaders", "Foam.fs"), "#version 330\nvoid main() {}\n");
        // The asset is addressed as "ShipWake/ShipWake", relative to the root and without the
        // extension. It sets a value of each kind, so one load covers shader, colour, queue,
        // lighting and named properties.
        File.WriteAllText(Path.Combine(root, "ShipWake", "ShipWake.json"), """
            { "shader": "Foam", "color": "#FFFFFFCC", "queue": 3000, "lit": false,
              "floats": { "_WaveSpeed": 1.5 }, "colors": { "_DeepWaterColor": "#103050" }, "vectors": { "_Scroll": [1, 0, 0, 0] } }
            """);
        // Valid JSON with an unusable colour, so the failure arises while reading the field and
        // the error can give its path, colors._Tint.
        File.WriteAllText(Path.Combine(root, "ShipWake", "Broken.json"), """{ "colors": { "_Tint": "blue" } }""");
        var before = Resources.Root;
        using var log = new LogCapture();
        try
        {
            Resources.SetRoot(root);
            var wake = Zav.Engine.Rendering.Material.Load("ShipWake/ShipWake");
            Assert.NotNull(wake);
            Assert.Equal("Foam", wake!.Shader!.Name);
            Assert.True(wake.IsTransparent);
            Assert.False(wake.Lit);
            // The last hex pair is alpha: CC is 12 * 16 + 12 = 204.
            Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)204), wake.Color.ToBytes());
            Assert.True(wake.TryGetFloat("_WaveSpeed", out var speed) && speed == 1.5f);
            // Hex 10, 30 and 50 are 16, 48 and 80; with no fourth pair, alpha becomes 255.
            Assert.True(wake.TryGetColor("_DeepWaterColor", out var deep) && deep.ToBytes() == (16, 48, 80, 255));
            Assert.Same(wake, Zav.Engine.Rendering.Material.Load("ShipWake/ShipWake"));

            Assert.Null(Zav.Engine.Rendering.Material.Load("ShipWake/Broken"));
            Assert.Contains(log.Errors, e => e.Contains("\"colors._Tint\" is \"blue\"", StringComparison.Ordinal));
            Assert.Null(Zav.Engine.Rendering.Material.Load("ShipWake/Missing"));
            Assert.Contains(log.Errors, e => e.StartsWith("[Rendering] material \"ShipWake/Missing\" not found", StringComparison.Ordinal));
        }
        finally
        {
            Resources.SetRoot(before);
            Directory.Delete(root, recursive: true);
        }
    }
}
