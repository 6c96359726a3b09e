namespace Zav.Game.UI;

/// <summary>Asks the player for the image file of his fleet's emblem.</summary>
public interface IGuildEmblemFilePicker
{
    /// <summary>The path of the picked file (empty when the player picked none).</summary>
    Task<string> OpenAsync();
}
