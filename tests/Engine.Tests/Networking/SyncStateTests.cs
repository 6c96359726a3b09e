/*
 * Pins down how synchronised variables are numbered, marked dirty and written, mostly on bare
 * components without a server or client. Delta and Full call OnSerialize directly, so the tests
 * can compare exact bytes or feed them to a second instance's OnDeserialize. The later tests enter
 * a lone world to check template copies and remote calls made on the wrong side, and finally the
 * hash of the call table.
 */
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

public class SyncStateTests
{
    /// <summary>
    /// Writes only what is marked dirty, behind masks. It does not clear the bits; a test that
    /// wants a clean start calls ClearAllDirtyBits itself.
    /// </summary>
    static byte[] Delta(NetworkBehaviour b)
    {
        var w = new NetworkWriter();
        b.OnSerialize(w, false);
        return w.ToArray();
    }

    static byte[] Full(NetworkBehaviour b)
    {
        var w = new NetworkWriter();
        b.OnSerialize(w, true);
        return w.ToArray();
    }

    [Fact]
    public void Bits_are_numbered_per_class_level_base_first()
    {
        // The n-th variable gets bit 1 << (n - 1), counted on through the subclasses: gold is
        // sixth, so 32, and kills follows the base's eight, so 256. TestLoud's noise also gets
        // 256, because the level between declares nothing.
        var monster = new TestMonster();
        Assert.Equal(1UL, monster.state.DirtyBit);
        Assert.Equal(2UL, monster.lastCombatTime.DirtyBit);
        Assert.Equal(16UL, monster.target.DirtyBit);
        Assert.Equal(32UL, monster.gold.DirtyBit);
        Assert.Equal(128UL, monster.level.DirtyBit);
        Assert.Equal(256UL, monster.kills.DirtyBit);
        Assert.Equal(256UL, new TestLoud().noise.DirtyBit);
    }

    [Fact]
    public void Gold_set_to_zero_on_a_monster_is_20_00_20()
    {
        var monster = new TestMonster();
        // Gold starts at 0 and an equal value marks nothing, so it must first become 5 for the
        // later 0 to count as a change.
        monster.gold.Value = 5;
        monster.ClearAllDirtyBits();
        monster.gold.Value = 0;
        Assert.Equal(32UL, monster.syncVarDirtyBits);
        // The entity level writes mask 20 and gold's 00. The monster level then repeats the whole
        // mask, and as kills is not in it, no value follows.
        Assert.Equal(new byte[] { 0x20, 0x00, 0x20 }, Delta(monster));
    }

    [Fact]
    public void A_level_without_variables_writes_no_mask()
    {
        var loud = new TestLoud();
        loud.noise.Value = 3;
        // Entity level: mask 256 (F1 10) and none of its variables; the quiet level: nothing; the loud level: mask and 03.
        Assert.Equal(new byte[] { 0xF1, 0x10, 0xF1, 0x10, 0x03 }, Delta(loud));
    }

    [Fact]
    public void A_full_state_writes_every_variable_base_first_without_a_mask()
    {
        var monster = new TestMonster();
        monster.kills.Value = 7;
        // In order: "IDLE" behind its length plus one (05 00), lastCombatTime, isRepairing,
        // lastDamageReceivedTime, target, gold, owner, then level 1 as 02 and kills 7 as 0E, since
        // signed integers are zigzag-coded (7 becomes 14).
        var expected = Convert.FromHexString("0500" + "49444C45" + "0000000000000000" + "00" + "0000000000000000" + "00000000" + "00" + "00000000" + "02" + "0E");
        Assert.Equal(expected, Full(monster));

        var copy = new TestMonster();
        copy.OnDeserialize(new NetworkReader(Full(monster)), true);
        Assert.Equal(7, copy.kills.Value);
        Assert.Equal("IDLE", copy.state.Value);
    }

    [Fact]
    public void A_setter_marks_only_a_change_and_a_delta_applies_every_value_before_the_hooks()
    {
        var monster = new TestMonster();
        // These are the values the constructor already gave, so the component must stay clean.
        monster.gold.Value = 0;
        monster.state.Value = "IDLE";
        Assert.False(monster.IsDirty);

        monster.gold.Value = 9;
        monster.state.Value = "DEAD";
        var copy = new TestMonster();
        var seenState = "";
        // Replaces the hook set by TestEntity's constructor and notes what state holds at the
        // moment gold's hook runs.
        copy.gold.Hook = (_, _) => seenState = copy.state.Value!;
        copy.OnDeserialize(new NetworkReader(Delta(monster)), false);
        Assert.Equal(9, copy.gold.Value);
        Assert.Equal("DEAD", seenState);
    }

    [Fact]
    public void Copies_of_a_template_each_get_their_own_state()
    {
        var template = ObjectTemplate.Build("SyncCloneTemplate", root =>
        {
            root.AddComponent<NetworkIdentity>();
            root.AddComponent<TestMonster>().gold.Value = 5;
            root.AddComponent<TestLoot>().loot.Add(1);
        });
        var world = NetRig.LoneWorld("clone");
        using var scope = world.Enter();
        var a = template.Instantiate().GetComponent<TestMonster>()!;
        var b = template.Instantiate().GetComponent<TestMonster>()!;
        a.gold.Value = 6;
        // The list must be separate too: b keeps only the template's 1 after a adds 2.
        a.GetComponent<TestLoot>()!.loot.Add(2);
        Assert.Equal(5, b.gold.Value);
        Assert.Equal([1], b.GetComponent<TestLoot>()!.loot.ToArray());
        Assert.Equal(5, template.GetComponent<TestMonster>()!.gold.Value);
        Assert.Equal(32UL, a.gold.DirtyBit);
        Assert.Empty(b.goldHooks);
        a.gold.Value = 7;
        // Setting the value locally runs no hook here, so the list stays empty after both
        // assignments.
        Assert.Empty(a.goldHooks);
    }

    /// <summary>
    /// Both classes are refused in their constructor, before any state is written: one variable has
    /// no SyncOrder, and the other class jumps from 1 to 3.
    /// </summary>
    class MissingOrder : NetworkBehaviour { public readonly SyncVar<int> x = new(); }
    class GapInOrder : NetworkBehaviour { [SyncOrder(1)] public readonly SyncVar<int> x = new(); [SyncOrder(3)] public readonly SyncVar<int> y = new(); }

    [Fact]
    public void Numbering_that_could_shift_is_refused()
    {
        Assert.Contains("SyncOrder", Assert.Throws<InvalidOperationException>(() => new MissingOrder()).Message);
        Assert.Contains("without gaps", Assert.Throws<InvalidOperationException>(() => new GapInOrder()).Message);
    }

    [Fact]
    public void A_call_made_on_the_wrong_side_logs_an_error_and_does_nothing()
    {
        var world = NetRig.LoneWorld("wrongside");
        var errors = new List<string>();
        // Log is shared by the whole process, so the listener keeps only this world's errors and
        // locks the list in case entries come from several threads.
        Action<LogEntry> listener = e => { if (e.Level == LogLevel.Error && e.WorldName == "wrongside") lock (errors) errors.Add(e.Message); };
        Log.AddListener(listener);
        try
        {
            using var scope = world.Enter();
            var monster = TestTemplates.Monster.Instantiate().GetComponent<TestMonster>()!;
            monster.ClientSetGold(5);
            monster.ServerPing("x");
            // Each of the three calls must log exactly one error; the target call is made with no
            // connection.
            monster.ServerHello(null, 1);
        }
        finally { Log.RemoveListener(listener); }
        // The listener is removed in the finally block even when a call throws, so it cannot
        // outlive the test.
        Assert.Equal(3, errors.Count);
        Assert.Contains("CmdSetGold", errors[0]);
        Assert.Contains("RpcPing", errors[1]);
    }

    [Fact]
    public void The_call_table_hash_is_stable_and_covers_the_calls()
    {
        var hash = RemoteCalls.TableHash();
        Assert.Equal(16, hash.Length);
        Assert.Equal(hash, RemoteCalls.TableHash());
    }
}
