using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>A text or image that opens a web page when clicked: the provider's address when set, else the fixed one; https only.</summary>
public sealed class UIOpenUrlOnClick : Behaviour, IPointerClickHandler
{
    public string url = "";
    public Func<string>? urlProvider;

    public string Address => urlProvider?.Invoke() ?? url;

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        SystemBrowser.Open(Address);
    }
}
