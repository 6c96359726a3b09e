using Zav.Engine.Core;
using Zav.Engine.Text;
using Zav.Engine.UI;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// One line row of the chat window, holding a copy of the line it shows. A click hands it to the
/// window (reply or player menu); a line that can be answered changes its font style under the pointer.
/// </summary>
public sealed class UIChatEntry : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public TextLabel? text;
    public ChatMessage message;
    public FontStyle mouseOverStyle = FontStyle.Italic;
    public FontStyle defaultStyle;
    public bool hoverStyleApplied;

    public void OnPointerClick(PointerEventData e) => UIChat.singleton?.OnEntryClicked(this, e.Button);

    public void OnPointerEnter(PointerEventData e)
    {
        if (text == null || string.IsNullOrWhiteSpace(message.replyPrefix)) return;
        defaultStyle = text.FontStyle;
        text.FontStyle = mouseOverStyle;
        hoverStyleApplied = true;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (text == null || !hoverStyleApplied) return;
        text.FontStyle = defaultStyle;
        hoverStyleApplied = false;
    }
}
