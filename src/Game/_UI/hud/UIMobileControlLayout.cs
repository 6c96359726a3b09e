using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// Lets the captain move the ten touch combat buttons and keeps their places in the stored
/// preferences, as fractions of the canvas, so they survive another resolution or a rotation. Every
/// place is pushed inside the screen's safe area. The editor is a dimmed overlay with a handle per
/// button and a toolbar with Save, Cancel and Defaults; nothing is stored before Save.
/// </summary>
public sealed class UIMobileControlLayout : Behaviour
{
    public const string Prefix = "ZAV.MobileControls.v1.";
    public const string OverlayName = "MobileControlLayoutEditor";
    public static readonly Color OverlayColor = new(0, 0, 0, 0.4f);
    public static readonly Vector2 ToolbarPosition = new(0, -90);
    public static readonly Vector2 ToolbarSize = new(680, 100);

    public sealed class Entry
    {
        public required string id;
        public required string label;
        public required RectTransform rect;
        public RectTransform? handle;
        public Vector2 initial;
        public Vector2 before;
        public UISkillbarSlot? slot;
    }

    public readonly List<Entry> entries = new();
    public RectTransform? canvasRect;
    public Canvas? canvas;
    public RectTransform? overlay;
    Vector2 previousSize;

    public bool IsEditing { get; private set; }

    public static string T(string tr, string en) => LocalizationManager.TranslatePair(tr, en);

    public void Initialize(UIMobileSkillbar bar)
    {
        if (canvasRect != null) return;
        canvas = ((RectTransform)Transform).RootCanvas;
        if (canvas == null) return;
        canvasRect = canvas.RectTransform;
        Register("attack", "Atış / Attack", bar.attackSlot);
        Register("rocket", "Roket / Rocket", bar.rocketSlot);
        Register("slow", "Yavaşlatıcı / Slow", bar.slowMissileSlot);
        Register("speed", "Hız / Speed", bar.speedBuffSlot);
        Register("repair", "Tamir / Repair", bar.repairSlot);
        Register("powder", "Barut / Powder", bar.powderSlot);
        Register("shield", "Kalkan / Shield", bar.shieldSlot);
        Register("cannon", "Gülle / Cannon", bar.cannonballSlot);
        Register("harpoon", "Zıpkın / Harpoon", bar.harpoonSlot);
        if (bar.cancelAttackButton != null) Add("cancel", "Durdur / Stop", (RectTransform)bar.cancelAttackButton.Transform, null);
        LoadStoredPlaces();
        // The scene's own places too: a notch must not cover a button the captain never moved.
        foreach (var entry in entries) KeepInSafeArea(entry.rect);
        previousSize = canvasRect.Size;
    }

    void Register(string id, string label, UISkillbarSlot? slot)
    {
        if (slot != null) Add(id, label, (RectTransform)slot.Transform, slot);
    }

    void Add(string id, string label, RectTransform rect, UISkillbarSlot? slot) =>
        entries.Add(new Entry { id = id, label = label, rect = rect, slot = slot, initial = rect.AnchoredPosition });

    // ---- places ----

    void LoadStoredPlaces()
    {
        foreach (var entry in entries)
            if (Prefs.HasKey(Prefix + entry.id + ".x"))
                Place(entry, Prefs.GetFloat(Prefix + entry.id + ".x"), Prefs.GetFloat(Prefix + entry.id + ".y"));
    }

    /// <summary>
    /// Where the button's pivot lies in the canvas, 0 at the left (bottom) edge and 1 at the right (top).
    /// A button against a border of the safe area reads as that edge, so it stays against it on a
    /// wider or rotated screen instead of drifting inwards by its own size.
    /// </summary>
    public Vector2 NormalisedPlace(Entry entry)
    {
        var local = CanvasLocal(entry.rect.Position);
        var area = canvasRect!.Rect;
        var place = new Vector2(Fraction(local.X, area.X, area.Width), Fraction(local.Y, area.Y, area.Height));
        if (!SafeCorners(out var safeMin, out var safeMax)) return place;
        ButtonCorners(entry.rect, out var low, out var high);
        return new Vector2(AtEdge(place.X, low.X - safeMin.X, safeMax.X - high.X), AtEdge(place.Y, low.Y - safeMin.Y, safeMax.Y - high.Y));
    }

    const float EdgeTolerance = 0.5f;

    static float AtEdge(float place, float gapLow, float gapHigh) =>
        Math.Abs(gapHigh) < EdgeTolerance ? 1 : Math.Abs(gapLow) < EdgeTolerance ? 0 : place;

    static float Fraction(float value, float min, float extent) => extent > 0 ? Math.Clamp((value - min) / extent, 0, 1) : 0;

    /// <summary>Puts the button's pivot at a fraction of the canvas; a value that is not finite leaves it where it is.</summary>
    public void Place(Entry entry, float nx, float ny)
    {
        if (!float.IsFinite(nx) || !float.IsFinite(ny)) return;
        var area = canvasRect!.Rect;
        var local = new Vector2(area.X + Math.Clamp(nx, 0, 1) * area.Width, area.Y + Math.Clamp(ny, 0, 1) * area.Height);
        entry.rect.Position = canvasRect.TransformPoint(new Vector3(local, 0));
        KeepInSafeArea(entry.rect);
    }

    /// <summary>Pushes a button that sticks out of the screen's safe area back in by exactly as much.</summary>
    public void KeepInSafeArea(RectTransform button)
    {
        if (!SafeCorners(out var safeMin, out var safeMax)) return;
        ButtonCorners(button, out var low, out var high);
        MoveBy(button, Vector2.Max(Vector2.Zero, safeMin - low) - Vector2.Max(Vector2.Zero, high - safeMax));
    }

    bool SafeCorners(out Vector2 min, out Vector2 max)
    {
        var safe = UiSystem.Of(World!).SafeArea;
        max = default;
        return canvasRect!.ScreenPointToLocal(new Vector2(safe.X, safe.Y), out min)
            && canvasRect.ScreenPointToLocal(new Vector2(safe.XMax, safe.YMax), out max);
    }

    void ButtonCorners(RectTransform button, out Vector2 low, out Vector2 high)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        button.GetWorldCorners(corners);
        low = CanvasLocal(corners[0]);
        high = CanvasLocal(corners[2]);
    }

    void MoveBy(RectTransform button, Vector2 canvasDelta)
    {
        if (canvasDelta == Vector2.Zero) return;
        button.Position = canvasRect!.TransformPoint(new Vector3(CanvasLocal(button.Position) + canvasDelta, 0));
    }

    Vector2 CanvasLocal(Vector3 world)
    {
        var local = canvasRect!.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    // ---- editing ----

    public void BeginEditing()
    {
        if (IsEditing || canvasRect == null || Player.localPlayer == null) return;
        foreach (var entry in entries) entry.before = NormalisedPlace(entry);
        overlay ??= UIMobileControlEditor.Build(this, canvasRect);
        IsEditing = true;
        overlay.SceneObject.SetActive(true);
        overlay.SetAsLastSibling();
        RefreshHandles();
    }

    public void SaveLayout()
    {
        foreach (var entry in entries)
        {
            var place = NormalisedPlace(entry);
            Prefs.SetFloat(Prefix + entry.id + ".x", place.X);
            Prefs.SetFloat(Prefix + entry.id + ".y", place.Y);
        }
        Prefs.Save();
        Finish();
    }

    public void CancelEditing()
    {
        foreach (var entry in entries) Place(entry, entry.before.X, entry.before.Y);
        Finish();
    }

    public void ResetLayout()
    {
        foreach (var entry in entries)
        {
            entry.rect.AnchoredPosition = entry.initial;
            KeepInSafeArea(entry.rect);
        }
        RefreshHandles();
    }

    void Finish()
    {
        IsEditing = false;
        overlay?.SceneObject.SetActive(false);
    }

    /// <summary>A handle dragged from one screen point to another moves its button by as much, inside the safe area.</summary>
    public void Drag(Entry entry, Vector2 screen, Vector2 delta)
    {
        if (!IsEditing || !canvasRect!.ScreenPointToLocal(screen, out var to) || !canvasRect.ScreenPointToLocal(screen - delta, out var from)) return;
        MoveBy(entry.rect, to - from);
        KeepInSafeArea(entry.rect);
        RefreshHandles();
    }

    void RefreshHandles()
    {
        var canvasScale = canvasRect!.LossyScale;
        foreach (var entry in entries)
        {
            if (entry.handle == null) continue;
            var scale = entry.rect.LossyScale;
            entry.handle.Pivot = entry.rect.Pivot;
            entry.handle.SizeDelta = entry.rect.Size * new Vector2(Math.Abs(scale.X / canvasScale.X), Math.Abs(scale.Y / canvasScale.Y));
            entry.handle.Position = entry.rect.Position;
        }
    }

    protected override void LateUpdate()
    {
        if (canvasRect == null) return;
        var size = canvasRect.Size;
        if (Vector2.DistanceSquared(size, previousSize) >= 1e-10f)
        {
            if (!IsEditing) LoadStoredPlaces();
            foreach (var entry in entries) KeepInSafeArea(entry.rect);
            previousSize = size;
        }
        if (!IsEditing) return;
        if (Player.localPlayer == null) CancelEditing();
        else RefreshHandles();
    }

    protected override void OnDisable()
    {
        if (IsEditing) CancelEditing();
    }

    protected override void OnDestroy()
    {
        if (overlay != null) Destroy(overlay.SceneObject);
    }
}
