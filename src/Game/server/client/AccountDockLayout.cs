/*
 * Builds the dock's panel, title, empty-list text, row area and other-account button, handing all
 * but the button to the presentation, which the button calls when clicked.
 */
using System.Numerics;
using Zav.Engine.UI;

namespace Zav.Game.Server.Client;

/// <summary>Builds the saved-accounts dock beside the login panel.</summary>
public static class AccountDockLayout
{
    public const float Width = 302;
    public const float Height = 640;

    public static void Build(RectTransform canvas, NavalAuthPresentation presentation)
    {
        var dock = NavalUiWidgets.Panel(canvas, "AccountDock", 0, 0, Width, Height).RectTransform;
        // Replaces the 0, 0 placement above: with centred anchors and a left-middle pivot, the
        // left edge stays half a gap right of the seam and a wider dock grows rightwards only.
        dock.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 0.5f), new Vector2(LoginPanelLayout.SeamX + LoginPanelLayout.Gap / 2, -20), new Vector2(Width, Height));
        presentation.accountDock = dock.SceneObject;
        presentation.accountTitle = NavalUiWidgets.Label(dock, "AccountTitle", "", 16, -18, Width - 32, 32, 20);
        presentation.accountTitle.Color = NavalUiWidgets.GoldColor;
        presentation.accountTitle.FontStyle = Engine.Text.FontStyle.Bold;
        var empty = NavalUiWidgets.Label(dock, "EmptyAccounts", "", 16, -64, Width - 32, 60, 15);
        empty.Color = NavalUiWidgets.MutedColor;
        presentation.emptyAccounts = empty.SceneObject;
        // Overlaps the empty-accounts text on purpose of space: 500 high from -62, it ends at
        // -562, 14 above the button at -576.
        presentation.accountContent = NavalUiWidgets.Rect(dock, "AccountContent", 16, -62, NavalAuthPresentation.RowWidth, Height - 140);
        var other = LoginPanelLayout.Translated(presentation, NavalUiWidgets.Button(dock, "OtherAccount", "", 16, -(Height - 64), Width - 32, 44, primary: false), "Başka hesap", "Another account");
        other.OnClick.AddListener(presentation.SelectOtherAccount);
    }
}
