namespace Zav.Game.Ops;

public static partial class FeedbackService
{
    /// <summary>What one webhook request means for the report and for the webhook.</summary>
    public enum OutcomeKind
    {
        Delivered = 0,
        RateLimited = 1,
        Retry = 2,
        Disable = 3,
        Reject = 4,
    }
}
