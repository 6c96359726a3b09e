/*
 * Runs castle upgrades end to end between a client and a server in one process. A test uses
 * Prepare to set the level and tokens on the server, may fix the rolls with Pin, sends requests as
 * the client with Send, and reads the answers with Reply. The constructor's handler collects
 * answers in arrival order, and Reply counts them from 1. Levels and tokens are then checked on
 * the server, whose state decides the outcome.
 */
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Skills;

namespace Zav.Game.Tests.SkillTests;

/// <summary>
/// Castle skill upgrades asked by a loopback client of a server with the shipped content: the
/// gamble's rolls pinned on the server, the refusals, the 1.8 s spacing and resent request ids.
/// "Helmsman" (up to level 10) asks for level + 1 "Castle Token" per attempt.
/// </summary>
public sealed class CastleUpgradeTests : IDisposable
{
    const string Token = "Castle Token";
    readonly CombatRig rig = new();
    readonly List<CastleUpgradeResult> replies = new();

    /// <summary>
    /// The rig is a field initializer, so the client already has its ship when this body runs and
    /// ClientSkills can be resolved.
    /// </summary>
    public CastleUpgradeTests() => ClientSkills.CastleUpgradeResolved += reply => { lock (replies) replies.Add(reply); };

    public void Dispose() => rig.Dispose();

    PlayerSkills ServerSkills => (PlayerSkills)rig.Ship.skills!;
    PlayerSkills ClientSkills => rig.Net.OnClient<PlayerSkills>(rig.Ship)!;
    int Index(string skill) => ServerSkills.GetSkillIndexByName(skill);
    int Tokens => rig.Count(rig.Ship, Token);
    double ServerNow => NetworkTime.TimeOf(rig.Net.Server);

    /// <summary>Server: the skill at a level and exactly that many tokens in the hold.</summary>
    void Prepare(string skill, int level, int tokens)
    {
        // The first empty slot takes the tokens, and First throws if the hold is full. The count
        // is exact only while the hold has no tokens beforehand, so call this once per test.
        rig.Net.OnServer(() =>
        {
            rig.SetSkillLevel(rig.Ship, skill, level);
            var slots = rig.Ship.inventory!.slots;
            var free = Enumerable.Range(0, slots.Count).First(i => slots[i].amount == 0);
            if (tokens > 0) slots[free] = new ItemSlot(new Item(ScriptableItem.All[StableHash.Of(Token)]), tokens);
        });
        // The level reaches the client later than the server, so wait until the client's copy
        // shows it before any request is sent.
        Assert.True(rig.Net.RunUntil(() => ClientSkills.skills[Index(skill)].level == level));
    }

    void Pin(DeterministicRandom rolls) => rig.Net.OnServer(() => ServerSkills.CastleRandom = rolls);

    /// <summary>Client: a request with the next id (or the one given); returns the id used.</summary>
    uint Send(int skillIndex, int expectedLevel, uint? requestId = null)
    {
        using var scope = rig.Net.Clients[0].Enter();
        // Only null draws a new id. An explicit 0 is sent as 0, which the resend test relies on.
        var id = requestId ?? ClientSkills.NextCastleUpgradeRequest();
        ClientSkills.RequestCastleUpgrade(skillIndex, expectedLevel, id);
        return id;
    }

    CastleUpgradeResult Reply(int count)
    {
        // Waits for at least that many answers, so an earlier one can be read again at once.
        Assert.True(rig.Net.RunUntil(() => { lock (replies) return replies.Count >= count; }), $"reply {count} did not come");
        lock (replies) return replies[count - 1];
    }

    static int Hash(string skill) => StableHash.Of(skill);

    /// <summary>
    /// The rows sit on both sides of the bound: at level 5 the chance is 50, so 49 succeeds and 50
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(0, 99, CastleUpgradeOutcome.Success)]
    [InlineData(5, 49, CastleUpgradeOutcome.Success)]
    [InlineData(5, 50, CastleUpgradeOutcome.Failed)]
    [InlineData(9, 9, CastleUpgradeOutcome.Success)]
    [InlineData(9, 10, CastleUpgradeOutcome.Failed)]
    public void An_attempt_spends_the_upgrade_items_and_raises_the_level_when_the_roll_is_below_the_chance(int level, int roll, CastleUpgradeOutcome outcome)
    {
        var helmsman = Index("Helmsman");
        // An attempt costs level + 1 tokens, and two extra are added so that 2 must remain whether
        // it succeeds or fails. At level 5 that is 8 held and 6 spent.
        Prepare("Helmsman", level, tokens: level + 1 + 2);
        Pin(PinnedRolls.FirstRoll(roll));
        var id = Send(helmsman, level);
        var toLevel = outcome == CastleUpgradeOutcome.Success ? level + 1 : level;
        Assert.Equal(new CastleUpgradeResult(id, helmsman, Hash("Helmsman"), level, toLevel, CastleUpgradeRules.SuccessPercent(level), level + 1, outcome), Reply(1));
        Assert.True(Reply(1).Attempted);
        Assert.Equal(2, Tokens);
        Assert.True(rig.Net.RunUntil(() => ClientSkills.skills[helmsman].level == toLevel));
        Assert.Equal(toLevel, ServerSkills.skills[helmsman].level);
    }

    /// <summary>
    /// Each text is also a case label in the switch below. A text without a case would leave a
    /// valid request, level 3 with 10 tokens, and the test would fail.
    /// </summary>
    public static TheoryData<string> Refusals => new()
    {
        "an expected level the server does not hold", "a skill outside the castle list", "a sunk ship", "a stunned ship",
        "one upgrade item short", "the highest level", "an index of -1", "an index past the list",
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_request_that_cannot_be_attempted_is_rejected_with_the_current_level_and_spends_nothing(string refusal)
    {
        var skill = "Helmsman";
        int level = 3, tokens = 10, expected = 3, index = Index(skill);
        switch (refusal)
        {
            case "an expected level the server does not hold": expected = 2; break;
            case "a skill outside the castle list": skill = "Normal Attack (Archer)"; index = Index(skill); level = expected = 1; break;
            case "a sunk ship": rig.Net.OnServer(() => rig.Ship.health!.current = 0); break;
            case "a stunned ship": rig.Net.OnServer(() => rig.Ship.stunTimeEnd = ServerNow + 60); break;
            // Level 3 needs 4 tokens, so 3 is one short.
            case "one upgrade item short": tokens = level; break;
            // The 10 tokens cover the cost of 6, so only the level limit can refuse this one.
            case "the highest level": skill = "Speed"; index = Index(skill); level = expected = 5; break;
            case "an index of -1": index = -1; break;
            case "an index past the list": index = ServerSkills.skills.Count; break;
        }
        Prepare(skill, level, tokens);
        var id = Send(index, expected);
        // With a valid index the answer carries the skill's hash, the server's level and its
        // chance. Otherwise there is no skill to read, so the hash and chance are 0 and both
        // levels repeat what the client expected.
        var named = index >= 0 && index < ServerSkills.skills.Count;
        var wanted = named
            ? new CastleUpgradeResult(id, index, Hash(skill), level, level, CastleUpgradeRules.SuccessPercent(level), 0, CastleUpgradeOutcome.Rejected)
            : new CastleUpgradeResult(id, index, 0, expected, expected, 0, 0, CastleUpgradeOutcome.Rejected);
        Assert.Equal(wanted, Reply(1));
        Assert.False(Reply(1).Attempted);
        Assert.Equal(tokens, Tokens);
        Assert.Equal(level, ServerSkills.skills[Index(skill)].level);
    }

    [Fact]
    public void Attempts_are_spaced_1_8_seconds_apart_and_neither_a_busy_nor_a_rejected_answer_moves_the_spacing()
    {
        var helmsman = Index("Helmsman");
        Prepare("Helmsman", 0, tokens: 10);
        // The first draw is always below 100 and only steps past the first attempt's roll. The
        // second must be below 90, the chance at level 1, so that the later attempt succeeds.
        Pin(PinnedRolls.Where(r => r.Range(0, 100) < 100 && r.Range(0, 100) < 90));
        Send(helmsman, 0);
        Reply(1);
        // Read after the answer arrived, so it is no earlier than the attempt itself, and waiting
        // the full spacing from here is always enough.
        var attemptedBy = ServerNow;
        Send(helmsman, 1);
        Assert.Equal(CastleUpgradeOutcome.Busy, Reply(2).outcome);
        Assert.True(rig.Net.RunUntil(() => ServerNow >= attemptedBy + 1.0));
        // If this busy answer restarted the spacing, the next attempt would have to wait until
        // about 2.8 s and the success below would not come.
        Send(helmsman, 1);
        Assert.Equal(new CastleUpgradeResult(3, helmsman, Hash("Helmsman"), 1, 1, 90, 0, CastleUpgradeOutcome.Busy), Reply(3));
        Assert.Equal(9, Tokens);

        Assert.True(rig.Net.RunUntil(() => ServerNow >= attemptedBy + CastleUpgradeRules.AttemptSeconds));
        // The server is at level 1 by now, so expecting 0 is rejected. The valid request follows
        // at once and still succeeds, for 2 of the 9 tokens.
        Send(helmsman, 0);
        Send(helmsman, 1);
        Assert.Equal(CastleUpgradeOutcome.Rejected, Reply(4).outcome);
        Assert.Equal(new CastleUpgradeResult(5, helmsman, Hash("Helmsman"), 1, 2, 90, 2, CastleUpgradeOutcome.Success), Reply(5));
        Assert.Equal(7, Tokens);
        Assert.True(rig.Net.RunUntil(() => ClientSkills.skills[helmsman].level == 2));
    }

    [Fact]
    public void A_resent_id_gets_the_stored_answer_without_a_second_roll_and_an_older_or_zero_id_gets_none()
    {
        var helmsman = Index("Helmsman");
        Prepare("Helmsman", 0, tokens: 5);
        Pin(new DeterministicRandom(42));
        // At level 0 the chance is 100, so this attempt succeeds with any roll.
        var first = Send(helmsman, 0);
        Reply(1);
        Send(helmsman, 0, first);
        Assert.Equal(Reply(1), Reply(2));
        // Sent within the spacing, so it is answered without a roll or tokens, and that answer is
        // stored for its id as well.
        var second = Send(helmsman, 1);
        Reply(3);
        // The first id is now older than the last one answered, so it gets no reply, and neither
        // does 0. The resent second id gets its stored answer, and the third id a new one.
        Send(helmsman, 1, first);
        Send(helmsman, 1, 0);
        Send(helmsman, 1, second);
        var third = Send(helmsman, 1);
        Reply(5);
        // Leaves time for a surplus answer to arrive, which the exact list of ids below would then
        // reveal.
        rig.Net.RunSeconds(0.1);
        lock (replies) Assert.Equal([first, first, second, second, third], replies.Select(r => r.requestId));
        Assert.Equal(replies[2], replies[3]);
        Assert.Equal((1, 4), (ServerSkills.skills[helmsman].level, Tokens));
        // One roll was drawn in all: the server's generator is one draw past a twin's start.
        var twin = new DeterministicRandom(42);
        // Draws over the same range as an upgrade roll, so both generators should now be in the
        // same state and their next values equal.
        twin.Range(0, 100);
        rig.Net.OnServer(() => Assert.Equal(twin.NextUInt(), ServerSkills.CastleRandom.NextUInt()));
    }

    [Fact]
    public void Request_ids_count_from_1_on_the_client_and_are_not_handed_out_on_the_server()
    {
        using (rig.Net.Clients[0].Enter()) Assert.Equal([1u, 2u, 3u], new[] { ClientSkills.NextCastleUpgradeRequest(), ClientSkills.NextCastleUpgradeRequest(), ClientSkills.NextCastleUpgradeRequest() });
        // The server gets 0, the id that is never answered, and a log line instead of an
        // exception.
        rig.Net.OnServer(() => Assert.Equal(0u, ServerSkills.NextCastleUpgradeRequest()));
        Assert.Contains(rig.Lines, l => l == "[PlayerSkills] NextCastleUpgradeRequest called without an active client; ignored.");
    }
}
