/*
 * Tests the parts of FeedbackService that need neither server nor network, by calling its static
 * methods with plain values. ValidWebhook decides whether an address may be used, Classify turns a
 * reply into an outcome with a delay, and Backoff gives the wait after failed attempts.
 * BuildPayload, Escape and Field produce the message. The JSON is compared character by character,
 * so a change in field order, spacing or escaping fails here even if its meaning stays the same.
 */
using System.Text;
using Zav.Game.Ops;
using Kind = Zav.Game.Ops.FeedbackService.OutcomeKind;

namespace Zav.Game.Tests.ServerOps;

/// <summary>The webhook address check, the reading of webhook replies, the back-off and the message's JSON.</summary>
public sealed class FeedbackServiceTests
{
    /// <summary>
    /// The shortest and longest parts that pass: ids of 5 and 25 digits, tokens of 20 and 60 + 30 +
    /// 30 = 120 characters. The long token also covers the underscore and the hyphen.
    /// </summary>
    static readonly string Id5 = "12345", Id25 = new('7', 25), Token20 = new('a', 20), Token120 = new string('Z', 60) + new string('_', 30) + new string('-', 30);

    public static TheoryData<string?, bool> Webhooks()
    {
        var data = new TheoryData<string?, bool>();
        // Four hosts, two ids and two tokens make sixteen accepted addresses.
        foreach (var host in new[] { "discord.com", "discordapp.com", "ptb.discord.com", "canary.discord.com" })
        foreach (var id in new[] { Id5, Id25 })
        foreach (var token in new[] { Token20, Token120 })
            data.Add($"https://{host}/api/webhooks/{id}/{token}", true);
        // Blanks and line breaks around the address are ignored, whereas the line break inside one
        // further down is refused.
        data.Add($"  https://discord.com/api/webhooks/{Id5}/{Token20}\n", true);
        data.Add($"http://discord.com/api/webhooks/{Id5}/{Token20}", false);
        data.Add($"https://evil.example/api/webhooks/{Id5}/{Token20}", false);
        // The host must match as a whole; beginning with a permitted name is not enough.
        data.Add($"https://discord.com.evil.example/api/webhooks/{Id5}/{Token20}", false);
        data.Add($"https://discord.com/api/webhooks/1234/{Token20}", false);
        // One past each bound: 26 digits here, then tokens of 19 and 121 characters.
        data.Add($"https://discord.com/api/webhooks/{new string('1', 26)}/{Token20}", false);
        data.Add($"https://discord.com/api/webhooks/{Id5}/{new string('a', 19)}", false);
        data.Add($"https://discord.com/api/webhooks/{Id5}/{new string('a', 121)}", false);
        data.Add($"https://discord.com/api/webhooks/{Id5}/{Token20}/", false);
        data.Add($"https://discord.com/api/webhooks/{Id5}/{Token20}?wait=true", false);
        data.Add($"https://discord.com/api/webhooks/{Id5}/{Token20}\nx", false);
        // These are Arabic-Indic digits, which .NET's char.IsDigit would accept; an id must use
        // ASCII digits.
        data.Add($"https://discord.com/api/webhooks/١٢٣٤٥/{Token20}", false);
        data.Add("", false);
        data.Add(null, false);
        return data;
    }

    [Theory]
    [MemberData(nameof(Webhooks))]
    public void Only_the_chat_services_webhook_addresses_pass(string? url, bool valid) => Assert.Equal(valid, FeedbackService.ValidWebhook(url));

    /// <summary>
    /// After a delivery, the delay is the reset time only when nothing remains, held between 1 and
    /// 3600 seconds: 0.4 becomes 1 and 9000 becomes 3600. For a 429 the header comes first, then
    /// the body, then 5 seconds; a header of -3 is unusable and a body of 0 is no wait, so that
    /// case gives 5. A delivered report without a readable id gets an empty message id, while the
    /// other outcomes get null.
    /// </summary>
    public static TheoryData<long, bool, string?, string?, string?, string?, Kind, double, string?, string> Replies() => new()
    {
        // code, network error, retry-after, remaining, reset-after, body → kind, delay, message id, error
        { 204, false, null, null, null, null, Kind.Delivered, 0, "", "http 204" },
        { 200, false, null, "0", "0.4", "{\"id\":\"42\"}", Kind.Delivered, 1, "42", "http 200" },
        { 200, false, null, "0", "9000", "{\"id\":\"42\"}", Kind.Delivered, 3600, "42", "http 200" },
        { 200, false, null, "3", "0.4", "not json", Kind.Delivered, 0, "", "http 200" },
        { 200, false, null, "0", "soon", "{\"id\":7}", Kind.Delivered, 0, "", "http 200" },
        { 429, false, "7200", null, null, null, Kind.RateLimited, 3600, null, "http 429" },
        { 429, false, "0.2", null, null, null, Kind.RateLimited, 1, null, "http 429" },
        { 429, false, null, null, null, "{\"retry_after\":12.5}", Kind.RateLimited, 12.5, null, "http 429" },
        { 429, false, "-3", null, null, "{\"retry_after\":0}", Kind.RateLimited, 5, null, "http 429" },
        { 429, false, null, null, null, "<html>", Kind.RateLimited, 5, null, "http 429" },
        { 401, false, null, null, null, null, Kind.Disable, 0, null, "http 401" },
        { 403, false, null, null, null, null, Kind.Disable, 0, null, "http 403" },
        { 404, false, null, null, null, null, Kind.Disable, 0, null, "http 404" },
        { 400, false, null, null, null, null, Kind.Reject, 0, null, "http 400" },
        { 413, false, null, null, null, null, Kind.Reject, 0, null, "http 413" },
        { 408, false, null, null, null, null, Kind.Retry, 0, null, "http 408" },
        { 302, false, null, null, null, null, Kind.Retry, 0, null, "http 302" },
        { 503, false, null, null, null, null, Kind.Retry, 0, null, "http 503" },
        { 0, true, null, null, null, null, Kind.Retry, 0, null, "network" },
    };

    /// <summary>
    /// Compares kind, delay, message id and error as one value, so a mismatch in any of them fails
    /// the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void Webhook_replies_are_classified(long code, bool network, string? retryAfter, string? remaining, string? resetAfter, string? body,
        Kind kind, double delay, string? messageId, string error) =>
        Assert.Equal(new FeedbackService.Outcome(kind, delay, messageId, error), FeedbackService.Classify(code, network, retryAfter, remaining, resetAfter, body));

    /// <summary>
    /// The delay is 30 * 2^(attempts - 1): attempt 7 gives 1920, and attempt 8 would give 3840 but
    /// is cut to 3600. Zero attempts count as one. At 60 the plain product would overflow a long,
    /// so the cap has to hold there too.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(1, 30)]
    [InlineData(2, 60)]
    [InlineData(3, 120)]
    [InlineData(4, 240)]
    [InlineData(5, 480)]
    [InlineData(6, 960)]
    [InlineData(7, 1920)]
    [InlineData(8, 3600)]
    [InlineData(60, 3600)]
    public void Back_off_doubles_from_thirty_seconds_up_to_an_hour(int attempts, long seconds) => Assert.Equal(seconds, FeedbackService.Backoff(attempts));

    /// <summary>
    /// A decimal comma is refused whatever the machine's culture, and so are infinity and NaN,
    /// which could not serve as a wait.
    /// </summary>
    [Theory]
    [InlineData("1.5", true, 1.5)]
    [InlineData("0", true, 0)]
    [InlineData("1e2", true, 100)]
    [InlineData("-1", false, 0)]
    [InlineData("Infinity", false, 0)]
    [InlineData("NaN", false, 0)]
    [InlineData("1,5", false, 0)]
    [InlineData(null, false, 0)]
    public void Header_seconds_are_invariant_non_negative_finite_numbers(string? value, bool usable, double seconds)
    {
        Assert.Equal(usable, FeedbackService.TrySeconds(value, out var read));
        // For a refused value only the result is checked, not the number handed out.
        if (usable) Assert.Equal(seconds, read);
    }

    [Fact]
    public void The_payload_is_one_code_block_with_the_captains_fields_escaped()
    {
        // The text skips TryNormalize here, so BuildPayload itself has to cope with a control
        // character and the line separator; both come out as escapes. The empty map name becomes a
        // dash.
        var json = FeedbackService.BuildPayload(1, "Kara_Sakal", 4242, "", "1.0+ab", 1767225600, "```\"done\"``` \\ \u2028\u0001");
        Assert.Equal(
            "{\"allowed_mentions\":{\"parse\":[]},\"embeds\":[{\"title\":\"Geri bildirim #1\",\"description\":\"```\\nˋˋˋ\\\"done\\\"ˋˋˋ \\\\ \\u2028\\u0001\\n```\","
            + "\"color\":13412439,\"fields\":[{\"name\":\"Oyuncu\",\"value\":\"Kara\\\\_Sakal\",\"inline\":true},{\"name\":\"ID\",\"value\":\"4242\",\"inline\":true},"
            + "{\"name\":\"Harita\",\"value\":\"-\",\"inline\":true},{\"name\":\"Sürüm\",\"value\":\"1.0+ab\",\"inline\":true}],"
            + "\"footer\":{\"text\":\"Kayıt #1 · tek yönlü oyun içi bildirim\"},\"timestamp\":\"2026-01-01T00:00:00Z\"}]}",
            json);
        // Reading it back with a real parser proves the JSON valid and shows that the closing
        // fence is still the last thing in the description.
        using var parsed = System.Text.Json.JsonDocument.Parse(json);
        Assert.EndsWith("\n```", parsed.RootElement.GetProperty("embeds")[0].GetProperty("description").GetString());
    }

    /// <summary>
    /// Each formatting character gets a backslash of its own, the backslash included. Line breaks
    /// count as controls here and vanish without leaving a space, and null stays null.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("a\\*_~`|>#[]()@<:-b", "a\\\\\\*\\_\\~\\`\\|\\>\\#\\[\\]\\(\\)\\@\\<\\:\\-b")]
    [InlineData("Ali\u0007\nVeli", "AliVeli")]
    public void Chat_formatting_characters_are_escaped_and_controls_dropped(string? value, string? escaped) => Assert.Equal(escaped, FeedbackService.Escape(value));

    [Fact]
    public void A_field_shows_a_dash_for_nothing_and_at_most_a_thousand_units()
    {
        var builder = new StringBuilder();
        FeedbackService.Field(builder, "A", null, false);
        FeedbackService.Field(builder, "B", new string('x', 1001), true);
        // Field writes no comma between the two objects; separating them is left to its caller.
        Assert.Equal("{\"name\":\"A\",\"value\":\"-\",\"inline\":false}{\"name\":\"B\",\"value\":\"" + new string('x', 1000) + "\",\"inline\":true}", builder.ToString());
    }
}
