/*
 * Checks how action keys are bound, read, named and stored. Each test has its own preferences
 * file, and Start opens a client on it with simulated input, so starting twice in one test stands
 * for a restart of the game. InputManager works on the current world, so calls to it are made
 * inside that world, through On or an Enter block. The last test uses a headless server world
 * instead, where keys are neither heard nor saved.
 */
using Zav.Engine.Input;
using Zav.Engine.Prefs;
using Zav.Engine.UI;
using Zav.Engine.Core;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The rebindable action keys: first-start bindings, stored bindings, silence while typing or binding, names, saving.</summary>
public class KeyBindingTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests from sharing bindings. File.Delete accepts a missing file, so a
    /// test that saves nothing still cleans up.
    /// </summary>
    readonly string prefsFile = Path.Combine(Path.GetTempPath(), "zav-keys-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(prefsFile);

    /// <summary>
    /// Stored bindings must be in the file before this is called.
    /// </summary>
    ClientScreenRig Start()
    {
        var client = new ClientScreenRig(Preferences.AtFile(prefsFile), hud: true);
        using (client.World.Enter()) InputState.Current.Source = new SimulatedInput();
        return client;
    }

    /// <summary>
    /// The value is read before the world is left again, so lazy sequences have to be turned into
    /// lists inside the function.
    /// </summary>
    static T On<T>(ClientScreenRig client, Func<T> read)
    {
        using (client.World.Enter()) return read();
    }

    [Fact]
    public void On_a_first_start_only_the_stacking_key_is_bound()
    {
        using var client = Start();
        var bound = On(client, () => InputManager.Actions.Select(a => (a.action, InputManager.GetBoundKey(a.action))).Where(b => b.Item2 != KeyCode.None).ToList());
        // 99 is KeyCode.C, the same default the saved-bindings test expects for StackKey.
        Assert.Equal([("StackKey", (KeyCode)99)], bound);
    }

    [Fact]
    public void A_stored_space_fires_the_attack_except_while_a_chat_field_has_focus_or_a_key_is_being_bound()
    {
        var prefs = Preferences.AtFile(prefsFile);
        // A binding is stored as the number of its key code under "KeyBinding_" and the action's
        // name; 32 is Space.
        prefs.SetInt("KeyBinding_Attack", 32);
        prefs.Save();
        using var client = Start();
        var keys = On(client, () => (SimulatedInput)InputState.Current.Source!);
        keys.Press(KeyCode.Space);
        client.Frame();
        Assert.True(On(client, () => InputManager.GetKeyDown("Attack")));
        Assert.True(On(client, () => InputManager.GetKey("Attack")));
        // An unknown action gives false, so a near match of the name is not enough.
        Assert.False(On(client, () => InputManager.GetKeyDown("Attacks")));
        keys.Release(KeyCode.Space);
        client.Frame();

        var chat = On(client, () => NavalUiWidgets.Input(client.Hud!.Canvas, "ChatInput", "", 20, -20, 300, 40));
        client.Click(chat);
        keys.Press(KeyCode.Space);
        client.Frame();
        Assert.False(On(client, () => InputManager.GetKeyDown("Attack")));
        keys.Release(KeyCode.Space);
        client.Frame();
        // Focus has to leave the chat field first, or it would silence the key and the capture
        // check below would prove nothing.
        using (client.World.Enter()) client.Ui.Events.DeselectCarefully();

        var settings = new StandInSettings(client.OnWorld(() => new Engine.Core.SceneObject("Settings"))) { IsCapturingKey = true };
        using (client.World.Enter()) KeyListPanel.singleton = settings;
        keys.Press(KeyCode.Space);
        client.Frame();
        Assert.False(On(client, () => InputManager.GetKeyDown("Attack")));
        // Space is still held and no frame has passed, so the attack being heard again shows that
        // only the capture had silenced it.
        settings.IsCapturingKey = false;
        Assert.True(On(client, () => InputManager.GetKey("Attack")));
    }

    [Theory]
    [InlineData(KeyCode.Alpha1, "1")]
    [InlineData(KeyCode.Keypad5, "Num 5")]
    [InlineData(KeyCode.None, "None")]
    [InlineData(KeyCode.Space, "Space")]
    public void Key_names_read_as_the_settings_window_shows_them(KeyCode key, string name)
    {
        using var client = Start();
        using (client.World.Enter())
        {
            InputManager.SetKey("Skill3", key);
            Assert.Equal(name, InputManager.GetKeyName("Skill3"));
            // An unknown action reads "NONE" in capitals, while a known action without a key reads
            // "None".
            Assert.Equal("NONE", InputManager.GetKeyName("NoSuchAction"));
        }
    }

    [Fact]
    public void Saved_bindings_come_back_at_the_next_start_and_unsaved_ones_do_not()
    {
        // The first client is closed before the second opens the same file. CameraLock is bound
        // after SaveKeys, so only Attack has been written.
        using (var first = Start())
        using (first.World.Enter())
        {
            InputManager.SetKey("Attack", KeyCode.Space);
            InputManager.SaveKeys();
            InputManager.SetKey("CameraLock", KeyCode.G);
        }
        using var second = Start();
        Assert.Equal(KeyCode.Space, On(second, () => InputManager.GetBoundKey("Attack")));
        Assert.Equal(KeyCode.None, On(second, () => InputManager.GetBoundKey("CameraLock")));
        Assert.Equal(KeyCode.C, On(second, () => InputManager.GetBoundKey("StackKey")));
    }

    [Fact]
    public void Saving_logs_its_line()
    {
        using var client = Start();
        using (client.World.Enter()) InputManager.SaveKeys();
        Assert.Contains("[InputManager] Tüm tuş atamaları başarıyla kaydedildi.", client.Lines);
    }

    [Fact]
    public void A_server_hears_no_keys_and_stores_none()
    {
        var server = GameWorlds.CreateServer(new WorldOptions { Name = "keys-server-" + Guid.NewGuid().ToString("N") });
        // Other tests log from their own threads meanwhile: only this world's lines, into a queue safe for them.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The listener hears every world's log, so lines are filtered by this server's unique
        // name.
        void Listen(Engine.Logging.LogEntry entry)
        {
            if (entry.WorldName == server.Name) lines.Enqueue(entry.Message);
        }
        Engine.Logging.Log.AddListener(Listen);
        try
        {
            using (server.Enter())
            {
                Assert.False(InputManager.GetKey("StackKey"));
                InputManager.SetKey("Attack", KeyCode.Space);
                InputManager.SaveKeys();
            }
        }
        finally
        {
            // The listener is removed even when an assertion fails, or it would go on collecting
            // lines for later tests.
            Engine.Logging.Log.RemoveListener(Listen);
            server.Quit();
        }
        Assert.Contains("[InputManager] SaveKeys called in a headless world; ignored.", lines);
        Assert.DoesNotContain(lines, l => l.Contains(InputManager.SavedText, StringComparison.Ordinal));
    }
}
