/*
 * Checks rules that need no running server, by calling the static functions directly: value
 * ranges, reasons, parsing of the list and the JSON form of a snapshot. Most cases sit in pairs on
 * either side of a limit, so moving a limit by one makes a case fail.
 */
using System.Numerics;
using System.Text.Json;
using Zav.Game.Model;
using Zav.Game.Ops;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Operations;

/// <summary>The rules the panel shares with the server, the operator's list and the audit's snapshot form.</summary>
public sealed class GameMasterRuleTests
{
    /// <summary>
    /// The limits for level and experience are passed in by the test as 30 and 5000, which is why
    /// 31 and 5001 are the first values refused. Elite points end at the largest 32-bit integer,
    /// 2147483647. Kill is refused even with 0, so a valid value can't be expected for every
    /// action.
    /// </summary>
    [Theory]
    [InlineData(GameMasterAction.SetLevel, 1, true)]
    [InlineData(GameMasterAction.SetLevel, 30, true)]
    [InlineData(GameMasterAction.SetLevel, 31, false)]
    [InlineData(GameMasterAction.SetLevel, 0, false)]
    [InlineData(GameMasterAction.SetExperience, 0, true)]
    [InlineData(GameMasterAction.SetExperience, 5000, true)]
    [InlineData(GameMasterAction.SetExperience, 5001, false)]
    [InlineData(GameMasterAction.SetExperience, -1, false)]
    [InlineData(GameMasterAction.SetPearls, 9000000000000000, true)]
    [InlineData(GameMasterAction.SetPearls, 9000000000000001, false)]
    [InlineData(GameMasterAction.SetInvincible, 1, true)]
    [InlineData(GameMasterAction.SetInvincible, 2, false)]
    [InlineData(GameMasterAction.SetElitePoints, 2147483647, true)]
    [InlineData(GameMasterAction.SetElitePoints, 2147483648, false)]
    [InlineData(GameMasterAction.SetMysticCrystals, 1000000, true)]
    [InlineData(GameMasterAction.SetMojo, 1000001, false)]
    [InlineData(GameMasterAction.Kill, 0, false)]
    [InlineData(GameMasterAction.SetSkillExperience, 1, false)]
    public void Values_are_taken_within_each_actions_range(GameMasterAction action, long value, bool valid) =>
        Assert.Equal(valid, PlayerGameMasterTool.IsValidValue(action, value, maxLevel: 30, maxExperience: 5000));

    /// <summary>
    /// Length is judged without the surrounding spaces: "  ab  " has six characters but only two
    /// that count, one short of the minimum. The line break, carriage return and nul cases are long
    /// enough and fail for that character alone.
    /// </summary>
    [Theory]
    [InlineData("abc", true)]
    [InlineData("  abc  ", true)]
    [InlineData("  ab  ", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    [InlineData("line\nbreak", false)]
    [InlineData("carriage\rreturn", false)]
    [InlineData("nul\0inside", false)]
    public void Reasons_are_one_line_of_3_to_160_units(string? reason, bool valid) =>
        Assert.Equal(valid, PlayerGameMasterTool.IsValidReason(reason));

    /// <summary>
    /// These strings are built at run time, which attribute arguments don't allow, so the upper
    /// limit has a test of its own.
    /// </summary>
    [Fact]
    public void Reasons_longer_than_160_units_are_refused()
    {
        Assert.True(PlayerGameMasterTool.IsValidReason(new string('r', 160)));
        Assert.False(PlayerGameMasterTool.IsValidReason(new string('r', 161)));
    }

    /// <summary>
    /// The repeated uid-1 comes out once and "#uid-3" is dropped as a comment. Sorting the result
    /// keeps the test independent of the order Parse returns.
    /// </summary>
    [Fact]
    public void The_list_takes_one_id_a_line_without_comments_or_blanks()
    {
        var ids = GameMasterRightsFile.Parse(["# staff", "uid-1", "  uid-2  # night shift", "", "#uid-3", "uid-1"]);
        Assert.Equal(["uid-1", "uid-2"], ids.Order());
    }

    [Fact]
    public void A_snapshot_is_stored_as_its_fields_in_order_with_the_position_as_x_y_z()
    {
        var json = Game.Database.Database.SnapshotJson(new GameMasterSnapshot
        {
            id = 7, level = 3, maxLevel = 30, health = 90, name = "Bora", mapName = "Map 1-1", position = new Vector3(1.5f, 0, -2),
            experience = 12, maxExperience = 3000, skillExperience = 4, gold = 5000, pearls = 6, elitePoints = 8,
            mysticCrystals = 9, mojo = 10, invincible = true, chatMuteUntil = 11, chatBanUntil = 0,
        });

        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        // The names are compared as a sequence, so a field that is added, renamed or moved fails
        // here until this list follows.
        Assert.Equal(["id", "level", "maxLevel", "health", "name", "mapName", "position", "experience", "maxExperience", "skillExperience",
            "gold", "pearls", "elitePoints", "mysticCrystals", "mojo", "invincible", "chatMuteUntil", "chatBanUntil"],
            root.EnumerateObject().Select(p => p.Name));
        // 1.5, 0 and -2 are exact in single precision, so they can be compared as doubles without
        // a tolerance.
        Assert.Equal((1.5, 0.0, -2.0), (root.GetProperty("position").GetProperty("x").GetDouble(),
            root.GetProperty("position").GetProperty("y").GetDouble(), root.GetProperty("position").GetProperty("z").GetDouble()));
        Assert.Equal(("Bora", 5000L, true), (root.GetProperty("name").GetString(), root.GetProperty("gold").GetInt64(), root.GetProperty("invincible").GetBoolean()));
    }
}
