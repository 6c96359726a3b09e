/*
 * Wraps a wire record of some type so that tests can write, read and measure it without knowing
 * that type. Of captures the value in a private generic subclass, and the abstract members pass
 * bytes in and out. Write, Read and ReadAndRewrite register the game codecs first and then go
 * through the generic writer and reader, while WriteDefault calls the record's own Write.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Tests.Model;

/// <summary>A typed wire value behind an untyped face, so one table can hold every record.</summary>
public abstract class WireCase
{
    /// <summary>
    /// The compiler infers T at the call, which is the last place where the record's type is known
    /// statically. The constraint gives the subclass both the instance Write and the static
    /// MinWireSize.
    /// </summary>
    public static WireCase Of<T>(T value) where T : IWireRecord<T> => new Typed<T>(value);

    public abstract Type Type { get; }
    /// <summary>
    /// The fewest bytes a value of this type can take, as declared by the record itself.
    /// WireFormatTests compares it with the length of WriteDefault.
    /// </summary>
    public abstract int MinWireSize { get; }
    public abstract byte[] Write();
    /// <summary>Reads the bytes through the registry and writes the result again.</summary>
    public abstract byte[] ReadAndRewrite(byte[] bytes, out int remaining);
    /// <summary>
    /// Drops the value that was read. Callers are interested in whether reading throws.
    /// </summary>
    public abstract void Read(byte[] bytes);
    public abstract byte[] WriteDefault();

    /// <summary>
    /// Gives a test row a readable label, since the value itself is hidden behind the abstract
    /// type.
    /// </summary>
    public override string ToString() => Type.Name;

    /// <summary>
    /// Being private and nested, it can be created only through Of. The captured value is only
    /// written, so one case can serve many tests.
    /// </summary>
    sealed class Typed<T>(T value) : WireCase where T : IWireRecord<T>
    {
        public override Type Type => typeof(T);
        public override int MinWireSize => T.MinWireSize;

        public override byte[] Write()
        {
            // Registers on each call, so a case does not depend on the test class having done it.
            // RegisterAll therefore has to accept repeated calls.
            GameCodecs.RegisterAll();
            var writer = new NetworkWriter();
            writer.Write(value);
            return writer.ToArray();
        }

        public override byte[] ReadAndRewrite(byte[] bytes, out int remaining)
        {
            GameCodecs.RegisterAll();
            var reader = new NetworkReader(bytes);
            var back = reader.Read<T>();
            // Taken after the read and before anything is written. A value above zero means the
            // decoder stopped short of the end of the record.
            remaining = reader.Remaining;
            var writer = new NetworkWriter();
            // Writing the decoded value again lets tests compare bytes, so the records need no
            // equality of their own.
            writer.Write(back);
            return writer.ToArray();
        }

        public override void Read(byte[] bytes)
        {
            GameCodecs.RegisterAll();
            new NetworkReader(bytes).Read<T>();
        }

        public override byte[] WriteDefault()
        {
            var writer = new NetworkWriter();
            // Calls the record directly and not through the registry. This relies on T being a
            // value type, since default of a class would be null and the call would throw.
            default(T)!.Write(writer);
            return writer.ToArray();
        }
    }
}
