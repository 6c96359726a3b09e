using Zav.Engine.Core;

namespace Zav.Game.Social;

/// <summary>One row of the chat window as the client receivers build it.</summary>
public struct ChatMessage
{
    /// <summary>The id of a line moderation can remove; "" otherwise.</summary>
    public string messageId;
    /// <summary>The sender's player id on such a line; 0 otherwise.</summary>
    public int senderId;
    /// <summary>The speaker; "" for system and information rows.</summary>
    public string sender;
    /// <summary>The fleet tag shown in brackets; "" for none.</summary>
    public string guildTag;
    /// <summary>Local clock time "HH:mm" when the row was made.</summary>
    public string timestamp;
    /// <summary>The channel label ("(Parti)", "(Özel)", "System"...).</summary>
    public string identifier;
    public string message;
    /// <summary>What the chat input takes when the captain answers the row: "/w name " for a captain's row, else "".</summary>
    public string replyPrefix;
    public SceneObject? textPrefab;
    /// <summary>The row is drawn in the game-master colour.</summary>
    public bool senderIsGameMaster;

    public ChatMessage(string sender, string guildTag, string timestamp, string identifier, string message, string replyPrefix,
        SceneObject? textPrefab, bool senderIsGameMaster)
    {
        messageId = "";
        senderId = 0;
        this.sender = sender;
        this.guildTag = guildTag;
        this.timestamp = timestamp;
        this.identifier = identifier;
        this.message = message;
        this.replyPrefix = replyPrefix;
        this.textPrefab = textPrefab;
        this.senderIsGameMaster = senderIsGameMaster;
    }

    /// <summary>
    /// The row's rich text: "HH:mm - [TAG] " and the bold speaker with his label, then the line.
    /// Whatever a captain wrote (name, tag, line) loses its rich-text tags; a row without a sender
    /// comes from the game and keeps its markup.
    /// </summary>
    public readonly string Construct()
    {
        var prefix = (string.IsNullOrWhiteSpace(timestamp) ? "" : timestamp + " - ")
            + (string.IsNullOrWhiteSpace(guildTag) ? "" : "[" + PlayerChat.StripPlayerRichText(guildTag) + "] ");
        if (string.IsNullOrEmpty(sender)) return prefix + "<b>" + identifier + ":</b> " + message;
        return prefix + "<b>" + PlayerChat.StripPlayerRichText(sender) + PlayerChat.StripPlayerRichText(identifier) + ":</b> "
            + PlayerChat.StripPlayerRichText(message);
    }
}
