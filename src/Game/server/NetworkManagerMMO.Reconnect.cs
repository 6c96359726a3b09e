using System.Collections;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.Server;

/// <summary>
/// A client that loses its connection at sea without asking for it tries, once per loss, to get its
/// ship back: for 45 seconds it reconnects to the same server, signs in again with the remembered
/// credentials and selects the same captain, which the server hands back while the ship lingers.
/// Otherwise it returns to the login screen with a message.
/// </summary>
public sealed partial class NetworkManagerMMO
{
    public const double ReconnectWindowSeconds = 45;
    public const double FirstReconnectDelaySeconds = 0.25;
    public const double ReconnectSpacingSeconds = 2;
    public const string ReconnectWindowPassedText = "45 saniye içinde yeniden bağlanılamadı. Önceki oturum sunucuda henüz kapanmamış olabilir. Lütfen kısa süre sonra tekrar giriş yapın.";
    public const string ReconnectRefusedPrefix = "Yeniden bağlantı tamamlanamadı. ";
    public const string ReconnectCharacterMissingText = "Önceki karakter bulunamadı. Lütfen tekrar giriş yapın.";
    public const string ReconnectCancelledText = "Yeniden bağlanma iptal edildi. Tekrar giriş yapabilirsiniz.";

    public bool reconnecting;
    /// <summary>Real time since start-up at which the recovery window closes.</summary>
    public double reconnectDeadline;
    public string reconnectAddress = "";
    public string reconnectCharacter = "";
    Routine? reconnectRoutine;

    public bool IsReconnecting => reconnecting;

    /// <summary>The whole seconds left of the recovery window, rounded up, never below 0.</summary>
    public string ReconnectStatusText =>
        LocalizationManager.Get("ui_reconnect_countdown", Math.Max(0, (int)Math.Ceiling(reconnectDeadline - World!.Clock.RealtimeSinceStartup)));

    Auth.NetworkAuthenticatorMMO? GameAuthenticator => authenticator as Auth.NetworkAuthenticatorMMO;

    /// <summary>Called when the connection ended: true when a recovery window runs (the loss then shows no popup).</summary>
    public bool TryBeginAutomaticReconnect()
    {
        if (reconnecting) return true;
        if (!MayReconnect()) return false;
        reconnectAddress = networkAddress;
        reconnectCharacter = enteredCharacter;
        reconnecting = true;
        reconnectDeadline = World!.Clock.RealtimeSinceStartup + ReconnectWindowSeconds;
        Log.Info("[ClientReconnect] Unexpected disconnect; starting one 45-second recovery window.");
        reconnectRoutine = StartRoutine(ReconnectWithinWindow());
        return true;
    }

    bool MayReconnect()
    {
        if (quittingClient || intentionalDisconnect || state != NetworkState.World) return false;
        if (Server.active || World!.IsHeadless) return false;
        if (GameAuthenticator is not { } auth || auth.isRegisterMode || auth.loginAccount.Length == 0) return false;
        // The world state stands for the local ship: the networking layer has already removed the
        // spawned copies when it reports the loss.
        return auth.loginPassword.Length > 0 || auth.firebaseSession != null;
    }

    IEnumerator ReconnectWithinWindow()
    {
        yield return null;
        var clock = World!.Clock;
        var nextAttempt = clock.RealtimeSinceStartup + FirstReconnectDelaySeconds;
        while (reconnecting && clock.RealtimeSinceStartup < reconnectDeadline)
        {
            if (Client.isConnected && Client.localPlayer != null)
            {
                reconnecting = false;
                reconnectRoutine = null;
                state = NetworkState.World;
                Log.Info("[ClientReconnect] Character restored within the recovery window.");
                yield break;
            }
            if (!Client.active && clock.RealtimeSinceStartup >= nextAttempt)
            {
                if (GameAuthenticator?.firebaseSession is { NeedsRefresh: true } expiring)
                {
                    yield return RefreshSession(expiring);
                    if (!reconnecting) yield break;
                }
                intentionalDisconnect = false;
                networkAddress = reconnectAddress;
                TryStartReconnectClient();
                nextAttempt = clock.RealtimeSinceStartup + ReconnectSpacingSeconds;
            }
            yield return null;
        }
        reconnectRoutine = null;
        if (reconnecting) FinishReconnectAtLogin(ReconnectWindowPassedText);
    }

    /// <summary>
    /// An identity token about to expire is renewed before the attempt signs in with it, and a
    /// remembered sign-in keeps the renewed session; when the renewal fails the attempt goes ahead
    /// with the old token and the server's answer decides.
    /// </summary>
    IEnumerator RefreshSession(FirebaseAuthClient.Session expiring)
    {
        var refreshed = new FirebaseAuthClient.Result();
        yield return FirebaseAuthClient.Refresh(expiring.refreshToken, refreshed);
        if (refreshed.session != null && GameAuthenticator is { } auth)
        {
            auth.firebaseSession = refreshed.session;
            Zav.Game.Server.Client.UILogin.KeepRenewedSession(auth.loginAccount, refreshed.session);
        }
        else Log.Warning("[ClientReconnect] The identity token could not be renewed: " + refreshed.error);
    }

    void TryStartReconnectClient()
    {
        try
        {
            StartClient();
        }
        catch (Exception e)
        {
            Log.Warning("[ClientReconnect] Connection attempt failed: " + e.GetType().Name);
            intentionalDisconnect = true;
            if (Client.active) StopClient();
        }
    }

    /// <summary>The character list of a reconnect: the lost captain is selected again, or the window ends.</summary>
    public void RestoreReconnectCharacter(CharacterPreview[] characters)
    {
        var index = Array.FindIndex(characters, c => c.name == reconnectCharacter);
        if (index < 0)
        {
            FinishReconnectAtLogin(ReconnectCharacterMissingText);
            return;
        }
        selection = index;
        StartRoutine(AutoSelectCharacter());
    }

    /// <summary>Called first by the error handler: a refusal while reconnecting ends the window, except "already logged in".</summary>
    public bool HandleReconnectLoginError(string text)
    {
        if (!reconnecting) return false;
        if (text == Auth.NetworkAuthenticatorMMO.AlreadyLoggedInText)
        {
            // The server still holds the old session; the next attempt comes at its time.
            intentionalDisconnect = true;
            StopClient();
            return true;
        }
        FinishReconnectAtLogin(ReconnectRefusedPrefix + text);
        return true;
    }

    public void CancelAutomaticReconnect() => FinishReconnectAtLogin(ReconnectCancelledText);

    public void FinishReconnectAtLogin(string text)
    {
        reconnecting = false;
        StopRoutine(reconnectRoutine);
        reconnectRoutine = null;
        StopHandshakeWatchdog();
        intentionalDisconnect = true;
        if (Client.active) StopClient();
        state = NetworkState.Offline;
        Popup?.Show(text);
        Log.Info("[ClientReconnect] Recovery ended; returning to login.");
    }

    /// <summary>The program or the session is closing: no reconnect from now on.</summary>
    public void StopAutomaticReconnectForQuit()
    {
        reconnecting = false;
        quittingClient = true;
        StopRoutine(reconnectRoutine);
        reconnectRoutine = null;
        intentionalDisconnect = true;
    }
}
