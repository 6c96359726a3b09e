namespace Zav.Game.Ops;

public static partial class FeedbackService
{
    /// <summary>
    /// One webhook request's result: its kind, the seconds to wait before the next request to the
    /// webhook (0 = none), the posted message's id (empty or none) and "network" or "http CODE".
    /// </summary>
    public readonly record struct Outcome(OutcomeKind kind, double delay, string? messageId, string error);
}
