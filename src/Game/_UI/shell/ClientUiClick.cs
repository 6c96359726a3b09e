using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// The click of one control: a left click on it plays the interface click while the control is
/// active and interactable. It sounds as the button is released over the control, just before the
/// control's own click runs, which may hide or disable it.
/// </summary>
public sealed class ClientUiClick : Behaviour, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !e.EligibleForClick || !ReleasedOverThis(e.CurrentHit)) return;
        if (GetComponent<Selectable>() is { } control && control.IsInteractable()) ClientUiAudio.Play();
    }

    bool ReleasedOverThis(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }
}
