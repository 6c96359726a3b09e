using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>
/// A world's UI: its root canvases, the screen size, the input of the frame, the event system and
/// the drawing sink. It runs twice a frame: before the behaviours' updates it brings layouts up to
/// date and turns input into events; in the draw phase it lays out again and draws every root
/// canvas (lowest sorting order first) on top of the frame.
/// </summary>
public sealed class UiSystem
{
    static readonly WorldLocal<UiSystem?> instance = new();

    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sortedTopFirst = new();
    readonly List<LayoutGroup> layoutGroups = new();
    bool sortDirty = true;
    int sortedAtGeneration = -1;

    UiSystem(World world)
    {
        this.world = world;
        Events = new EventSystem(this);
        InputSource = new InputStateSource(world);
        Input.Clipboard = new DeviceClipboard();
        world.AddPhaseHandler(FramePhase.PreUpdate, PreUpdate);
        RenderPipeline.Of(world).AddUiDrawer(Draw);
        // World picking asks the UI first.
        InputState.Of(world).UiHitTest ??= (point, _) => IsPointerOverUI(point);
    }

    /// <summary>The UI of a world, made on first use.</summary>
    public static UiSystem Of(World world)
    {
        var ui = instance.Get(world);
        if (ui != null) return ui;
        ui = new UiSystem(world);
        instance.Set(world, ui);
        return ui;
    }

    public static UiSystem Current => Of(World.Current);

    public World World => world;
    public EventSystem Events { get; }
    public UiInput Input { get; } = new();
    /// <summary>Fills <see cref="Input"/> each frame: the world's input layer unless replaced; tests set none and write into Input directly.</summary>
    public IUiInputSource? InputSource { get; set; }
    /// <summary>Where canvases draw: the renderer's 2D drawing unless set (a recording sink in tests).</summary>
    public IUiDrawSink DrawSink { get; set; } = Draw2DSink.Instance;

    Vector2 screenSize = new(1280, 720);
    Rect? safeArea;

    bool followsWindow = true;

    /// <summary>
    /// The screen in pixels: the window's size while a window is open, unless a size was set (tests
    /// and benchmarks set one, so a window opened elsewhere in the process does not move them).
    /// </summary>
    public Vector2 ScreenSize
    {
        get => followsWindow && GraphicsDevice.IsOpen && Screen.Width > 0 ? new Vector2(Screen.Width, Screen.Height) : screenSize;
        set
        {
            screenSize = Vector2.Max(value, Vector2.One);
            followsWindow = false;
        }
    }

    /// <summary>The part of the screen clear of cut-outs (y up); the whole screen unless set.</summary>
    public Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        set => safeArea = value;
    }

    internal double RealTime => world.Clock.RealtimeSinceStartup;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Root canvases from the top one (highest sorting order, latest enabled) down.</summary>
    public IReadOnlyList<Canvas> CanvasesTopFirst
    {
        get
        {
            // A canvas moved under another one stops being a root canvas.
            if (sortDirty || sortedAtGeneration != RectTransform.HierarchyGeneration)
            {
                sortedAtGeneration = RectTransform.HierarchyGeneration;
                sortedTopFirst.Clear();
                foreach (var c in canvases) if (c.IsRootCanvas) sortedTopFirst.Add(c);
                var order = sortedTopFirst.Select((c, i) => (c, i)).OrderByDescending(p => p.c.SortingOrder).ThenByDescending(p => p.i).Select(p => p.c).ToList();
                sortedTopFirst.Clear();
                sortedTopFirst.AddRange(order);
                sortDirty = false;
            }
            return sortedTopFirst;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
        sortDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        sortDirty = true;
    }

    /// <summary>Call after changing a canvas's sorting order or moving a canvas in the hierarchy.</summary>
    public void MarkCanvasOrderDirty() => sortDirty = true;

    internal void Register(LayoutGroup group) { if (!layoutGroups.Contains(group)) layoutGroups.Add(group); }
    internal void Unregister(LayoutGroup group) => layoutGroups.Remove(group);

    /// <summary>The topmost UI object that takes pointer hits at a screen point (y up), or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        UpdateCanvases();
        return UiRaycaster.Raycast(CanvasesTopFirst, screen);
    }

    /// <summary>Whether the mouse is over a UI object that takes pointer hits.</summary>
    public bool IsPointerOverUI() => Raycast(Input.MousePosition) != null;

    public bool IsPointerOverUI(Vector2 screen) => Raycast(screen) != null;

    /// <summary>True while a text field has the keyboard focus: hotkeys must stay silent then.</summary>
    public bool AnyInputFocused
    {
        get
        {
            var s = Events.Selected;
            return s != null && s.GetComponent<InputField>() is { IsFocused: true };
        }
    }

    /// <summary>Fits screen canvases to the screen and runs every pending layout pass.</summary>
    public void UpdateCanvases()
    {
        foreach (var group in layoutGroups)
            if (group.ChildrenChangedSinceLayout()) group.RectTransform.MarkLayoutDirty();
        foreach (var canvas in canvases.ToArray())
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas) canvas.UpdateCanvas(ScreenSize);
    }

    bool orderedAfterInput;

    void PreUpdate()
    {
        // The UI reads the input layer's frame, so its pass must follow the layer's sampling, which
        // starts when the window sets a source (possibly after the first canvas).
        if (!orderedAfterInput && InputState.Of(world).Source != null)
        {
            orderedAfterInput = true;
            world.RemovePhaseHandler(FramePhase.PreUpdate, PreUpdate);
            world.AddPhaseHandler(FramePhase.PreUpdate, PreUpdate);
        }
        InputSource?.Sample(Input);
        UpdateCanvases();
        Events.Process(Input);
        Input.EndFrame();
    }

    void Draw() => DrawNow(DrawSink);

    /// <summary>Runs every drawn frame after all per-frame updates, just before the canvases are laid out and drawn.</summary>
    public event Action? CanvasesWillRender;

    /// <summary>Lays out and draws every root canvas now into a sink, lowest sorting order first.</summary>
    public void DrawNow(IUiDrawSink sink)
    {
        CanvasesWillRender?.Invoke();
        UpdateCanvases();
        var top = CanvasesTopFirst;
        var screen = ScreenSize;
        for (var i = top.Count - 1; i >= 0; i--)
            if (top[i].IsActiveAndEnabled) CanvasDrawer.Draw(top[i], sink, screen);
    }
}
