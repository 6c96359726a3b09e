namespace Zav.Engine.Core;

/// <summary>
/// The frame, in order. Slots that the behaviours do not fill are for the platform layers:
/// the networking layer receives and sends, physics steps after each fixed update, a client draws.
/// </summary>
public enum FramePhase
{
    /// <summary>Poll the transport; handlers run here.</summary>
    Receive,
    /// <summary>After the behaviours' fixed updates of each fixed step (physics, triggers).</summary>
    FixedStep,
    /// <summary>Before the behaviours' frame updates (input sampling).</summary>
    PreUpdate,
    /// <summary>After the behaviours' frame updates and the timed routines, before the late updates.</summary>
    PostRoutines,
    /// <summary>After the late updates: dirty state and queued calls go out.</summary>
    Send,
    /// <summary>Rendering on a client.</summary>
    Draw,
}
