namespace Zav.Game.Tests.Rendering;

/// <summary>A test that needs a display: skipped, saying why, when the machine has none at all.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = DisplayTheoryAttribute.WithoutDisplay;
}

/// <summary>A table of cases that needs a display, skipped as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    internal static string? WithoutDisplay => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        ? "no display: run the tests under `xvfb-run -a dotnet test` to include the client half" : null;

    public DisplayTheoryAttribute() => Skip = WithoutDisplay;
}
