/*
 * Pointer entry starts a routine that waits, then places a copy of the prefab under the root of
 * this object's hierarchy and fills its labels. Pointer exit, disabling, destruction and an off
 * switch seen in Update lead to DestroyToolTip, which cancels the wait and removes the copy. The
 * fields scheduled and current carry the state between these calls.
 */
using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Routines;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// A hover tooltip. Hover tooltips are switched off for the whole client (<see cref="HoverTooltipsEnabled"/>
/// is never turned on), so none shows; windows still write <see cref="text"/> every frame and it stays current.
/// </summary>
public sealed class UIShowToolTip : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public const double ShowDelaySeconds = 0.5;

    /// <summary>Process-wide switch; off.</summary>
    public static bool HoverTooltipsEnabled { get; set; }

    public SceneObject? tooltipPrefab;
    public string text = "";
    public SceneObject? current;
    Routine? scheduled;

    public bool IsVisible => current is { IsDestroyed: false };

    public void OnPointerEnter(PointerEventData e)
    {
        if (!HoverTooltipsEnabled) return;
        // A new entry restarts the delay, so two waits cannot both end in a tooltip.
        StopRoutine(scheduled);
        scheduled = StartRoutine(CreateAfterDelay());
    }

    public void OnPointerExit(PointerEventData e) => DestroyToolTip();

    public void RefreshText(string value)
    {
        text = value ?? "";
        WriteText();
    }

    protected override void Update()
    {
        if (!HoverTooltipsEnabled) DestroyToolTip();
        else WriteText();
    }

    protected override void OnDisable() => DestroyToolTip();

    protected override void OnDestroy() => DestroyToolTip();

    IEnumerator CreateAfterDelay()
    {
        yield return Wait.Seconds(ShowDelaySeconds);
        scheduled = null;
        // The switch and the prefab are tested after the wait, because either may have changed
        // during it.
        if (!HoverTooltipsEnabled || tooltipPrefab == null) yield break;
        current = EngineObject.Instantiate(tooltipPrefab, Transform.Position, System.Numerics.Quaternion.Identity);
        current.Transform.SetParent(Transform.Root, worldPositionStays: true);
        // As last sibling under the root, the copy is drawn over the other children there.
        current.Transform.SetAsLastSibling();
        WriteText();
    }

    void WriteText()
    {
        if (!IsVisible) return;
        foreach (var label in current!.GetComponentsInChildren<TextLabel>(includeInactive: true)) label.Text = text;
    }

    void DestroyToolTip()
    {
        StopRoutine(scheduled);
        scheduled = null;
        // The copy may have been destroyed elsewhere, so only a live one is destroyed; the
        // reference is cleared either way.
        if (current is { IsDestroyed: false }) EngineObject.Destroy(current);
        current = null;
    }
}
