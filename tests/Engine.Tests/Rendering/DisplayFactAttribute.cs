namespace Zav.Engine.Tests.Rendering;

/// <summary>A test that opens a window: skipped, saying why, when the machine has no display at all.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display: run the tests under `xvfb-run -a dotnet test` to include the window tests";
    }
}
