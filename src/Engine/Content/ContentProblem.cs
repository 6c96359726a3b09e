using Zav.Engine.Logging;

namespace Zav.Engine.Content;

/// <summary>One problem found while loading content: the file, the field (may be empty) and what is wrong.</summary>
public sealed record ContentProblem(LogLevel Level, string File, string Field, string Message)
{
    public override string ToString() =>
        string.IsNullOrEmpty(Field) ? $"[Content] {File}: {Message}" : $"[Content] {File}: field \"{Field}\": {Message}";
}
