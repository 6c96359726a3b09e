using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>A text or image that opens a web page when clicked: the provider's address when set, else the fixed one; https only.</summary>
public sealed class UIOpenUrlOnClick : Behaviour, IPointerClickHandler
{
    public const string Scheme = "https://";

    public string url = "";
    public Func<string>? urlProvider;
    /// <summary>What opens an allowed address; the desktop's browser unless replaced.</summary>
    public Func<string, bool> opener = SystemBrowser.Open;

    public string Address => urlProvider?.Invoke() ?? url;

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        var address = Address;
        if (string.IsNullOrEmpty(address) || !address.StartsWith(Scheme, StringComparison.Ordinal)) return;
        opener(address);
    }
}
