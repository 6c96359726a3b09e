/*
 * Feeds damaged payloads to the decoders and requires a NetReadException each time. Valid examples
 * from WireExamples are cut short at each possible length or get invalid UTF-8 put into a string,
 * and handwritten payloads announce more array elements than they carry. For the announced arrays
 * the test also measures how much memory the failed read used. Failure messages name the example,
 * as one test body serves many types.
 */
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Tests.Model;

/// <summary>Bad payloads from a peer give a clean read error, never another exception or a large allocation.</summary>
public class WireDecoderRobustnessTests
{
    /// <summary>
    /// The test framework creates the class anew for each case, so this runs many times. ReadAs
    /// depends on it because it uses the reader directly, without WireCase.
    /// </summary>
    public WireDecoderRobustnessTests() => GameCodecs.RegisterAll();

    /// <summary>
    /// Leaves out messages without fields. Their payload is empty, so there is nothing to cut and
    /// the loop would pass without checking anything.
    /// </summary>
    public static TheoryData<string, WireCase, string> MessagesWithPayload()
    {
        var data = new TheoryData<string, WireCase, string>();
        foreach (var row in WireExamples.Messages)
            if (((string)row[2]).Length > 0) data.Add((string)row[0], (WireCase)row[1], (string)row[2]);
        return data;
    }

    [Theory]
    [MemberData(nameof(MessagesWithPayload))]
    [MemberData(nameof(WireExamples.Records), MemberType = typeof(WireExamples))]
    public void A_payload_cut_at_any_byte_is_a_read_error(string name, WireCase example, string hex)
    {
        var bytes = Convert.FromHexString(hex);
        // Runs from 0 to one byte less than the whole, so the complete payload, which is valid, is
        // not tried. Cuts fall between fields as well as inside them, and a decoder that fills
        // missing trailing fields with defaults fails here.
        for (var length = 0; length < bytes.Length; length++)
        {
            var cut = bytes[..length];
            // The exception is captured, not awaited as one type, so the message can tell a wrong
            // exception from none at all.
            var error = Record.Exception(() => example.Read(cut));
            Assert.True(error is NetReadException, $"{name} cut at {length}: {error?.GetType().Name ?? "no error"}");
        }
    }

    [Theory]
    [MemberData(nameof(MessagesWithPayload))]
    public void Invalid_utf8_in_a_string_is_a_read_error(string name, WireCase example, string hex)
    {
        // Every example's first string starts with "~~" (7E 7E); where a message has a string, spoil it.
        var at = hex.IndexOf("7E7E", StringComparison.Ordinal);
        // The position counts hex digits, so an odd one would straddle two bytes. Messages without
        // a marked string, such as CharacterSelectMsg, return here and pass unchecked.
        if (at < 0 || at % 2 != 0) return;
        // Two bytes replace two bytes, so the length prefix still fits and only the text is bad.
        // LoginMsg goes from 09 00 7E 7E 6B to 09 00 FF FE 6B. FF and FE occur nowhere in valid
        // UTF-8.
        var spoiled = Convert.FromHexString(hex[..at] + "FFFE" + hex[(at + 4)..]);
        var error = Record.Exception(() => example.Read(spoiled));
        Assert.True(error is NetReadException, $"{name}: {error?.GetType().Name ?? "no error"}");
    }

    /// <summary>
    /// Each row holds a label, the type to read and the payload. An array header is a varuint of
    /// the count plus one, with 0 for null. In the guild row seven zero bytes stand for a null
    /// name, a null abbreviation, id 0 and a null notice; FA 00 00 10 is then 1,048,576, which
    /// announces 1,048,575 members with no bytes behind it. Fields ahead of the array must stay
    /// valid, or the read fails before it reaches the count.
    /// </summary>
    public static readonly TheoryData<string, Type, string> OversizedArrays = new()
    {
        // 1000 previews announced, three bytes follow.
        { "characters beyond the bytes", typeof(CharactersAvailableMsg), "F202FF0001" },
        // The limit plus one, as varuint 16,777,218 (count + 1).
        { "characters beyond the limit", typeof(CharactersAvailableMsg), "FB02000001" },
        // The largest count the header can say.
        { "characters at the varuint maximum", typeof(CharactersAvailableMsg), "FFFFFFFFFFFFFFFFFF" },
        // One preview whose equipment announces 5000 slots.
        { "nested equipment", typeof(CharactersAvailableMsg), "020100010000F9000A" },
        { "party members", typeof(Party), "00FB00000001" },
        { "guild members", typeof(Guild), "00000000000000FA000010" },
        { "ranking rows", typeof(RankingPage), "000000F900FF" },
        { "int array", typeof(int[]), "FA000010" },
        { "string array", typeof(string[]), "F90100" },
        { "slot array", typeof(ItemSlot[]), "F20000000000000000" },
    };

    [Theory]
    [MemberData(nameof(OversizedArrays))]
    public void An_array_count_beyond_the_remaining_bytes_fails_before_allocating(string what, Type type, string hex)
    {
        // The type is known only at run time, so the generic helper is closed over it by
        // reflection. The binding flags are needed because the helper is private and static.
        var read = typeof(WireDecoderRobustnessTests).GetMethod(nameof(ReadAs), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(type);
        var bytes = Convert.FromHexString(hex);
        // Counts this thread only, so tests running in parallel do not disturb the figure. The hex
        // is decoded beforehand to keep it out of the measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var error = Record.Exception(() => read.Invoke(null, [bytes]));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Invoke wraps what the helper throws in a TargetInvocationException, so the decoder's own
        // error has to be taken out before its type is checked.
        var inner = error is System.Reflection.TargetInvocationException tie ? tie.InnerException : error;
        Assert.True(inner is NetReadException, $"{what}: {inner?.GetType().Name ?? "no error"}");
        // The margin covers the exception and the reflection call. Reserving the announced int
        // array, 1,048,575 elements of four bytes, would take about 4 MB and fail.
        Assert.True(allocated < 64 * 1024, $"{what}: {allocated} bytes allocated");
    }

    /// <summary>
    /// Found by name through reflection, so it has no direct caller. The value is dropped because
    /// the read is expected to throw.
    /// </summary>
    static void ReadAs<T>(byte[] bytes) => new NetworkReader(bytes).Read<T>();
}
