namespace Zav.Engine.Networking;

/// <summary>What changed in a synchronised list or dictionary.</summary>
public enum SyncListOperation : byte
{
    Add = 0,
    Insert = 1,
    Set = 2,
    RemoveAt = 3,
    Clear = 4,
    /// <summary>The whole content was replaced (a full state arrived, or the server replaced it at once).</summary>
    Replaced = 5,
}
