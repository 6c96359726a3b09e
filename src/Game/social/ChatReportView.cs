namespace Zav.Game.Social;

/// <summary>One reported chat line on a moderation reports page.</summary>
public sealed class ChatReportView
{
    /// <summary>The report's id; the last one shown is the cursor of the next page.</summary>
    public long id;
    public long utc;
    /// <summary>When the reported line was sent, UTC Unix seconds.</summary>
    public long messageUtc;
    public int senderId;
    public int reporterId;
    public string sender = "";
    public string reporter = "";
    public string channel = "";
    public string message = "";
    /// <summary>"reviewed" once a moderator marked it.</summary>
    public string state = "";
}
