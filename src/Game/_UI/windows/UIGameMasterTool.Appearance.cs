/*
 * Start runs the three parts of this code at different points. CompleteValueRows must come before
 * HasBindings, which demands one input and one apply button per entry of Fields, and before Wire,
 * which attaches a handler to each apply button. ApplyTints and LayOutValueRows only change looks
 * and positions and skip absent controls. TintTab is called by ShowTab on each tab change.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

// The panel's look: the value rows completed and laid out, the tab and button tints.
public sealed partial class UIGameMasterTool
{
    public const string MojoLabelKey = "gm_mojo";
    /// <summary>
    /// Distances measured downwards from the top of the parent; PlaceAt turns them into negative
    /// positions.
    /// </summary>
    public const float RowTop = 10, RowStep = 40;
    public static readonly Color TabSelectedTint = Color.FromBytes(83, 66, 39);
    public static readonly Color TabTint = Color.FromBytes(24, 30, 33);
    public static readonly Color TabSelectedText = Color.FromBytes(255, 221, 150);
    public static readonly Color TabText = Color.FromBytes(225, 220, 210);
    public static readonly Color ActionTint = Color.FromBytes(59, 72, 69);
    public static readonly Color DangerTint = Color.FromBytes(81, 43, 41);
    public static readonly Color SuccessColor = Color.FromBytes(199, 178, 127);
    public static readonly Color FailureColor = Color.FromBytes(242, 133, 118);

    // Panels made before the Mojo row existed have six rows: the last is copied and relabelled.
    void CompleteValueRows()
    {
        // Acts only when exactly one row is missing, so a complete panel is left alone. The test
        // for zero protects the access to the last row below.
        if (valueRows.Count != Fields.Length - 1 || valueRows.Count == 0) return;
        var last = valueRows[^1];
        var copy = (RectTransform)EngineObject.Instantiate(last.SceneObject, last.Parent).Transform;
        copy.SceneObject.Name = "ValueRow" + valueRows.Count;
        if (copy.GetComponentInChildren<LocalizedText>(includeInactive: true) is { } label)
        {
            // The copy still carries the key of the row it came from, so the key is replaced
            // before the text is looked up again.
            label.key = MojoLabelKey;
            label.UpdateText();
        }
        // Appended last, so the new row's index is that of SetMojo, the last entry of Fields. If
        // the copy held no input or button, the lists would stay short and HasBindings would stop
        // the panel.
        valueRows.Add(copy);
        if (copy.GetComponentInChildren<InputField>(includeInactive: true) is { } input) valueInputs.Add(input);
        if (copy.GetComponentInChildren<Button>(includeInactive: true) is { } button) applyButtons.Add(button);
    }

    // Row i at y = 10 + 40 i; then the invincible row, the limits line and the policy line.
    void LayOutValueRows()
    {
        for (var i = 0; i < valueRows.Count; i++) PlaceAt(valueRows[i], 0, RowTop + RowStep * i);
        // The first free position below the rows: with seven rows, 10 + 40 * 7 = 290, which puts
        // the limits at 330 and the policy at 366.
        var y = RowTop + RowStep * valueRows.Count;
        if (invincibleRow != null) PlaceAt(invincibleRow, 0, y);
        if (limitsLabel != null) PlaceAt(limitsLabel.RectTransform, 18, y + 40);
        if (policyLabel != null) PlaceAt(policyLabel.RectTransform, 18, y + 76);
    }

    static void PlaceAt(RectTransform rect, float x, float y)
    {
        // Anchors and pivot all go to the parent's top left corner, so the position means the same
        // whatever the parent's size. Y grows upwards there, hence the minus sign below.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(x, -y);
    }

    void ApplyTints()
    {
        foreach (var button in applyButtons) Tint(button, ActionTint);
        Tint(inspectButton, ActionTint);
        Tint(broadcastButton, ActionTint);
        Tint(invincibleApplyButton, ActionTint);
        Tint(shutdownButton, DangerTint);
        Tint(chatBanButton, DangerTint);
    }

    static void Tint(Button? button, Color color)
    {
        // A button that is absent or has no target graphic is skipped, so callers need not check.
        if (button?.TargetGraphic is { } graphic) graphic.Color = color;
    }

    static void TintTab(Button tab, bool selected)
    {
        Tint(tab, selected ? TabSelectedTint : TabTint);
        // Inactive children are searched too, so a hidden label also gets its style. A tab without
        // a label keeps only the background tint.
        if (tab.GetComponentInChildren<TextLabel>(includeInactive: true) is not { } label) return;
        label.Color = selected ? TabSelectedText : TabText;
        label.FontStyle = selected ? Engine.Text.FontStyle.Bold : Engine.Text.FontStyle.Regular;
    }
}
