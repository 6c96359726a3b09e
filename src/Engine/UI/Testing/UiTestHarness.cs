using System.Numerics;
using Zav.Engine.Input;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;

namespace Zav.Engine.UI;

/// <summary>
/// Builds and drives UI without a window: a world with a manual clock, a screen size, injected
/// pointer, touch, key and text input (each step runs one frame), node lookups, and a recording
/// sink for what would be drawn. Screen points have y upwards from the lower-left corner.
/// </summary>
public sealed class UiTestHarness : IDisposable
{
    readonly World.Scope scope;

    public UiTestHarness(int width = 1280, int height = 720, string name = "ui-test")
    {
        Clock = new ManualClock();
        World = new World(new WorldOptions { Name = name, Headless = true, Clock = Clock, Preferences = Preferences.InMemory() });
        World.IsClient = true;
        scope = World.Enter();
        Ui = UiSystem.Of(World);
        Ui.ScreenSize = new Vector2(width, height);
        Ui.InputSource = null;
        Ui.Input.Clipboard = new MemoryClipboard();
        Sink = new RecordingDrawSink();
        Ui.DrawSink = Sink;
    }

    public World World { get; }
    public ManualClock Clock { get; }
    public UiSystem Ui { get; }
    public RecordingDrawSink Sink { get; }
    public UiInput Input => Ui.Input;

    /// <summary>A root canvas over the screen, optionally scaled against a reference resolution.</summary>
    public Canvas Canvas(string name = "Canvas", Vector2? referenceResolution = null, float match = 0.5f)
    {
        var o = new SceneObject(name, new RectTransform());
        var canvas = o.AddComponent<Canvas>();
        if (referenceResolution is { } r)
        {
            var scaler = o.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = r;
            scaler.MatchWidthOrHeight = match;
        }
        Ui.UpdateCanvases();
        return canvas;
    }

    /// <summary>A named node under a parent, anchored and placed as given (centre anchors by default).</summary>
    public static RectTransform Node(RectTransform parent, string name, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2? position = null, Vector2? size = null)
    {
        var o = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent, worldPositionStays: false);
        rt.Set(anchorMin ?? new Vector2(0.5f), anchorMax ?? anchorMin ?? new Vector2(0.5f), pivot ?? new Vector2(0.5f),
            position ?? Vector2.Zero, size ?? new Vector2(100, 100));
        return rt;
    }

    /// <summary>A node placed from its parent's top-left corner, y downwards (how windows are built in code).</summary>
    public static RectTransform TopLeftNode(RectTransform parent, string name, float x, float y, float w, float h) =>
        Node(parent, name, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));

    public void Frame(int frames = 1) => World.RunFrames(frames);

    /// <summary>Lays out and records one draw of every canvas.</summary>
    public RecordingDrawSink Draw()
    {
        Sink.Clear();
        Ui.DrawNow(Sink);
        return Sink;
    }

    /// <summary>The screen centre (y up) of a node.</summary>
    public Vector2 CenterOf(RectTransform node)
    {
        Ui.UpdateCanvases();
        return node.ScreenRect.Center;
    }

    public Vector2 CenterOf(Component c) => CenterOf((RectTransform)c.Transform);

    public void MoveMouse(Vector2 screen)
    {
        Input.MousePosition = screen;
        Frame();
    }

    public void Press(Vector2 screen, PointerButton button = PointerButton.Left)
    {
        Input.MousePosition = screen;
        Input.SetButton(button, true);
        Frame();
    }

    public void Release(Vector2 screen, PointerButton button = PointerButton.Left)
    {
        Input.MousePosition = screen;
        Input.SetButton(button, false);
        Frame();
    }

    public void Click(Vector2 screen, PointerButton button = PointerButton.Left)
    {
        MoveMouse(screen);
        Press(screen, button);
        Release(screen, button);
    }

    public void Click(Component target, PointerButton button = PointerButton.Left) => Click(CenterOf(target), button);

    /// <summary>Press, move in steps, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, PointerButton button = PointerButton.Left)
    {
        MoveMouse(from);
        Press(from, button);
        for (var i = 1; i <= steps; i++) MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
        Release(to, button);
    }

    public void Scroll(Vector2 at, float steps)
    {
        Input.MousePosition = at;
        Input.Scroll = new Vector2(0, steps);
        Frame();
    }

    public void Type(string text)
    {
        Input.TypeText(text);
        Frame();
    }

    public void Key(UiKey key, bool control = false)
    {
        Input.Control = control;
        Input.KeysPressed.Add(key);
        Frame();
        Input.Control = false;
    }

    public void Touch(int id, Vector2 screen, TouchPhase phase)
    {
        Input.MousePresent = false;
        Input.Touches.RemoveAll(t => t.Id == id);
        Input.Touches.Add(new UiTouch(id, screen, phase));
        Frame();
    }

    /// <summary>A node by path from a root object ("Canvas/Window/Title"), inactive ones included.</summary>
    public RectTransform? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in World.Scene.RootObjects)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root.Transform as RectTransform;
            if (root.Transform.Find(path[(slash + 1)..]) is RectTransform found) return found;
        }
        return null;
    }

    public void Dispose()
    {
        World.Quit();
        scope.Dispose();
    }
}
