using Zav.Engine.Core;

namespace Zav.Game.Server;

/// <summary>
/// A frame-loop description without the animation and timeline steps a headless server has no use
/// for, and how many the last application removed (the performance telemetry reports it). Our
/// engine's loop holds none of these steps, so nothing installs a trimmed loop and the count stays 0.
/// </summary>
public static class DedicatedServerAnimation
{
    static readonly HashSet<string> animationSystems = new(StringComparer.Ordinal)
    {
        "Zav.Engine.Loop.Initialization.TimelineSampleTime",
        "Zav.Engine.Loop.FixedUpdate.TimelineFixedSampleTime",
        "Zav.Engine.Loop.FixedUpdate.TimelineFixedUpdate",
        "Zav.Engine.Loop.FixedUpdate.LegacyFixedAnimationUpdate",
        "Zav.Engine.Loop.FixedUpdate.TimelineFixedUpdateAfterPhysics",
        "Zav.Engine.Loop.Update.TimelineUpdate",
        "Zav.Engine.Loop.PreLateUpdate.TimelineAnimationBegin",
        "Zav.Engine.Loop.PreLateUpdate.LegacyAnimationUpdate",
        "Zav.Engine.Loop.PreLateUpdate.TimelineAnimationEnd",
        "Zav.Engine.Loop.PreLateUpdate.TimelineDeferredEvaluate",
        "Zav.Engine.Loop.PostLateUpdate.TimelineLateUpdate",
        "Zav.Engine.Loop.PostLateUpdate.TimelineRenderImage",
    };

    /// <summary>The full type names of the steps <see cref="WithoutAnimation"/> removes.</summary>
    public static IReadOnlySet<string> AnimationSystems => animationSystems;

    /// <summary>Steps removed by the last trimmed loop installed; 0 while none is.</summary>
    public static int RemovedSystemCount { get; private set; }

    /// <summary>1 once a trimmed loop removed steps, else 0.</summary>
    public static int Version => RemovedSystemCount > 0 ? 1 : 0;

    public static void ResetStatics() => RemovedSystemCount = 0;

    /// <summary>Installs nothing: our engine's loop has no animation or timeline steps to take out.</summary>
    public static void Initialize() { }

    /// <summary>A copy of the entry without the listed steps, at any depth; <paramref name="removed"/> counts them.</summary>
    public static FrameLoopEntry WithoutAnimation(FrameLoopEntry entry, out int removed)
    {
        removed = 0;
        if (entry.SubEntries.Count == 0) return entry;
        var kept = new List<FrameLoopEntry>(entry.SubEntries.Count);
        foreach (var sub in entry.SubEntries)
        {
            if (sub.TypeName.Length > 0 && animationSystems.Contains(sub.TypeName))
            {
                removed++;
                continue;
            }
            kept.Add(WithoutAnimation(sub, out var below));
            removed += below;
        }
        return entry with { SubEntries = kept };
    }
}
