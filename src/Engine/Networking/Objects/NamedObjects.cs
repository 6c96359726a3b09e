namespace Zav.Engine.Networking;

/// <summary>
/// The objects a component's full state names as it is written for a spawn, each with the net id
/// (and component index) written for it, so that the block is written again from what was kept
/// only while every one of them would still be written the same: a name follows the named
/// object's spawn and life, not the component that holds it.
/// </summary>
internal sealed class NamedObjects
{
    internal readonly record struct Named(Core.Component Target, uint NetId, byte Index);

    Named[] names = new Named[4];
    int count;

    /// <summary>False once a name was written for an object that is neither spawned nor destroyed (a warning, which a kept block would not repeat).</summary>
    public bool Keepable { get; private set; } = true;

    public ReadOnlySpan<Named> Names => names.AsSpan(0, count);

    public void Clear()
    {
        Array.Clear(names, 0, count);
        count = 0;
        Keepable = true;
    }

    public void Note(NetworkIdentity identity)
    {
        if (identity.IsDestroyed) Add(new Named(identity, 0, 0));
        else if (identity.netId == 0) Keepable = false;
        else Add(new Named(identity, identity.netId, 0));
    }

    public void Note(NetworkBehaviour behaviour)
    {
        if (behaviour.IsDestroyed) { Add(new Named(behaviour, 0, 0)); return; }
        if (behaviour.netIdentity is not { netId: not 0 } identity) { Keepable = false; return; }
        Add(new Named(behaviour, identity.netId, behaviour.ComponentIndex));
    }

    /// <summary>Whether the object would be written now as it was then.</summary>
    public static bool StillWrittenAs(in Named named) => named.Target switch
    {
        NetworkIdentity identity => identity.IsDestroyed ? named.NetId == 0 : identity.netId != 0 && identity.netId == named.NetId,
        NetworkBehaviour behaviour => behaviour.IsDestroyed
            ? named.NetId == 0
            : behaviour.netIdentity is { netId: not 0 } identity && identity.netId == named.NetId && behaviour.ComponentIndex == named.Index,
        _ => false,
    };

    void Add(Named named)
    {
        if (count == names.Length) Array.Resize(ref names, count * 2);
        names[count++] = named;
    }
}
