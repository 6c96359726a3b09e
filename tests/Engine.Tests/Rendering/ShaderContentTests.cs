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
        var root = Path.Combine(Path.GetTempPath(), "zav-shaders-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Shaders"));
        File.WriteAllText(Path.Combine(root, "Shaders", "Water.fs"), "#version 330\nvoid main() {}\n");
        var before = Resources.Root;
        using var log = new LogCapture();
        try
        {
            Resources.SetRoot(root);
            var water = Shader.Find("Water");
            Assert.NotNull(water);
            Assert.Null(water!.VertexPath);
            Assert.EndsWith(Path.Combine("Shaders", "Water.fs"), water.FragmentPath);
            Assert.Same(water, Shader.Find("Water"));
            Assert.Null(Shader.Find("Lava"));
            Assert.Contains(log.Errors, e => e.StartsWith("[Rendering] shader \"Lava\" not found", StringComparison.Ordinal));
            Assert.Null(Shader.Find("../Shaders/Water"));
        }
        finally
        {
            Resources.SetRoot(before);
            Directory.Delete(root, recursive: true);
        }
    }
}
