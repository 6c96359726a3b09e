namespace Zav.Game.Ops;

/// <summary>The server's answer to one report: the key, the report's number when received, and the seconds to wait when refused.</summary>
public readonly record struct FeedbackAnswer(string key, long reportId, int wait)
{
    public static FeedbackAnswer Refused(string key, int wait = 0) => new(key, 0, wait);
}
