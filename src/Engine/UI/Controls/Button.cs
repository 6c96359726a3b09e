namespace Zav.Engine.UI;

/// <summary>A control that runs its click listeners when clicked with the left button (or tapped).</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks in code, as a user would (nothing when not interactable).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
