using Raylib_cs;

namespace Zav.Engine.Rendering;

/// <summary>
/// A frame drawn blind runs every draw call as usual (the visibility pass, the renderers' and the
/// interface's own work) but changes no pixel of the screen: the scissor box is empty, so the
/// rasteriser drops every fragment before shading it, which is most of a software renderer's
/// work. Render textures are drawn as usual, since what lands in them may be shown in a later
/// frame. A window opened with <see cref="WindowOptions.DrawOnlyCapturedFrames"/> draws blind
/// every frame it is not asked to capture.
/// </summary>
static class BlindFrame
{
    // One window per process, drawn on its own thread: the state is the window's.
    static bool active;
    static int suspended;

    /// <summary>Drawing to the screen is blind now (not inside a render texture).</summary>
    public static bool Active => active && suspended == 0;

    public static void Begin()
    {
        active = true;
        suspended = 0;
        Apply();
    }

    /// <summary>After the frame was shown: the next frame starts unclipped.</summary>
    public static void End()
    {
        if (!active) return;
        active = false;
        suspended = 0;
        Rlgl.DisableScissorTest();
    }

    /// <summary>Drawing went into a render texture (the batch was flushed): drawn for real until <see cref="Resume"/>.</summary>
    public static void Suspend()
    {
        if (active && suspended++ == 0) Rlgl.DisableScissorTest();
    }

    /// <summary>Drawing came back from a render texture (the batch was flushed).</summary>
    public static void Resume()
    {
        if (!active || suspended == 0) return;
        if (--suspended == 0) Apply();
    }

    /// <summary>Where a clip ends: blind again on the screen, else no scissor at all.</summary>
    public static void EndScissor()
    {
        Rlgl.DrawRenderBatchActive();
        if (Active) Apply();
        else Rlgl.DisableScissorTest();
    }

    static void Apply()
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 0, 0);
    }
}
