namespace Zav.Engine.Networking;

/// <summary>A synchronised variable inside a networked component.</summary>
internal interface ISyncVarField
{
    void Bind(NetworkBehaviour owner, ulong bit);
    ulong DirtyBit { get; }
    void Serialize(NetworkWriter writer);
    /// <summary>Reads a value; a hook that must run is added to the list and runs after the whole update.</summary>
    void Deserialize(NetworkReader reader, List<Action> hooks);
}
