using Raylib_cs;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Rendering;

/// <summary>
/// What a world draws in its Draw phase, in order: each camera's 3D scene (ascending depth), the
/// world-space overlay over the main camera's picture, the UI drawers, then the cursor image (on
/// top of everything). Headless worlds have one too, so components register and bounds work, but nothing
/// is drawn without a window.
/// </summary>
public sealed class RenderPipeline
{
    public const string MainCameraTag = "MainCamera";

    static readonly WorldLocal<RenderPipeline> perWorld = new(() => new RenderPipeline());

    readonly List<(int order, long sequence, Action draw)> uiDrawers = new();
    readonly List<Action<Camera>> overlayDrawers = new();
    readonly List<Camera> cameras = new();
    readonly List<Renderer> renderers = new();
    readonly Dictionary<Renderer, int> rendererSlots = new(ReferenceEqualityComparer.Instance);
    readonly List<OverlayElement> overlay = new();
    readonly List<Renderer> opaque = new();
    readonly List<(Renderer renderer, float distance)> transparent = new();
    readonly List<Renderer> visibilityChanged = new();
    readonly List<(OverlayElement element, int index)> overlayOrder = new();
    long sequence;

    public static RenderPipeline Of(World world) => perWorld.Get(world);

    /// <summary>Called before every camera of the world draws, before that camera's own <see cref="Camera.PreDraw"/>.</summary>
    public event Action<Camera>? BeforeEachCamera;
    public static RenderPipeline Current => perWorld.Value;

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras) if (c.SceneObject.Tag == MainCameraTag) return c;
            return null;
        }
    }

    internal void Register(Camera camera) { if (!cameras.Contains(camera)) cameras.Add(camera); }
    internal void Unregister(Camera camera) => cameras.Remove(camera);
    internal void Register(Renderer renderer)
    {
        if (!rendererSlots.TryAdd(renderer, renderers.Count)) return;
        renderers.Add(renderer);
    }

    /// <summary>Swaps the last renderer into the freed slot: a server that spawns and despawns thousands stays linear.</summary>
    internal void Unregister(Renderer renderer)
    {
        if (!rendererSlots.Remove(renderer, out var slot)) return;
        var last = renderers[^1];
        renderers.RemoveAt(renderers.Count - 1);
        if (slot == renderers.Count) return;
        renderers[slot] = last;
        rendererSlots[last] = slot;
    }
    internal void Register(OverlayElement element) => overlay.Add(element);
    internal void Unregister(OverlayElement element) => overlay.Remove(element);

    /// <summary>
    /// Adds a drawer of UI canvases; drawers run after the scene and overlay in ascending order
    /// (then in the order they were added), in GUI space. Dispose the result to remove it.
    /// </summary>
    public IDisposable AddUiDrawer(Action draw, int order = 0)
    {
        var entry = (order, sequence++, draw);
        uiDrawers.Add(entry);
        uiDrawers.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.sequence.CompareTo(b.sequence));
        return new Removal(() => uiDrawers.Remove(entry));
    }

    /// <summary>
    /// Adds a drawer to the world-space overlay (after the 3D scene, before the UI), called with the
    /// camera whose picture it lies over; world-space canvases draw here, projecting with the camera.
    /// </summary>
    public IDisposable AddOverlayDrawer(Action<Camera> draw)
    {
        overlayDrawers.Add(draw);
        return new Removal(() => overlayDrawers.Remove(draw));
    }

    /// <summary>Whether some enabled camera's view holds the renderer (works without a window once the screen has a size).</summary>
    public bool IsVisibleToAnyCamera(Renderer renderer)
    {
        foreach (var c in cameras) if (c.Sees(renderer)) return true;
        return false;
    }

    /// <summary>
    /// The nearest enabled renderer a world ray meets (mesh triangles for mesh renderers, bounds for
    /// the others) on the layers of the mask; works without a window.
    /// </summary>
    public Renderer? Raycast(Ray ray, out float distance, int layerMask = Layers.AllLayers)
    {
        Renderer? nearest = null;
        distance = float.MaxValue;
        foreach (var r in renderers)
        {
            if ((layerMask & (1 << r.SceneObject.Layer)) == 0 || !r.Raycast(ray, out var d) || d >= distance) continue;
            nearest = r;
            distance = d;
        }
        return nearest;
    }

    /// <summary>The camera the overlay is drawn over: the main camera, else the first one drawing to the screen.</summary>
    public Camera? OverlayCamera => MainCamera ?? cameras.OrderBy(c => c.Depth).FirstOrDefault(c => c.TargetTexture == null);

    /// <summary>Draws the frame's layers (called by the window between the begin and end of drawing).</summary>
    internal void Render(World world)
    {
        foreach (var r in renderers) r.IsVisible = false;
        var settings = RenderSettings.Of(world);
        var time = (float)world.Clock.Time;
        foreach (var camera in cameras.OrderBy(c => c.Depth).ToArray())
        {
            try
            {
                BeforeEachCamera?.Invoke(camera);
                camera.RaisePreDraw();
            }
            catch (Exception e) { Log.Exception(e, "[Rendering] camera pre-draw hook:"); }
            if (camera.IsActiveAndEnabled) DrawCamera(camera, settings, time);
        }
        RaiseVisibilityChanges();
        DrawOverlay();
        foreach (var (_, _, draw) in uiDrawers.ToArray()) Run(draw, "UI drawer");
        Draw2D.ResetClips();
        Run(() => CursorDrawer.Draw(world), "cursor");
    }

    void DrawCamera(Camera camera, RenderSettings settings, float time)
    {
        var target = camera.TargetTexture;
        if (target != null && !Draw2D.BeginRenderTexture(target)) return;
        var rect = camera.PixelRect;
        var size = camera.TargetSize;
        if (rect.IsEmpty) { if (target != null) Draw2D.EndRenderTexture(); return; }
        int x = (int)rect.X, y = (int)rect.Y, w = (int)rect.Width, h = (int)rect.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, y, w, h);
        var context = new RenderContext(camera, settings, time);
        context.Begin();
        try { DrawRenderers(camera, context); }
        catch (Exception e) { Log.Exception(e, "[Rendering] drawing a camera:"); }
        context.End();
        Rlgl.Viewport(0, 0, (int)size.X, (int)size.Y);
        if (target != null) Draw2D.EndRenderTexture();
    }

    static void Clear(Camera camera, int x, int y, int w, int h)
    {
        // A blind frame's clear would change no pixel, and its scissor box must stay empty.
        if (camera.ClearMode == CameraClearMode.Nothing || BlindFrame.Active) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (camera.ClearMode == CameraClearMode.Background)
        {
            var (r, g, b, a) = camera.BackgroundColor.ToBytes();
            Rlgl.ClearColor(r, g, b, a);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    void DrawRenderers(Camera camera, RenderContext context)
    {
        opaque.Clear();
        transparent.Clear();
        var frustum = camera.Frustum;
        var eye = camera.Transform.Position;
        foreach (var r in renderers)
        {
            if ((camera.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var bounds = r.Bounds;
            if (!frustum.Intersects(bounds)) continue;
            r.IsVisible = true;
            if (r.Queue >= RenderQueue.TransparentFrom) transparent.Add((r, System.Numerics.Vector3.DistanceSquared(bounds.Center, eye)));
            else opaque.Add(r);
        }
        opaque.Sort((a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.SortingOrder.CompareTo(b.SortingOrder));
        transparent.Sort((a, b) =>
            a.renderer.Queue != b.renderer.Queue ? a.renderer.Queue.CompareTo(b.renderer.Queue)
            : a.renderer.SortingOrder != b.renderer.SortingOrder ? a.renderer.SortingOrder.CompareTo(b.renderer.SortingOrder)
            : b.distance.CompareTo(a.distance));
        foreach (var r in opaque) DrawOne(r, context);
        if (transparent.Count == 0) return;
        context.SetTransparent(true);
        foreach (var (r, _) in transparent) DrawOne(r, context);
        context.SetTransparent(false);
    }

    void RaiseVisibilityChanges()
    {
        // The hooks may add or remove renderers, so they run over a copy of the few that changed.
        visibilityChanged.Clear();
        foreach (var r in renderers)
            if (r.IsVisible != r.visibleLastFrame) visibilityChanged.Add(r);
        foreach (var r in visibilityChanged)
        {
            if (r.IsVisible == r.visibleLastFrame) continue;
            r.visibleLastFrame = r.IsVisible;
            if (r.IsVisible) Behaviour.Notify(r.SceneObject, static b => b.OnBecameVisible(), "OnBecameVisible", disabledToo: true);
            else Behaviour.Notify(r.SceneObject, static b => b.OnBecameInvisible(), "OnBecameInvisible", disabledToo: true);
        }
    }

    static void DrawOne(Renderer renderer, RenderContext context)
    {
        if (renderer.HasWillRenderHook) Behaviour.Notify(renderer.SceneObject, static b => b.OnWillRenderObject(), "OnWillRenderObject");
        try { renderer.Draw(context); }
        catch (Exception e) { Log.Exception(e, $"[Rendering] {renderer}:"); }
    }

    void DrawOverlay()
    {
        var camera = OverlayCamera;
        if (camera == null) return;
        if (overlay.Count > 0)
        {
            // Registration order breaks ties, as a stable sort would; a copy, since drawing may change the registrations.
            overlayOrder.Clear();
            for (var i = 0; i < overlay.Count; i++)
                if ((camera.CullingMask & (1 << overlay[i].SceneObject.Layer)) != 0) overlayOrder.Add((overlay[i], i));
            overlayOrder.Sort(static (a, b) => a.element.SortingOrder != b.element.SortingOrder ? a.element.SortingOrder.CompareTo(b.element.SortingOrder) : a.index.CompareTo(b.index));
            foreach (var (element, _) in overlayOrder)
            {
                if (!element.TryGetGuiPoint(camera, out var point)) continue;
                // Labels add their glyphs to one batch; anything else drawn between them goes after the glyphs before it.
                if (element is not WorldLabel) GlyphBatch.Flush();
                try { element.DrawAt(point); }
                catch (Exception e) { Log.Exception(e, $"[Rendering] {element}:"); }
            }
            GlyphBatch.Flush();
        }
        foreach (var draw in overlayDrawers.ToArray()) Run(() => draw(camera), "overlay drawer");
    }

    static void Run(Action draw, string what)
    {
        try { draw(); }
        catch (Exception e) { Log.Exception(e, $"[Rendering] {what}:"); }
    }

    sealed class Removal(Action remove) : IDisposable
    {
        Action? pending = remove;
        public void Dispose() { pending?.Invoke(); pending = null; }
    }
}
