using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>Writes the bytes it holds as its state, so that a test can choose the state's length; or fails after writing half.</summary>
public class TestBlob : NetworkBehaviour
{
    public byte[] bytes = [];
    public bool failHalfway;

    public override void OnSerialize(NetworkWriter writer, bool initialState)
    {
        if (!failHalfway)
        {
            writer.WriteBytesRaw(bytes);
            return;
        }
        writer.WriteBytesRaw(bytes.AsSpan(0, bytes.Length / 2));
        throw new InvalidOperationException("test: this component fails halfway through its state");
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState) => bytes = reader.ReadBytesRaw(reader.Remaining).ToArray();
}
