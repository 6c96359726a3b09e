using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;

namespace Zav.Game.Model;

// The client's look of a sinking ship: an explosion when the hull is seen going down, then its name
// labels and overhead canvases disappear while the hull itself stays until it is gone.
public abstract partial class Entity
{
    public const float SinkExplosionLifetime = 5;
    public const float SinkExplosionHeight = 0.35f;
    public const float SinkExplosionCameraPull = 4;
    public const float SinkHideDelay = 0.35f;
    public const float SinkSoundFullDistance = 65;
    public const float SinkSoundSilentDistance = 130;
    public const float SinkSoundVolumeScale = 1;

    // Shared by the entities of a world's thread so the per-frame scans allocate nothing.
    [ThreadStatic] static List<Renderer>? renderersScratch;
    [ThreadStatic] static List<Canvas>? canvasesScratch;

    string? lastObservedState;
    bool sinkHidePending;
    float sinkHideTime;
    List<Renderer>? hiddenRenderers;
    List<Canvas>? hiddenCanvases;

    /// <summary>Whether the sinking look currently hides labels and canvases.</summary>
    public bool SinkVisualsHidden => hiddenRenderers != null;

    void UpdateSinkingPresentation()
    {
        var previous = lastObservedState;
        lastObservedState = state;
        if (state != StateDead)
        {
            sinkHidePending = false;
            if (SinkVisualsHidden) RestoreSinkVisuals();
            return;
        }
        // A ship first seen already dead shows no explosion; only a transition seen here does.
        if (previous != null && previous != StateDead && type is EntityType.NPCShip or EntityType.Ship
            && health != null && health.current == 0)
        {
            EntityPresentation.SinkExplosion(this);
            sinkHidePending = true;
            sinkHideTime = (float)GameTime.Time + SinkHideDelay;
        }
        if (sinkHidePending && GameTime.Time >= sinkHideTime)
        {
            sinkHidePending = false;
            hiddenRenderers = new List<Renderer>();
            hiddenCanvases = new List<Canvas>();
        }
        if (SinkVisualsHidden) HideSinkVisuals();
    }

    // Runs every frame while dead, so labels created meanwhile are hidden too.
    void HideSinkVisuals()
    {
        var renderers = renderersScratch ??= new List<Renderer>();
        renderers.Clear();
        renderers.AddRange(SceneObject.GetComponentsInChildren<Renderer>());
        foreach (var renderer in renderers)
        {
            if (!renderer.Enabled || renderer.GetComponent<TextLabel>() == null) continue;
            renderer.Enabled = false;
            if (!hiddenRenderers!.Contains(renderer)) hiddenRenderers.Add(renderer);
        }
        var canvases = canvasesScratch ??= new List<Canvas>();
        canvases.Clear();
        canvases.AddRange(SceneObject.GetComponentsInChildren<Canvas>());
        foreach (var canvas in canvases)
        {
            if (!canvas.Enabled) continue;
            canvas.Enabled = false;
            if (!hiddenCanvases!.Contains(canvas)) hiddenCanvases.Add(canvas);
        }
    }

    void RestoreSinkVisuals()
    {
        foreach (var renderer in hiddenRenderers!) if (EngineObject.IsAlive(renderer)) renderer.Enabled = true;
        foreach (var canvas in hiddenCanvases!) if (EngineObject.IsAlive(canvas)) canvas.Enabled = true;
        hiddenRenderers = null;
        hiddenCanvases = null;
    }
}
