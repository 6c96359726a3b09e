namespace Zav.Engine.Content;

/// <summary>Where a definition names an object template.</summary>
public sealed record TemplateReferenceSite(string File, string Field, ObjectTemplateReference Reference);
