using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// The click of one control: a left click plays the interface click when the control was active and
/// interactable as it was pressed (its own click may disable it before this hears of the click).
/// </summary>
public sealed class ClientUiClick : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    bool pressedWhileInteractable;

    public void OnPointerDown(PointerEventData e) =>
        pressedWhileInteractable = e.Button == PointerButton.Left && GetComponent<Selectable>() is { } control && control.IsInteractable();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !pressedWhileInteractable) return;
        pressedWhileInteractable = false;
        ClientUiAudio.Play();
    }

    /// <summary>Plays the click whatever the control's state.</summary>
    public void Play() => ClientUiAudio.Play();
}
