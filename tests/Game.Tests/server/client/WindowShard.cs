namespace Zav.Game.Tests.Client;

/// <summary>
/// Which tests this test process runs, read from "ZAV_WINDOW_SHARD": unset, all of them; "none",
/// all but the window tests; "windows", the window tests alone, sharing them with the other
/// window processes of the same run ("ZAV_WINDOW_RUN"): each class goes to the first process
/// free to take it. A process has one window, so the whole suite runs its window tests in a
/// few processes at once, beside the rest.
/// </summary>
public sealed class WindowShard
{
    public const string Variable = "ZAV_WINDOW_SHARD";
    public const string RunVariable = "ZAV_WINDOW_RUN";

    readonly bool windowTests;
    readonly bool otherTests;

    WindowShard(bool windowTests, bool otherTests, WindowClaims? claims)
    {
        this.windowTests = windowTests;
        this.otherTests = otherTests;
        Claims = claims;
    }

    /// <summary>Runs the window tests alone, on a display of its own.</summary>
    public bool IsShard => windowTests && !otherTests;

    /// <summary>Where the processes of one run take their window test classes; none outside a shared run.</summary>
    public WindowClaims? Claims { get; }

    public static WindowShard Current { get; } =
        Parse(Environment.GetEnvironmentVariable(Variable), Environment.GetEnvironmentVariable(RunVariable));

    public static WindowShard Parse(string? value, string? run = null) => value?.Trim() switch
    {
        null or "" => new WindowShard(true, true, null),
        "none" => new WindowShard(false, true, null),
        "windows" => new WindowShard(true, false, string.IsNullOrWhiteSpace(run) ? null : WindowClaims.ForRun(run.Trim())),
        _ => throw new InvalidOperationException($"{Variable}=\"{value}\": expected none or windows"),
    };

    public bool Runs(string collection) => collection == ClientWindowCollection.Name ? windowTests : otherTests;
}
