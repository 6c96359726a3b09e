namespace Zav.Engine.Content;

/// <summary>
/// A definition asset read from the content folder: one JSON file whose "$type" names the class.
/// Its name is the file name without extension; other assets refer to it by that name. Assets
/// are immutable once loaded and shared by every world of the process.
/// </summary>
public abstract class Asset
{
    /// <summary>The asset's name: its file name without extension ("cannonball_hollow").</summary>
    public string name { get; internal set; } = "";

    /// <summary>The resource path without extension ("Quorvandell/Ships/Ship1").</summary>
    public string resourcePath { get; internal set; } = "";

    /// <summary>
    /// Runs once after every reference of the catalog is resolved: load-time corrections and
    /// checks, reported through the context with the field they concern.
    /// </summary>
    protected internal virtual void OnLoaded(AssetLoadContext context) { }

    /// <summary>Makes an asset in code (tests, generated content); it belongs to no catalog.</summary>
    public static T Create<T>(string name, string? resourcePath = null) where T : Asset, new() =>
        new() { name = name, resourcePath = resourcePath ?? name };

    public override string ToString() => $"{name} ({GetType().Name})";
}
