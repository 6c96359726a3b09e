/*
 * Swaps the base serialisation for one hand-written float, counts the reads, and throws before
 * writing anything when failWriting is set.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>Writes its own fixed payload, like the movement components.</summary>
public class TestCustomPayload : NetworkBehaviour
{
    public float speed;
    public int received;
    public bool failWriting;

    public override void OnSerialize(NetworkWriter writer, bool initialState)
    {
        if (failWriting) throw new InvalidOperationException("test: this component cannot write its state");
        writer.WriteFloat(speed);
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        // Has to read exactly what OnSerialize writes, so the two change together.
        speed = reader.ReadFloat();
        received++;
    }
}
