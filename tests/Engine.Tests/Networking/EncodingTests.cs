/*
 * Pins the wire format of NetworkWriter and NetworkReader byte for byte, so that a change which
 * still round-trips but alters the bytes is caught. Most tests write a value into a fresh writer
 * through Written, compare the result with spaced hex text turned into bytes by Hex, and read it
 * back with a new reader. Others check that damaged input ends in NetReadException, that oversized
 * strings are refused on writing, and that message ids follow from message names without clashes.
 */
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

public class EncodingTests
{
    static byte[] Written(Action<NetworkWriter> write)
    {
        var w = new NetworkWriter();
        write(w);
        return w.ToArray();
    }

    /// <summary>
    /// Spaces only group the bytes for the eye; they are removed because FromHexString throws on
    /// them.
    /// </summary>
    static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// The short forms store straight into the buffer after one capacity check: written from every
    /// place near the end of a writer of the least capacity, they grow it and leave the same bytes
    /// as in a roomy writer.
    /// </summary>
    [Theory]
    [InlineData("u16")]
    [InlineData("varuint 241")]
    [InlineData("varuint 2287")]
    [InlineData("varuint 2288")]
    [InlineData("varuint 67823")]
    [InlineData("varuint 67824")]
    [InlineData("reserved varuint 2288")]
    public void Short_forms_written_across_the_end_of_the_buffer_grow_it_and_keep_their_bytes(string form)
    {
        Action<NetworkWriter> write = form switch
        {
            "u16" => w => w.WriteUShort(0xBEEF),
            "reserved varuint 2288" => w =>
            {
                // The position is taken before Reserve, so the value is later written into the
                // gap. Three bytes is the exact length of 2288 in this encoding.
                var at = w.Position;
                w.Reserve(3);
                w.WriteVarUIntAt(at, 2288);
            },
            _ => w => w.WriteVarUInt(ulong.Parse(form["varuint ".Length..])),
        };
        // Leaves 4 down to 0 bytes free in a buffer of 16. The forms are 2 to 4 bytes long, so
        // each one meets both a fitting and a too small remainder; the longest, 67824, just fits
        // at 12.
        for (var filled = 12; filled <= 16; filled++)
        {
            var small = new NetworkWriter(16);
            var roomy = new NetworkWriter(1024);
            foreach (var w in new[] { small, roomy })
            {
                for (var i = 0; i < filled; i++) w.WriteByte((byte)i);
                write(w);
                // The trailing byte shows that the position is still right after the buffer has
                // grown.
                w.WriteByte(0xAA);
            }
            Assert.Equal(roomy.ToArray(), small.ToArray());
        }
    }

    /// <summary>
    /// The cases sit on both sides of the form limits. Up to 240 the value is its own byte. Up to
    /// 2287 the first byte is 241 plus the high part of value - 240: 2287 gives 2047 = 7 x 256 +
    /// 255, so F8 FF. Up to 67823, F9 precedes value - 2288 in two bytes. From there FA to FF
    /// announce 3 to 8 little-endian bytes of the value itself.
    /// </summary>
    [Theory]
    [InlineData(0UL, "00")]
    [InlineData(240UL, "F0")]
    [InlineData(241UL, "F1 01")]
    [InlineData(2287UL, "F8 FF")]
    [InlineData(2288UL, "F9 00 00")]
    [InlineData(67823UL, "F9 FF FF")]
    [InlineData(67824UL, "FA F0 08 01")]
    [InlineData(16777215UL, "FA FF FF FF")]
    [InlineData(16777216UL, "FB 00 00 00 01")]
    [InlineData(4294967295UL, "FB FF FF FF FF")]
    [InlineData(4294967296UL, "FC 00 00 00 00 01")]
    [InlineData(1099511627776UL, "FD 00 00 00 00 00 01")]
    [InlineData(281474976710656UL, "FE 00 00 00 00 00 00 01")]
    [InlineData(72057594037927936UL, "FF 00 00 00 00 00 00 00 01")]
    [InlineData(ulong.MaxValue, "FF FF FF FF FF FF FF FF FF")]
    public void Varuint_takes_the_shortest_prefix_form_and_reads_back(ulong value, string hex)
    {
        var bytes = Written(w => w.WriteVarUInt(value));
        Assert.Equal(Hex(hex), bytes);
        var r = new NetworkReader(bytes);
        Assert.Equal(value, r.ReadVarUInt());
        // Nothing may be left over: a reader that takes too few bytes would misread the next
        // field.
        Assert.Equal(0, r.Remaining);
    }

    /// <summary>
    /// Zigzag maps n to 2n and a negative n to -2n - 1, so small values of either sign stay short.
    /// 240 becomes 480, and 480 - 240 = 240 gives F1 F0; int.MinValue becomes the largest 32-bit
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(-1, "01")]
    [InlineData(1, "02")]
    [InlineData(-2, "03")]
    [InlineData(240, "F1 F0")]
    [InlineData(int.MinValue, "FB FF FF FF FF")]
    [InlineData(int.MaxValue, "FB FE FF FF FF")]
    public void Varint32_is_zigzag_then_varuint(int value, string hex)
    {
        var bytes = Written(w => w.WriteVarInt(value));
        Assert.Equal(Hex(hex), bytes);
        Assert.Equal(value, new NetworkReader(bytes).ReadVarInt());
    }

    /// <summary>
    /// -4294967296 becomes 8589934591 in zigzag, which no longer fits 32 bits, so a codec that
    /// narrows to int on the way fails here.
    /// </summary>
    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(-4294967296L)]
    [InlineData(-1L)]
    [InlineData(long.MaxValue)]
    public void Varint64_round_trips_at_the_extremes(long value)
    {
        var bytes = Written(w => w.WriteVarLong(value));
        Assert.Equal(value, new NetworkReader(bytes).ReadVarLong());
    }

    [Fact]
    public void Null_and_empty_strings_and_arrays_differ_on_the_wire()
    {
        // Lengths are stored plus one, which leaves 0 for null and 1 for empty. Strings use a
        // fixed two-byte length that counts UTF-8 bytes, not characters: the single letter below
        // takes two bytes and is stored as 3. Arrays use a varuint count instead.
        Assert.Equal(Hex("00 00"), Written(w => w.WriteString(null)));
        Assert.Equal(Hex("01 00"), Written(w => w.WriteString("")));
        Assert.Equal(Hex("03 00 C3 A7"), Written(w => w.WriteString("ç")));
        Assert.Null(new NetworkReader(Hex("00 00")).ReadString());
        Assert.Equal("", new NetworkReader(Hex("01 00")).ReadString());
        Assert.Equal(Hex("00"), Written(w => w.WriteArray<int>(null)));
        Assert.Equal(Hex("01"), Written(w => w.WriteArray(Array.Empty<int>())));
        Assert.Null(new NetworkReader(Hex("00")).ReadArray<int>());
        Assert.Empty(new NetworkReader(Hex("01")).ReadArray<int>()!);
        // Count 2 is stored as 3, and the elements 1 and 2 follow in zigzag as 02 and 04.
        Assert.Equal(Hex("03 02 04"), Written(w => w.WriteArray(new[] { 1, 2 })));
        Assert.Equal(Hex("00"), Written(w => w.WriteBytes(null)));
        Assert.Equal(Hex("02 FF"), Written(w => w.WriteBytes([0xFF])));
        // A byte other than 1 also reads as true.
        Assert.True(new NetworkReader(Hex("07")).ReadBool());
    }

    enum TestByteKind : byte { A, B, C }
    enum TestIntKind { Low = -1, High = 300 }

    [Fact]
    public void An_enumeration_without_its_own_codec_travels_as_its_underlying_integer()
    {
        // A byte enumeration is written as its plain byte, an int one as a zigzag varint: -1
        // becomes 01, and 300 becomes 600, where 600 - 240 = 360 = 256 + 104 gives F2 68.
        Assert.Equal(Hex("02"), Written(w => w.Write(TestByteKind.C)));
        Assert.Equal(Hex("01"), Written(w => w.Write(TestIntKind.Low)));
        Assert.Equal(Hex("F2 68"), Written(w => w.Write(TestIntKind.High)));
        Assert.Equal(TestIntKind.High, new NetworkReader(Hex("F2 68")).Read<TestIntKind>());
    }

    [Fact]
    public void Fixed_width_values_are_little_endian()
    {
        Assert.Equal(Hex("34 12"), Written(w => w.WriteUShort(0x1234)));
        Assert.Equal(Hex("78 56 34 12"), Written(w => w.WriteUInt(0x12345678)));
        Assert.Equal(Hex("00 00 80 3F 00 00 00 40 00 00 40 40"), Written(w => w.WriteVector3(new(1, 2, 3))));
        Assert.Equal(16, Written(w => w.WriteQuaternion(System.Numerics.Quaternion.Identity)).Length);
        // Null references still take their full four bytes, so the fields after them keep their
        // places.
        Assert.Equal(Hex("00 00 00 00"), Written(w => w.WriteNetworkIdentity(null)));
        Assert.Equal(Hex("00 00 00 00"), Written(w => w.WriteNetworkBehaviour(null)));
    }

    /// <summary>
    /// The string of 10 00 claims 15 bytes and has one. In C3 28 the first byte opens a two-byte
    /// character that the second does not continue. The arrays claim 16777217 and 1048575 elements,
    /// so their counts have to be rejected before memory is set aside for them.
    /// </summary>
    public static TheoryData<string, byte[]> BadPayloads => new()
    {
        { "truncated u32", Hex("01 02") },
        { "truncated varuint", Hex("FB 01") },
        { "string longer than the payload", Hex("10 00 41") },
        { "invalid UTF-8", Hex("03 00 C3 28") },
        { "array beyond the wire limit", Hex("FB 02 00 00 01") },
        { "array beyond the remaining bytes", Hex("FA 00 00 10 01 02") },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void Bad_payloads_are_read_errors_never_crashes_or_huge_allocations(string what, byte[] payload)
    {
        var r = new NetworkReader(payload);
        // Assert.Throws accepts only this exact type, so an index or decoding exception that
        // escapes from the reader fails the test.
        Assert.Throws<NetReadException>(() =>
        {
            switch (what)
            {
                case "truncated u32": r.ReadUInt(); break;
                case "truncated varuint": r.ReadVarUInt(); break;
                case "string longer than the payload":
                case "invalid UTF-8": r.ReadString(); break;
                default: r.ReadArray<int>(); break;
            }
        });
    }

    [Fact]
    public void Writing_beyond_the_wire_limits_raises_an_error_naming_them()
    {
        // The length plus one has to fit in 16 bits, so 65534 is the longest string, stored as
        // 65535. One more byte would wrap to 0 and read as null.
        var tooLong = new string('a', 65535);
        var e = Assert.Throws<InvalidOperationException>(() => new NetworkWriter().WriteString(tooLong));
        Assert.Contains("65535", e.Message);
        Assert.Contains("65534", e.Message);
        new NetworkWriter().WriteString(new string('a', 65534));
    }

    /// <summary>
    /// The ids depend on the name alone, so renaming a message type changes its id and breaks the
    /// case that uses nameof. The ids are given as int and narrowed to ushort for the comparison.
    /// </summary>
    [Theory]
    [InlineData("LoginMsg", 0x406E)]
    [InlineData("RegisterMsg", 0x5370)]
    [InlineData("FirebaseLoginMsg", 0x440A)]
    [InlineData("LoginSuccessMsg", 0x6961)]
    [InlineData("RegisterSuccessMsg", 0x8063)]
    [InlineData("ErrorMsg", 0x3728)]
    [InlineData("CharactersAvailableMsg", 0x8038)]
    [InlineData("CharacterCreateMsg", 0xD807)]
    [InlineData("CharacterSelectMsg", 0xD011)]
    [InlineData("CharacterDeleteMsg", 0xFB5B)]
    [InlineData("ServerKillBoardMsg", 0x4C2C)]
    [InlineData("GameEventRequestMsg", 0xC750)]
    [InlineData("GameEventClaimMsg", 0xF681)]
    [InlineData("GameEventQuestsMsg", 0x4970)]
    [InlineData("WorldStatusRequestMsg", 0x2460)]
    [InlineData("WorldStatusMsg", 0x8FF6)]
    [InlineData("SpecialMapLoadReady", 0xEC58)]
    [InlineData("SpecialMapLoadStart", 0x7B37)]
    [InlineData("SpecialMapLoadEntered", 0x9B0F)]
    [InlineData("SpecialMapLoadPing", 0xF90B)]
    [InlineData("SpecialMapLoadPong", 0xD8B4)]
    [InlineData("SpecialMapLoadStop", 0x0CDF)]
    // The layer's own messages, as docs/protocol.md lists them for third-party tools.
    [InlineData(nameof(ReadyMessage), 0x4B0A)]
    [InlineData(nameof(AddPlayerMessage), 0x8CFB)]
    [InlineData(nameof(NetworkPingMessage), 0x3007)]
    [InlineData(nameof(NetworkPongMessage), 0x5D7D)]
    [InlineData(nameof(SpawnMessage), 0x0216)]
    [InlineData(nameof(EntityStateMessage), 0xFCAB)]
    [InlineData(nameof(ObjectDestroyMessage), 0x98D8)]
    [InlineData(nameof(RpcMessage), 0x1423)]
    [InlineData(nameof(CommandMessage), 0x047C)]
    public void Message_ids_follow_the_name_hash(string name, int id) => Assert.Equal((ushort)id, NetworkMessageId.Of(name));

    [Fact]
    public void The_layers_own_messages_share_no_id_with_each_other_or_the_games()
    {
        // Both lists are kept by hand: a new message is checked for clashes only once its name is
        // added here.
        string[] game = ["LoginMsg", "RegisterMsg", "FirebaseLoginMsg", "LoginSuccessMsg", "RegisterSuccessMsg", "ErrorMsg",
            "CharactersAvailableMsg", "CharacterCreateMsg", "CharacterSelectMsg", "CharacterDeleteMsg", "ServerKillBoardMsg",
            "GameEventRequestMsg", "GameEventClaimMsg", "GameEventQuestsMsg", "WorldStatusRequestMsg", "WorldStatusMsg",
            "SpecialMapLoadReady", "SpecialMapLoadStart", "SpecialMapLoadEntered", "SpecialMapLoadPing", "SpecialMapLoadPong", "SpecialMapLoadStop"];
        string[] layer = [nameof(SpawnMessage), nameof(ObjectDestroyMessage), nameof(EntityStateMessage), nameof(CommandMessage),
            nameof(RpcMessage), nameof(ReadyMessage), nameof(AddPlayerMessage), nameof(NetworkPingMessage), nameof(NetworkPongMessage)];
        var ids = game.Concat(layer).Select(NetworkMessageId.Of).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }
}
