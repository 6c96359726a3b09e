namespace Zav.Game.Tests.Rendering;

/// <summary>A test that needs a display: skipped, saying why, when the machine has none at all.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: run the tests under `xvfb-run -a dotnet test` to include the client half";
    }
}
