namespace Zav.Engine.Content;

/// <summary>A reference by name, resolved once every file of the catalog is read.</summary>
internal sealed record PendingReference(string Name, Type Expected, string File, string Field, Action<Asset> Assign);
