using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Logging;
using Zav.Engine.UI;

namespace Zav.Game.UI;

// The Controls page: the eight action keys, each rebound in the live table by clicking its button
// and pressing the new key, and the camera pan speed. The capture runs after the window's other
// frame work; movement keys and Escape are refused and leave it waiting.
public sealed partial class UIKeyListPanel
{
    public const string RefusedKeyText = "{0} tuşu yapılamıyor - bu bir hareket tuşudur!";
    public const string BoundKeyText = "Yeni tuş atandı: ";
    public const string WaitingText = "?";

    /// <summary>The row label of each action of <see cref="SettingActions"/>, in the same order.</summary>
    public static readonly (string tr, string en)[] ActionLabels =
    [
        ("Saldırı", "Attack"), ("Saldırıyı iptal et", "Cancel attack"), ("Tamir", "Repair"), ("Hız", "Speed"),
        ("Roket", "Rocket"), ("Kamera kilidi", "Camera lock"), ("Harita geçişi", "Map transfer"), ("Stack", "Stack"),
    ];

    static readonly KeyCode[] RefusedKeys = [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Escape];

    public Button? attackKeyButton, cancelAttackKeyButton, repairKeyButton, speedKeyButton, rocketKeyButton, cameraLockKeyButton, mapTransferKeyButton, stackKeyButton;
    public TextLabel? attackKeyText, cancelAttackKeyText, repairKeyText, speedKeyText, rocketKeyText, cameraLockKeyText, mapTransferKeyText, stackKeyText;
    public Slider? cameraSpeedSlider;

    partial void BuildControlsPage(RectTransform page) => BuildControlSettings(page);

    public void BuildControlSettings(RectTransform page)
    {
        SettingsLabel(page, "TUŞ ATAMALARI", "KEY BINDINGS", 42, 6, 900, 35, 21).Color = HeadingColor;
        for (var i = 0; i < SettingActions.Length; i++) BuildKeyRow(page, i);
        SettingsLine(page, 335);
        SettingsLabel(page, "KAMERA", "CAMERA", 42, 355, 900, 35, 21).Color = HeadingColor;
        cameraSpeedSlider = SettingsSlider(page, "Kamera kaydırma hızı", "Camera pan speed", 411, 25, 300, () => draft!.pan * 100, v => draft!.pan = v / 100);
        SettingsLabel(page, "Bir tuşu değiştirmek için üzerine tıkla.", "Click a key to change its binding.", 42, 481, 900, 35, 17);
    }

    void BuildKeyRow(RectTransform page, int row)
    {
        var action = SettingActions[row];
        var x = row % 2 == 0 ? 42 : 512;
        var y = 58 + 64 * (row / 2);
        var (tr, en) = ActionLabels[row];
        SettingsLabel(page, tr, en, x, y, 255, 42, 20);
        TextLabel? label = null;
        var button = SettingsButton(page, "", "", x + 260, y, 180, 42, () => StartRebindProcess(action, label!));
        button.SceneObject.Name = "Key " + action;
        label = button.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        keyTexts[action] = label;
        AssignKeyRow(row, button, label);
    }

    void AssignKeyRow(int row, Button button, TextLabel label)
    {
        switch (row)
        {
            case 0: (attackKeyButton, attackKeyText) = (button, label); break;
            case 1: (cancelAttackKeyButton, cancelAttackKeyText) = (button, label); break;
            case 2: (repairKeyButton, repairKeyText) = (button, label); break;
            case 3: (speedKeyButton, speedKeyText) = (button, label); break;
            case 4: (rocketKeyButton, rocketKeyText) = (button, label); break;
            case 5: (cameraLockKeyButton, cameraLockKeyText) = (button, label); break;
            case 6: (mapTransferKeyButton, mapTransferKeyText) = (button, label); break;
            default: (stackKeyButton, stackKeyText) = (button, label); break;
        }
    }

    /// <summary>Waits for the next key for <paramref name="action"/>; its label shows "?" meanwhile.</summary>
    public void StartRebindProcess(string action, TextLabel label)
    {
        UpdateAllKeyTexts();
        actionToRebind = action;
        isWaitingForInput = true;
        SetText(label, WaitingText);
    }

    /// <summary>
    /// The lowest key code among the keys that went down this frame, or none. The left mouse button
    /// never counts: it is the click that reaches the window's own controls.
    /// </summary>
    public static KeyCode GetPressedKey()
    {
        foreach (var key in InputState.Current.KeysDown)
            if (key != KeyCode.Mouse0) return key;
        return KeyCode.None;
    }

    void RunKeyCapture()
    {
        if (!isWaitingForInput || actionToRebind == null || panel == null || !panel.ActiveInHierarchy) return;
        var key = GetPressedKey();
        if (key == KeyCode.None) return;
        if (RefusedKeys.Contains(key))
        {
            Log.Warning("[UIKeyListPanel] " + string.Format(RefusedKeyText, InputManager.GetKeyName(key)));
            return;
        }
        lastRebindFrame = World!.Clock.FrameCount;
        InputManager.SetKey(actionToRebind, key);
        StopKeyCapture();
        UpdateAllKeyTexts();
        Log.Info("[UIKeyListPanel] " + BoundKeyText + InputManager.GetKeyName(key));
    }
}
