using Zav.Engine.Networking;

namespace Zav.Game.Model.Codecs;

/// <summary>
/// A value with a hand-written wire form: every field always written, in a fixed order, with no
/// version or length of its own. <see cref="MinWireSize"/> is the fewest bytes a value can take,
/// so a reader can refuse an array count that the remaining bytes cannot hold before allocating.
/// </summary>
public interface IWireRecord<TSelf> where TSelf : IWireRecord<TSelf>
{
    static abstract int MinWireSize { get; }
    static abstract TSelf Read(NetworkReader reader);
    void Write(NetworkWriter writer);
}
