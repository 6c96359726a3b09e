namespace Zav.Game.UI;

/// <summary>
/// The emblem file picker this platform has: none. Every pick fails at once with a not-supported
/// error, which the emblem widget tells the player.
/// </summary>
public sealed class GuildEmblemFilePicker : IGuildEmblemFilePicker
{
    public static readonly GuildEmblemFilePicker Shipped = new();

    public Task<string> OpenAsync() => throw new PlatformNotSupportedException("no file picker on this platform");
}
