using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>
/// A slot that can be dragged onto another slot. The slot's kind is its object's tag and its index
/// its name read as a number. Dragging shows an icon (a copy of <see cref="DrageeTemplate"/>, or a
/// plain image the slot's size) that follows the pointer on top of everything; a drop on another
/// slot goes to the world's <see cref="DragDropHandlers"/> as (source index, target index), and a
/// drop outside every slot (or outside <see cref="ClearOutsideArea"/>) as a clear of the source.
/// A slot whose name is not a number takes part in no drop: it would otherwise act on slot 0.
/// </summary>
public sealed class DragDropSlot : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    static readonly WorldLocal<SceneObject?> currentlyDragged = new();

    [NotCloned] SceneObject? icon;
    [NotCloned] bool misnamedWarned;

    /// <summary>The pointer button that drags.</summary>
    public PointerButton Button { get; set; } = PointerButton.Left;
    public SceneObject? DrageeTemplate { get; set; }
    public bool Dragable { get; set; } = true;
    public bool Dropable { get; set; } = true;
    /// <summary>The image whose picture the icon shows; the slot's own image when not set.</summary>
    public Image? DragIcon { get; set; }
    /// <summary>When set, a drop outside this rectangle counts as a drop outside.</summary>
    public RectTransform? ClearOutsideArea { get; set; }
    /// <summary>Set when a slot took this slot's drag.</summary>
    public bool DraggedToSlot { get; set; }

    public string SlotTag => SceneObject.Tag;
    public int SlotIndex => ((RectTransform)Transform).IndexFromName;

    /// <summary>The icon being dragged in this world, or null.</summary>
    public static SceneObject? CurrentlyDragged(World world) => currentlyDragged.Get(world);

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != Button || !Dragable) return;
        DraggedToSlot = false;
        DestroyIcon();
        icon = MakeIcon();
        currentlyDragged.Set(World!, icon);
        if (GetComponent<Selectable>() is { } s) s.Interactable = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button != Button || !Dragable || icon == null || icon.IsDestroyed) return;
        icon.Transform.Position = new Vector3(e.Position, 0);
    }

    public void OnDrop(PointerEventData e)
    {
        if (e.Button != Button || !Dropable || e.PointerDrag == null) return;
        var source = e.PointerDrag.GetComponent<DragDropSlot>();
        if (source == null || !source.Dragable) return;
        source.DraggedToSlot = true;
        if (source == this) return;
        var named = source.HasIndexName();
        if (!HasIndexName() || !named) return;
        var handlers = DragDropHandlers.Of(World!);
        var ruled = handlers.ApplyRules(source, this);
        if (ruled != null) { source.DraggedToSlot = ruled.Value; return; }
        handlers.DeliverDrop(source.SlotTag, SlotTag, source.SlotIndex, SlotIndex);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.Button != Button) return;
        DestroyIcon();
        if (!Dragable) return;
        var ui = UiSystem.Of(World!);
        var outside = ClearOutsideArea != null
            ? !ClearOutsideArea.ContainsScreenPoint(e.Position)
            : !DraggedToSlot && !ui.IsPointerOverUI(e.Position);
        if (outside && !DraggedToSlot && HasIndexName()) DragDropHandlers.Of(World!).DeliverClear(SlotTag, SlotIndex);
        DraggedToSlot = false;
        if (GetComponent<Selectable>() is { } s) s.Interactable = true;
    }

    /// <summary>Whether the slot's name is its index; the first time it is not, a warning names the slot.</summary>
    public bool HasIndexName()
    {
        if (int.TryParse(SceneObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return true;
        if (misnamedWarned) return false;
        misnamedWarned = true;
        Log.Warning($"[UI] drag and drop: slot \"{LogText.SingleLine(SceneObject.Name)}\" ({SlotTag}) is not named by its index; its drops are refused.");
        return false;
    }

    protected internal override void OnDisable() => DestroyIcon();
    protected internal override void OnDestroy() => DestroyIcon();

    void DestroyIcon()
    {
        if (icon != null && !icon.IsDestroyed) EngineObject.Destroy(icon);
        if (icon != null && World != null && currentlyDragged.Get(World) == icon) currentlyDragged.Set(World, null);
        icon = null;
    }

    SceneObject MakeIcon()
    {
        var own = GetComponent<Image>();
        var rt = (RectTransform)Transform;
        SceneObject o;
        if (DrageeTemplate != null)
        {
            o = EngineObject.Instantiate(DrageeTemplate, rt.Parent);
            o.Transform.Position = rt.Position;
        }
        else
        {
            o = new SceneObject("Dragged icon", new RectTransform()) { Layer = SceneObject.Layer };
            o.Transform.SetParent(rt.Parent, worldPositionStays: false);
            var irt = (RectTransform)o.Transform;
            irt.SizeDelta = rt.Size;
            irt.Position = rt.Position;
            o.AddComponent<Image>();
        }
        o.SetActive(true);
        var image = o.GetComponentInChildren<Image>(includeInactive: true);
        if (image != null)
        {
            image.Sprite = (DragIcon ?? own)?.Sprite;
            if (own != null) image.Color = own.Color;
        }
        foreach (var g in o.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        o.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        o.Transform.SetParent(rt.Root, worldPositionStays: true);
        o.Transform.SetAsLastSibling();
        return o;
    }
}
