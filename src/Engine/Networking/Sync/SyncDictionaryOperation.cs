namespace Zav.Engine.Networking;

/// <summary>What changed in a synchronised dictionary.</summary>
public enum SyncDictionaryOperation : byte
{
    Add = 0,
    Set = 1,
    Remove = 2,
    Clear = 3,
    /// <summary>The whole content was replaced (a full state arrived).</summary>
    Replaced = 4,
}
