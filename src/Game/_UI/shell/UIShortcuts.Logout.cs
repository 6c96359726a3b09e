using System.Collections;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Server;

namespace Zav.Game.UI;

// The clean logout: five seconds counted in the shared popup, broken off by any movement, combat or
// damage, by closing the popup or by another message taking it over; at zero the client returns to
// the login screen while the server lets the ship go at once.
public sealed partial class UIShortcuts
{
    public const string LoggingOutKey = "ui_msg_logging_out";
    public const string LogoutCombatKey = "ui_msg_logout_combat";

    // The captain the countdown runs for, and whether the server was told it began (so that it hears of its end too).
    Player? logoutPlayer;
    bool logoutBegunOnServer;

    public static bool LogoutBlockedByCombat(Player player) => player.isAttacking || player.remainingLogoutTime > 0;

    /// <summary>The quit button: a warning while fighting, else the countdown (a second press while it runs does nothing).</summary>
    public void Logout(Player player)
    {
        if (!ClientOnly.Check(this, nameof(Logout))) return;
        if (LogoutBlockedByCombat(player))
        {
            UIPopup.singleton?.ShowWarning(LocalizationManager.Get(LogoutCombatKey));
            return;
        }
        if (countdown != null) return;
        logoutPlayer = player;
        countdown = StartRoutine(LogoutCountdown(player));
    }

    double Now => World!.Clock.RealtimeSinceStartup;

    bool IsLocal(Player player) => !player.IsDestroyed && Player.localPlayer == player;

    IEnumerator LogoutCountdown(Player player)
    {
        var combatAtStart = player.lastCombatTime;
        var damageAtStart = player.lastDamageReceivedTime;
        player.movement?.Reset();
        yield return null;
        logoutPopup = UIPopup.singleton;
        if (!IsLocal(player) || Interrupted(player, combatAtStart, damageAtStart) || logoutPopup is not { panel: not null, messageText: not null })
        {
            FinishCountdown();
            yield break;
        }
        player.BeginCleanLogout();
        logoutBegunOnServer = true;
        // Counted from the start rather than down to a deadline: (start + 5) - start can round above 5
        // and show a 6 for the count's first frame.
        var startedAt = Now;
        logoutMessage = CountdownText(Player.CleanLogoutSeconds);
        logoutPopup.Show(logoutMessage);
        while (StillWanted(player, combatAtStart, damageAtStart))
        {
            var remaining = Player.CleanLogoutSeconds - (Now - startedAt);
            if (remaining <= 0)
            {
                FinishCountdown();
                NetworkManagerMMO.LogoutToLogin();
                yield break;
            }
            logoutMessage = CountdownText(remaining);
            logoutPopup.messageText!.Text = logoutMessage;
            logoutPopup.messageText.Color = Color.White;
            yield return null;
        }
        CancelCountdown(player);
    }

    static string CountdownText(double remaining) => LocalizationManager.Get(LoggingOutKey, (int)Math.Ceiling(remaining));

    static bool Interrupted(Player player, double combatAtStart, double damageAtStart) =>
        LogoutBlockedByCombat(player) || player.lastCombatTime > combatAtStart || player.lastDamageReceivedTime > damageAtStart;

    // The popup still shows the countdown's own text, and nothing of the ship's changed.
    bool StillWanted(Player player, double combatAtStart, double damageAtStart) =>
        IsLocal(player) && logoutPopup is { panel.ActiveSelf: true, messageText: { } text } && text.Text == logoutMessage
        && !Interrupted(player, combatAtStart, damageAtStart) && player.movement?.IsMoving() != true;

    void CancelCountdown(Player? player)
    {
        if (logoutBegunOnServer && player != null && IsLocal(player) && NetworkClient.For(World!).isConnected) player.CancelCleanLogout();
        FinishCountdown();
    }

    void FinishCountdown()
    {
        logoutBegunOnServer = false;
        logoutPlayer = null;
        HideLogoutCountdown();
        countdown = null;
    }

    /// <summary>Hides the popup if it still shows the countdown's text (a newer message of somebody else stays).</summary>
    public void HideLogoutCountdown()
    {
        if (logoutPopup is { panel: { } popupPanel, messageText: { } text } && text.Text == logoutMessage) popupPanel.SetActive(false);
        logoutPopup = null;
        logoutMessage = null;
    }

    // The server's logout window never closes by itself: a bar switched off mid-count tells it so.
    protected override void OnDisable()
    {
        if (countdown == null) return;
        StopRoutine(countdown);
        CancelCountdown(logoutPlayer);
    }
}
