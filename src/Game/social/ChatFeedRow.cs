namespace Zav.Game.Social;

/// <summary>One line of the moderation live feed.</summary>
public sealed class ChatFeedRow
{
    /// <summary>The row's id, 32 characters; a moderator removes the row by it.</summary>
    public string id = "";
    public string sender = "";
    public string text = "";
    public int playerId;
    public long utc;
}
