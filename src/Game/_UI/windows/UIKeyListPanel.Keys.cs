using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.UI;

namespace Zav.Game.UI;

// The key bindings as the window sees them: the live table is rebound at once by the Controls
// page, so an edit period remembers the bindings it began with and puts them back unless applied.
// The Controls page fills keyTexts with its key labels and runs the capture on these fields.
public sealed partial class UIKeyListPanel
{
    /// <summary>The keys the Controls page's Defaults button binds, in <see cref="SettingActions"/> order.</summary>
    public static readonly (string action, KeyCode key)[] DefaultKeys =
    [
        ("Attack", KeyCode.Space), ("CancelAttack", KeyCode.Q), ("RepairSkill", KeyCode.R), ("SpeedSkill", KeyCode.F),
        ("RocketSkill", KeyCode.E), ("CameraLock", KeyCode.G), ("MapTransfer", KeyCode.Z), ("StackKey", KeyCode.C),
    ];

    public readonly Dictionary<string, KeyCode> keysBefore = new(StringComparer.Ordinal);
    /// <summary>The Controls page's key label of each action; the window re-labels them on each refresh.</summary>
    public readonly Dictionary<string, TextLabel> keyTexts = new(StringComparer.Ordinal);
    public string? actionToRebind;
    public bool isWaitingForInput;
    public long lastRebindFrame = -1;

    /// <summary>Waiting for a key to bind, and the frame in which one was bound (so it does not also act).</summary>
    public bool IsCapturingKey => isWaitingForInput || (World != null && lastRebindFrame == World.Clock.FrameCount);

    void SnapshotKeys()
    {
        keysBefore.Clear();
        foreach (var action in SettingActions) keysBefore[action] = InputManager.GetBoundKey(action);
    }

    /// <summary>Puts back the bindings seen when the edit period began.</summary>
    public void RestoreEditingKeys()
    {
        StopKeyCapture();
        foreach (var (action, key) in keysBefore) InputManager.SetKey(action, key);
    }

    void StopKeyCapture()
    {
        isWaitingForInput = false;
        actionToRebind = null;
    }

    /// <summary>Each key label shows its action's bound key.</summary>
    public void UpdateAllKeyTexts()
    {
        foreach (var (action, label) in keyTexts) SetText(label, InputManager.GetKeyName(action));
    }
}
