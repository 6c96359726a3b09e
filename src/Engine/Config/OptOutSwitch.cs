namespace Zav.Engine.Config;

/// <summary>
/// A process-wide switch that is on unless the command line holds its flag: read from the
/// arguments when first asked, set directly by a test or a tool, and read again by
/// <see cref="Reset"/> after the arguments changed.
/// </summary>
public sealed class OptOutSwitch(string flag)
{
    bool? on;

    public bool On
    {
        get => on ??= !CommandLine.HasFlag(flag);
        set => on = value;
    }

    public void Reset() => on = !CommandLine.HasFlag(flag);
}
