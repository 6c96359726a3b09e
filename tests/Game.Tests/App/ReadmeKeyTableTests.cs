/*
 * Builds the key table from the default bindings and compares it with the text between two markers
 * in README.md. Rows gives the lines in the order the README must have them: the skill bar, single
 * keys read from newly made components, the rebindable actions, and the camera keys, which are
 * found by trial in a world of their own. The descriptions are written here by hand, so a new
 * default key in the skill bar or among the actions also needs its text added.
 */
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.UI;

namespace Zav.Game.Tests.App;

/// <summary>
/// The README's key table is the one the game's default bindings make: a default key changed
/// without the README fails here, and the message holds the table to paste.
/// </summary>
public class ReadmeKeyTableTests
{
    /// <summary>
    /// Only the beginning of the marker is matched; the rest of its line may say anything, because
    /// the table is cut from the line after it.
    /// </summary>
    const string TableStart = "<!-- key table:";
    const string TableEnd = "<!-- end of key table -->";

    /// <summary>
    /// Keyed by slot index from 0, while the table counts from 1: entry 0 is shown as skill bar
    /// slot 1.
    /// </summary>
    static readonly Dictionary<int, string> SkillbarSlots = new()
    {
        [0] = "fire the broadside at the target (normal attack)",
        [1] = "stop attacking",
        [PlayerSkillbar.RocketSlotIndex] = "fire a rocket",
        [PlayerSkillbar.BallisticSlotIndex] = "fire a ballistic missile",
        [PlayerSkillbar.SpeedSlotIndex] = "speed boost",
        [PlayerSkillbar.UtilitySlotIndex] = "the utility list (powder, shield, speed, rocket, missile)",
        [PlayerSkillbar.DodurSlotIndex] = "the cauldron window: throw Mojo for rewards, open the special map",
        [PlayerSkillbar.HarpoonSlotIndex] = "choose the harpoon",
        [PlayerSkillbar.CannonballSlotIndex] = "choose the cannonball",
        [PlayerSkillbar.RepairSlotIndex] = "repair the ship",
    };

    /// <summary>
    /// Keyed by action name. Each action with a key on a first start needs an entry, or Rows fails.
    /// </summary>
    static readonly Dictionary<string, string> RebindableActions = new()
    {
        ["StackKey"] = "held while clicking another captain's ship: sail onto it instead of selecting it",
    };

    [Fact]
    public void The_readme_key_table_is_the_one_the_default_bindings_make()
    {
        // Rows is lazy and runs to its end here, so a key without a description fails before the
        // README is read.
        var expected = string.Join("\n", ["| key | what it does |", "|---|---|", .. Rows()]);
        // Line endings are made uniform so that a checkout with CRLF compares equal.
        var readme = File.ReadAllText(Path.Combine(ProgramProcess.RepositoryRoot(), "README.md")).ReplaceLineEndings("\n");
        var start = readme.IndexOf(TableStart, StringComparison.Ordinal);
        var end = readme.IndexOf(TableEnd, StringComparison.Ordinal);
        Assert.True(start >= 0 && end > start, "README.md has no key table between its markers");
        // Cuts from the line after the start marker up to the end marker; Trim drops blank lines
        // around the table, but a difference inside it still counts.
        var table = readme[(readme.IndexOf('\n', start) + 1)..end].Trim();
        Assert.True(expected == table, "README.md's key table differs from the default bindings; it should read:\n" + expected);
    }

    /// <summary>
    /// The order of the yields is the order of the table, so moving one means changing the README
    /// as well.
    /// </summary>
    static IEnumerable<string> Rows()
    {
        foreach (var row in SkillbarRows()) yield return row;
        yield return Row("target the nearest living monster", new PlayerTabTargeting().key);
        yield return Row("drop the target; pressed again, cancel what the ship does", new Player().cancelActionKey);
        yield return Row("open or close the inventory", new UIInventory().hotKey);
        yield return Row("type in the chat; the same key sends the line", [.. new UIChat().activationKeys]);
        yield return Row("held while dropping a stack: split it", new PlayerInventory().splitKeys);
        foreach (var (action, key) in InputManager.Actions.Where(a => a.firstStart != KeyCode.None))
        {
            Assert.True(RebindableActions.ContainsKey(action), $"the action {action} has a key on a first start; describe it here");
            yield return Row(RebindableActions[action], key);
        }
        yield return Row("pan the camera over the map", CameraPanKeys());
        yield return Row("the assistant captain on or off (\"VIP\" captains only)", new BotManager().toggleKey);
        yield return Row("the game-master panel (game masters only)", new UIGameMasterTool().hotKey);
    }

    static IEnumerable<string> SkillbarRows()
    {
        var slots = new PlayerSkillbar().slots;
        for (var i = 0; i < slots.Length; i++)
        {
            // A slot without a default key gets no row, but it still counts, so the numbers of
            // later slots do not shift.
            if (slots[i].hotKey == KeyCode.None) continue;
            Assert.True(SkillbarSlots.ContainsKey(i), $"skill bar slot {i + 1} has a key; describe the slot here");
            yield return Row($"skill bar slot {i + 1}: {SkillbarSlots[i]}", slots[i].hotKey);
        }
    }

    // The engine's movement axes, found by pressing every key in turn: horizontal first, then
    // vertical, each axis's negative keys before its positive ones.
    static KeyCode[] CameraPanKeys()
    {
        // A separate world with simulated input and in-memory preferences, so that saved settings
        // do not decide which keys are found.
        var world = new World(new WorldOptions { Name = "key-table-" + Guid.NewGuid().ToString("N"), Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        var simulated = new SimulatedInput();
        var input = InputState.Of(world);
        input.Source = simulated;
        var found = new List<(KeyCode key, int order)>();
        // Enum.GetValues repeats a value that has several names; without Distinct such a key would
        // be listed twice.
        foreach (var key in Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Distinct())
        {
            simulated.Press(key);
            // The frame lets the input state take in the pressed key before the axes are read. The
            // release at the end of each pass keeps keys from adding up or cancelling out on an
            // axis.
            world.RunFrames(1);
            var horizontal = input.GetAxisRaw(InputState.HorizontalAxis);
            var vertical = input.GetAxisRaw(InputState.VerticalAxis);
            // The order number is 0 or 1 for negative or positive horizontal, 2 or 3 for vertical.
            // A key that moves both axes is listed once, as horizontal.
            if (horizontal != 0) found.Add((key, horizontal < 0 ? 0 : 1));
            else if (vertical != 0) found.Add((key, vertical < 0 ? 2 : 3));
            simulated.Release(key);
        }
        world.Quit();
        // Keys with the same order number are sorted by their numeric value, which keeps the row
        // stable from run to run.
        return [.. found.OrderBy(f => f.order).ThenBy(f => (int)f.key).Select(f => f.key)];
    }

    /// <summary>
    /// Puts each key name in backquotes, separated by commas, and drops Alpha from it, so a key
    /// named Alpha1 is shown as 1.
    /// </summary>
    static string Row(string meaning, params KeyCode[] keys) =>
        $"| {string.Join(", ", keys.Select(k => "`" + k.ToString().Replace("Alpha", "", StringComparison.Ordinal) + "`"))} | {meaning} |";
}
