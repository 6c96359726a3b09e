using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;

namespace Zav.Game.UI;

/// <summary>
/// The client's rebindable keyboard actions: action name to key code, loaded from the stored
/// preferences ("KeyBinding_" + action) the first time they are used in a world. Queries stay silent
/// while a text field has the focus or the settings window waits for a key, so typing never acts.
/// </summary>
public static class InputManager
{
    public const string PreferencePrefix = "KeyBinding_";
    public const string SavedText = "Tüm tuş atamaları başarıyla kaydedildi.";

    /// <summary>Actions in load order with their key on a first start: only stacking moves has one.</summary>
    public static readonly (string action, KeyCode firstStart)[] Actions =
    [
        ("Attack", KeyCode.None), ("CancelAttack", KeyCode.None), ("Skill3", KeyCode.None), ("Skill4", KeyCode.None),
        ("Skill5", KeyCode.None), ("RepairSkill", KeyCode.None), ("SpeedSkill", KeyCode.None), ("RocketSkill", KeyCode.None),
        ("CameraLock", KeyCode.None), ("MapTransfer", KeyCode.None), ("StackKey", KeyCode.C),
    ];

    static readonly WorldLocal<Dictionary<string, KeyCode>?> table = new();

    static Dictionary<string, KeyCode> keys
    {
        get
        {
            var world = World.Current;
            if (table.Get(world) is { } loaded) return loaded;
            var fresh = new Dictionary<string, KeyCode>(StringComparer.Ordinal);
            table.Set(world, fresh);
            LoadKeys();
            return fresh;
        }
    }

    public static void LoadKeys()
    {
        foreach (var (action, key) in Actions) InitializeKey(action, key);
    }

    public static void InitializeKey(string action, KeyCode defaultKey)
    {
        var current = keys;
        if (!current.ContainsKey(action)) current[action] = (KeyCode)Prefs.GetInt(PreferencePrefix + action, (int)defaultKey);
    }

    public static bool GetKeyDown(string action) => Listening(action, out var key) && InputState.Current.GetKeyDown(key);

    public static bool GetKey(string action) => Listening(action, out var key) && InputState.Current.GetKey(key);

    /// <summary>A window's own fixed key (not a rebindable action), silent under the same conditions as the actions.</summary>
    public static bool GetKeyDown(KeyCode key) => key != KeyCode.None && !Silent && InputState.Current.GetKeyDown(key);

    public static KeyCode GetBoundKey(string action) => keys.TryGetValue(action, out var key) ? key : KeyCode.None;

    /// <summary>Replaces or adds the binding; it is stored only by <see cref="SaveKeys"/>.</summary>
    public static void SetKey(string action, KeyCode key) => keys[action] = key;

    public static void SaveKeys()
    {
        if (World.Current.IsHeadless)
        {
            Log.Warning("[InputManager] SaveKeys called in a headless world; ignored.");
            return;
        }
        foreach (var (action, key) in keys) Prefs.SetInt(PreferencePrefix + action, (int)key);
        Prefs.Save();
        Log.Info("[InputManager] " + SavedText);
    }

    /// <summary>"NONE" for an unknown action, "None" for no key, digits without "Alpha", keypad keys as "Num ".</summary>
    public static string GetKeyName(string action)
    {
        return keys.TryGetValue(action, out var key) ? GetKeyName(key) : "NONE";
    }

    /// <summary>The shown name of a key: "None" for no key, digits without "Alpha", keypad keys as "Num ".</summary>
    public static string GetKeyName(KeyCode key)
    {
        var name = key.ToString();
        if (name.Contains("Alpha", StringComparison.Ordinal)) return name.Replace("Alpha", "", StringComparison.Ordinal);
        return name.Contains("Keypad", StringComparison.Ordinal) ? name.Replace("Keypad", "Num ", StringComparison.Ordinal) : name;
    }

    // A binding of no key never fires; neither does anything while the user types or binds a key, nor on a server.
    static bool Listening(string action, out KeyCode key)
    {
        key = KeyCode.None;
        if (Silent) return false;
        return keys.TryGetValue(action, out key) && key != KeyCode.None;
    }

    static bool Silent => World.Current.IsHeadless || UIUtils.AnyInputActive || KeyListPanel.singleton?.IsCapturingKey == true;
}
