using Zav.Engine.Core;

namespace Zav.Game.Social;

/// <summary>
/// One chat channel of a captain's chat: the prefix typed for it, its row labels and its row
/// template. Every ship copies its own, so a client's window setting its templates touches no other ship.
/// </summary>
public sealed class ChannelInfo : ICloneableField
{
    /// <summary>What a line starts with to go to this channel ("" for the local channel).</summary>
    public string command;
    /// <summary>The label of rows the local captain sent.</summary>
    public string identifierOut;
    /// <summary>The label of rows the local captain received.</summary>
    public string identifierIn;
    /// <summary>The chat window's row template for this channel; the ship's configuration sets it, none until then.</summary>
    public SceneObject? textPrefab;

    public ChannelInfo(string command, string identifierOut, string identifierIn, SceneObject? textPrefab)
    {
        this.command = command;
        this.identifierOut = identifierOut;
        this.identifierIn = identifierIn;
        this.textPrefab = textPrefab;
    }

    void ICloneableField.CopyFrom(object source, CloneMap map)
    {
        var from = (ChannelInfo)source;
        (command, identifierOut, identifierIn, textPrefab) = (from.command, from.identifierOut, from.identifierIn, map.Remap(from.textPrefab));
    }
}
