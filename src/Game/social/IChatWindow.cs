using Zav.Engine.Rendering;

namespace Zav.Game.Social;

/// <summary>
/// The chat window as the captain's chat needs it; the window registers itself in
/// <see cref="ChatWindows"/>. Rows reach it already filtered: none arrives while this client is
/// kicked from chat.
/// </summary>
public interface IChatWindow
{
    /// <summary>The open tab: 0 global, 1 fleet, 2 group.</summary>
    int currentTab { get; }

    /// <summary>A row in its channel's look (the game-master colour when its sender is one).</summary>
    void AddMessage(ChatMessage message);

    /// <summary>A row in that colour, its text bold when asked.</summary>
    void AddMessage(ChatMessage message, Color colour, bool bold);

    /// <summary>Removes every row of that moderated line.</summary>
    void RemoveMessage(string messageId);

    void ClearChatHistory();
}
