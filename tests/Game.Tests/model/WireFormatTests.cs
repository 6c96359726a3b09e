/*
 * Pins the byte format and the message ids that both ends of a connection must agree on. The tests
 * work upward from variable-length integers, strings, arrays and enumerations to the full examples
 * in WireExamples. Encode and Decode go through the generic writer and reader and depend on the
 * codecs registered in the constructor. A failure here means that the format has changed, so peers
 * built with the earlier format would no longer understand it.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Tests.Model;

public class WireFormatTests
{
    /// <summary>
    /// Runs before each case because the test framework creates a new instance for it. Encode and
    /// Decode have no registration of their own.
    /// </summary>
    public WireFormatTests() => GameCodecs.RegisterAll();

    static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    static string Encode<T>(T value)
    {
        var writer = new NetworkWriter();
        writer.Write(value);
        return Hex(writer.ToArray());
    }

    /// <summary>
    /// Does not check for leftover bytes. Only the test of full examples does that, through the
    /// remaining count.
    /// </summary>
    static T Decode<T>(string hex) => new NetworkReader(Convert.FromHexString(hex)).Read<T>();

    [Theory]
    [MemberData(nameof(WireExamples.Records), MemberType = typeof(WireExamples))]
    [MemberData(nameof(WireExamples.Messages), MemberType = typeof(WireExamples))]
    public void Every_record_and_message_writes_its_exact_bytes_and_reads_them_back(string name, WireCase example, string expectedHex)
    {
        Assert.Equal(expectedHex, Hex(example.Write()));
        // Reads the expected bytes and not the ones just written, so a mistake made alike in
        // writing and reading cannot hide itself.
        var again = example.ReadAndRewrite(Convert.FromHexString(expectedHex), out var remaining);
        Assert.Equal(expectedHex, Hex(again));
        // Leftover bytes would shift whatever follows this value when it is nested or one of
        // several.
        Assert.Equal(0, remaining);
        // Keeps the label in the table honest, since other tests look rows up by type name.
        Assert.Equal(name, example.Type.Name);
    }

    [Theory]
    [MemberData(nameof(WireExamples.Records), MemberType = typeof(WireExamples))]
    [MemberData(nameof(WireExamples.Messages), MemberType = typeof(WireExamples))]
    public void The_declared_minimum_size_is_the_size_of_an_empty_value(string name, WireCase example, string expectedHex)
    {
        // The theory must accept all three columns of a row, though only the case is used here.
        _ = (name, expectedHex);
        // The minimum is reached with zeros and nulls: a zero number takes one byte, a null string
        // two, a missing companion four. A default Item thus takes 1 + 1 + 4 + 1 + 1 + 1 = 9
        // bytes. The declared size has to be updated whenever a field is added or removed.
        Assert.Equal(example.WriteDefault().Length, example.MinWireSize);
    }

    /// <summary>
    /// Ids are computed from the message name, so renaming a message changes its id on the wire.
    /// The fixed values here make such a change visible.
    /// </summary>
    public static readonly TheoryData<string, ushort> MessageIds = new()
    {
        { "LoginMsg", 0x406E }, { "RegisterMsg", 0x5370 }, { "FirebaseLoginMsg", 0x440A }, { "LoginSuccessMsg", 0x6961 },
        { "RegisterSuccessMsg", 0x8063 }, { "ErrorMsg", 0x3728 }, { "CharactersAvailableMsg", 0x8038 },
        { "CharacterCreateMsg", 0xD807 }, { "CharacterSelectMsg", 0xD011 }, { "CharacterDeleteMsg", 0xFB5B },
        { "ServerKillBoardMsg", 0x4C2C }, { "GameEventRequestMsg", 0xC750 }, { "GameEventClaimMsg", 0xF681 },
        { "GameEventQuestsMsg", 0x4970 }, { "WorldStatusRequestMsg", 0x2460 }, { "WorldStatusMsg", 0x8FF6 },
        { "SpecialMapLoadReady", 0xEC58 }, { "SpecialMapLoadStart", 0x7B37 }, { "SpecialMapLoadEntered", 0x9B0F },
        { "SpecialMapLoadPing", 0xF90B }, { "SpecialMapLoadPong", 0xD8B4 }, { "SpecialMapLoadStop", 0x0CDF },
    };

    [Theory]
    [MemberData(nameof(MessageIds))]
    public void Message_ids_follow_from_the_names(string name, ushort id)
    {
        Assert.Equal(id, NetworkMessageId.Of(name));
        // Requires exactly one registered message of that name. The id is then checked in the
        // registry as well as in the function that computes it.
        var info = Assert.Single(GameMessages.All, m => m.Name == name);
        Assert.Equal(id, info.Id);
    }

    [Fact]
    public void The_22_messages_have_distinct_ids_and_only_the_sign_in_ones_skip_authentication()
    {
        Assert.Equal(22, GameMessages.All.Count);
        // Ids have only 16 bits, so two names could collide, and a new message must be checked for
        // that.
        Assert.Equal(22, GameMessages.All.Select(m => m.Id).Distinct().Count());
        var open = GameMessages.All.Where(m => !m.RequiresAuthentication).Select(m => m.Name);
        // Messages outside this list require a signed-in connection. The comparison also fixes
        // their order in GameMessages.All.
        Assert.Equal(["LoginMsg", "RegisterMsg", "FirebaseLoginMsg", "LoginSuccessMsg", "RegisterSuccessMsg", "ErrorMsg"], open);
    }

    /// <summary>
    /// Values to 240 are one byte. Up to 2287 a prefix from F1 to F8 and one byte hold the value
    /// less 240: 2287 - 240 = 2047 = 07FF, which gives F8 FF. Up to 67823, F9 is followed by the
    /// value less 2288 as two bytes, high byte first. From there on FA, FB, FC and so on announce
    /// three, four, five or more bytes, low byte first and without an offset. The rows sit on both
    /// sides of the boundaries.
    /// </summary>
    [Theory]
    [InlineData(240UL, "F0")]
    [InlineData(241UL, "F101")]
    [InlineData(2287UL, "F8FF")]
    [InlineData(2288UL, "F90000")]
    [InlineData(67823UL, "F9FFFF")]
    [InlineData(67824UL, "FAF00801")]
    [InlineData(16777215UL, "FAFFFFFF")]
    [InlineData(16777216UL, "FB00000001")]
    [InlineData(4294967295UL, "FBFFFFFFFF")]
    [InlineData(4294967296UL, "FC0000000001")]
    [InlineData(ulong.MaxValue, "FFFFFFFFFFFFFFFFFF")]
    public void Varuint_takes_the_shortest_prefix_form(ulong value, string hex)
    {
        Assert.Equal(hex, Encode(value));
        Assert.Equal(value, Decode<ulong>(hex));
    }

    /// <summary>
    /// Zigzag maps 0, -1, 1, -2 to 0, 1, 2, 3, so small negative numbers stay short. The mapped
    /// value is then written as a varuint: 240 becomes 480, and 480 - 240 = 240 gives F1 F0.
    /// int.MinValue maps to the largest 32-bit value, so both ends of the range fit.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(-1, "01")]
    [InlineData(1, "02")]
    [InlineData(-2, "03")]
    [InlineData(240, "F1F0")]
    [InlineData(int.MinValue, "FBFFFFFFFF")]
    [InlineData(int.MaxValue, "FBFEFFFFFF")]
    public void Int32_is_zigzag_mapped(int value, string hex)
    {
        Assert.Equal(hex, Encode(value));
        Assert.Equal(value, Decode<int>(hex));
    }

    [Fact]
    public void Null_and_empty_strings_and_arrays_differ_on_the_wire()
    {
        // Strings and arrays both store their length plus one and keep 0 for null, but a string
        // uses two fixed bytes and an array a varuint.
        Assert.Equal("0000", Encode<string?>(null));
        Assert.Equal("0100", Encode<string?>(""));
        Assert.Null(Decode<string?>("0000"));
        Assert.Equal("", Decode<string?>("0100"));

        Assert.Equal("00", Encode<ItemSlot[]?>(null));
        Assert.Equal("01", Encode<ItemSlot[]?>([]));
        Assert.Null(Decode<ItemSlot[]?>("00"));
        Assert.Empty(Decode<ItemSlot[]?>("01")!);
        Assert.Equal("00", Encode<string?[]?>(null));
        // 03 announces two elements, 0100 is the empty string and 0000 is null, so the difference
        // also survives inside an array.
        Assert.Equal("0301000000", Encode<string?[]?>(["", null]));
        Assert.Equal(new string?[] { "", null }, Decode<string?[]?>("0301000000"));
        Assert.Equal("00", Encode<int[]?>(null));
        // 03 announces two elements, and -1 and 1 follow in zigzag form as 01 and 02.
        Assert.Equal("030102", Encode<int[]?>([-1, 1]));
    }

    /// <summary>
    /// The hex shows which form each type uses. DamageType 10 is written as 14, which is 20 and so
    /// zigzag-mapped, while MoveState 7 is written as the plain byte 07. Changing the underlying
    /// type of an enumeration can therefore change its bytes even if its values stay the same.
    /// </summary>
    [Theory]
    [InlineData(typeof(DamageType), 10, "14")]
    [InlineData(typeof(Direction), 3, "06")]
    [InlineData(typeof(MoveState), 7, "07")]
    [InlineData(typeof(GameMasterAction), 18, "12")]
    [InlineData(typeof(GuildRank), 2, "02")]
    [InlineData(typeof(GuildDiplomacyType), 1, "01")]
    [InlineData(typeof(GuildPermission), 65535, "FAFEFF01")]
    [InlineData(typeof(CurrencyType), 1, "02")]
    [InlineData(typeof(TradingState), 2, "04")]
    [InlineData(typeof(RankingCategory), 4, "08")]
    [InlineData(typeof(CastleUpgradeOutcome), 3, "03")]
    public void Enumerations_write_their_value_with_their_wire_type(Type type, int value, string hex)
    {
        var method = typeof(WireFormatTests).GetMethod(nameof(EnumRoundTrip), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        // The return value is what was written; the reading half is asserted inside the helper. A
        // failure there arrives wrapped in a TargetInvocationException.
        Assert.Equal(hex, (string)method.MakeGenericMethod(type).Invoke(null, [value, hex])!);
    }

    static string EnumRoundTrip<T>(int value, string hex) where T : struct, Enum
    {
        // Converts the int to the enumeration's own underlying type, which a direct cast to an
        // open type parameter does not allow.
        var typed = (T)Enum.ToObject(typeof(T), value);
        Assert.Equal(typed, Decode<T>(hex));
        return Encode(typed);
    }

    [Fact]
    public void A_completed_flag_reads_any_nonzero_byte_as_true()
    {
        var bytes = Convert.FromHexString(Encode(new Quest { hash = 1, completed = true }));
        // The flag is the third byte because hash 1 and progress 0 take one byte each. A hash
        // above 120 would need more bytes and move it.
        Assert.Equal(1, bytes[2]);
        bytes[2] = 0x7F;
        Assert.True(new NetworkReader(bytes).Read<Quest>().completed);
    }

    [Fact]
    public void A_companion_that_is_not_spawned_on_the_reading_side_reads_as_none_and_keeps_the_rest()
    {
        var world = new World(new WorldOptions { Preferences = Preferences.InMemory() });
        using var scope = world.Enter();
        var warnings = new List<string>();
        void Listen(Zav.Engine.Logging.LogEntry e) { lock (warnings) warnings.Add(e.Message); }
        // The listener is registered on a static log, so messages from other tests may arrive too,
        // perhaps on other threads. Hence the lock, and a check that the warning is among the
        // messages and not the only one.
        Zav.Engine.Logging.Log.AddListener(Listen);
        try
        {
            var parrot = new SceneObject("parrot-never-spawned");
            parrot.AddComponent<NetworkIdentity>();
            var slot = new ItemSlot(new Item { hash = 5, durability = 7, summoned = parrot, summonedHealth = 90, summonedLevel = 2, summonedExperience = 300 }, 1);
            // The companion has an identity but was not spawned, so its id is written as four zero
            // bytes, the same as for no companion. Around it stand hash 5 and durability 7 as 0A
            // 0E, then health 90 as B4, level 2 as 04, experience 300 as F268 and amount 1 as 02.
            Assert.Equal("0A0E" + "00000000" + "B404F26802", Encode(slot));
            lock (warnings) Assert.Contains(warnings, w => w.Contains("parrot-never-spawned", StringComparison.Ordinal));
        }
        finally { Zav.Engine.Logging.Log.RemoveListener(Listen); }

        // The id 7 belongs to nothing in this world. It takes four bytes whether or not it can be
        // resolved, so the fields after it are still read from the right place.
        var read = Decode<ItemSlot>("0A0E" + "07000000" + "B404F26802");
        Assert.Null(read.item.summoned);
        Assert.Equal((5, 7, 90, 2, 300L, 1), (read.item.hash, read.item.durability, read.item.summonedHealth, read.item.summonedLevel, read.item.summonedExperience, read.amount));
    }

    [Theory]
    [InlineData("RegisterSuccessMsg")]
    [InlineData("GameEventRequestMsg")]
    [InlineData("WorldStatusRequestMsg")]
    [InlineData("SpecialMapLoadReady")]
    public void Messages_without_payload_write_no_bytes(string name)
    {
        // Single throws if the name is missing from the examples or occurs twice, so a renamed
        // message cannot slip through unchecked.
        var example = WireExamples.Messages.Select(row => (WireCase)row[1]).Single(c => c.Type.Name == name);
        Assert.Empty(example.Write());
    }
}
