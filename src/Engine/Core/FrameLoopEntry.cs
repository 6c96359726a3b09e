namespace Zav.Engine.Core;

/// <summary>
/// One entry of a frame-loop description: a step named by its full type name (empty for a pure
/// group), the steps it groups, its update and the condition that repeats it. A description can be
/// trimmed without touching the loop that runs.
/// </summary>
public sealed record FrameLoopEntry(string TypeName, IReadOnlyList<FrameLoopEntry> SubEntries, Action? Update = null, Func<bool>? LoopCondition = null)
{
    /// <summary>A step without sub-entries.</summary>
    public static FrameLoopEntry Step(string typeName, Action? update = null) => new(typeName, [], update);

    /// <summary>A group of steps.</summary>
    public static FrameLoopEntry Group(string typeName, params FrameLoopEntry[] subEntries) => new(typeName, subEntries);
}
