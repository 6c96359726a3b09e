namespace Zav.Game.UI;

/// <summary>The quest journal as the event card sees it: a tap opens it on the event category.</summary>
public interface IEventJournal
{
    void OpenEventJournal();
}
