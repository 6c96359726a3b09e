namespace Zav.Game.Ops;

/// <summary>The checks a feedback report must pass before the server looks at it.</summary>
public static class FeedbackRules
{
    public const int RequestIdLength = 32;

    /// <summary>Exactly 32 characters, each a digit or a lowercase letter a to f.</summary>
    public static bool ValidRequestId(string? requestId)
    {
        if (requestId == null || requestId.Length != RequestIdLength) return false;
        foreach (var c in requestId)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
