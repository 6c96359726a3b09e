using Zav.Engine.Rendering;

namespace Zav.Game.Social;

/// <summary>What the client holds of one fleet's emblem: the image, its revision and the transfer in progress.</summary>
public sealed class GuildEmblemCacheEntry
{
    /// <summary>The decoded emblem, or none.</summary>
    public Sprite? sprite;
    /// <summary>Revision of <see cref="sprite"/>: −1 for a new entry, 0 when the server said the fleet has none.</summary>
    public long revision = -1;
    /// <summary>The revision of the latest change notice; older transfers are refused.</summary>
    public long minimumRevision;
    public long receivingRevision;
    public byte[]? bytes;
    public int offset;
    /// <summary>Real time before which the fleet is not asked for again.</summary>
    public float requestAfter;
    /// <summary>Real time of the last look-up: the cache evicts the entry seen longest ago.</summary>
    public float lastSeen;

    /// <summary>Lets go of the image (and its texture) and the transfer buffer.</summary>
    public void Release()
    {
        sprite?.Texture.Dispose();
        sprite = null;
        bytes = null;
        offset = 0;
    }
}
