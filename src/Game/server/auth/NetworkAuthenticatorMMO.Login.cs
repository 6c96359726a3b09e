/*
 * Checks password logins on the server and carries out the last stage they share with
 * identity-token logins. OnServerLogin passes a message through its gates in order, compares the
 * password with the store, then goes to CompleteLogin or LoginFailed. CompleteLogin accepts a free
 * account at once, starts a routine that waits for a stale session to close, or refuses.
 * AcceptLogin puts the connection into the manager's lobby, while pendingTakeovers reserves an
 * account during such a wait. Registration and identity sign-in use the same refusal, lock and
 * store helpers.
 */
using System.Collections;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Game.Model;

namespace Zav.Game.Server.Auth;

/// <summary>Password login and the completion every sign-in shares.</summary>
public partial class NetworkAuthenticatorMMO
{
    public const string OutdatedVersionText = "outdated version";
    public const string ShuttingDownText = "Server is shutting down";
    public const string StoreNotReadyText = "Sunucu veritabanı şu anda hazır değil. Lütfen kısa süre sonra tekrar deneyin.";
    public const string NameNotAllowedText = "account name not allowed";
    public const string LockedTextFormat = "Çok fazla hatalı giriş denemesi. Lütfen {0} dakika sonra tekrar deneyin.";
    public const string NameCaseText = "Kullanıcı adını kayıttaki gibi yaz: büyük-küçük harf ve semboller dahil.";
    public const string InvalidAccountText = "invalid account";
    public const string AlreadyLoggedInText = "already logged in";
    const double StaleReleaseWaitSeconds = 3;

    void OnServerLogin(NetworkConnectionToClient connection, LoginMsg message)
    {
        if (IgnoredSignIn(connection)) return;
        // With the identity service configured, a password login is answered like a version
        // mismatch, before its name or password is looked at.
        if (FirebaseConfig.Configured) { Refuse(connection, OutdatedVersionText); return; }
        if (Manager?.shutdownInProgress == true) { Refuse(connection, ShuttingDownText); return; }
        Ops.SpecialMapLoadTest.AuditServerLogin(message.account, message.password);
        // Has to precede the use of the store below, which takes the singleton as present.
        if (!StoreUsable(connection, "Login")) return;
        if (message.version != WireVersion) { Refuse(connection, OutdatedVersionText); return; }
        if (!IsAllowedAccountName(message.account)) { Refuse(connection, NameNotAllowedText); return; }
        // Comes before the password check, so even a correct password is refused while the lock
        // lasts.
        if (RefusedWhileLocked(connection)) return;
        var store = Database.Database.singleton!;
        var account = message.account!;
        if (store.TryLogin(account, message.password))
        {
            // Recorded as soon as the password matches, so a login that CompleteLogin then refuses
            // as already online does not count as a failure.
            loginThrottle.RecordSuccess(connection.connectionId);
            CompleteLogin(connection, account);
            return;
        }
        // A name in the wrong spelling counts as a failure too; only the text differs.
        LoginFailed(connection, account, store.AccountSpelledDifferently(account) ? NameCaseText : InvalidAccountText);
    }

    /// <summary>
    /// A connection already signed in, or whose web registration or identity sign-in is still
    /// running, gets no second sign-in; the message is ignored without an answer.
    /// </summary>
    bool IgnoredSignIn(NetworkConnectionToClient connection) =>
        connection.isAuthenticated
        || registrationsInProgress.Contains(connection.connectionId)
        || firebaseLoginsInProgress.Contains(connection.connectionId);

    /// <summary>
    /// Refusals ask for a disconnect by default; callers that let the player try again on the same
    /// connection pass false.
    /// </summary>
    void Refuse(NetworkConnectionToClient connection, string text, bool causesDisconnect = true)
    {
        if (Manager is { } m) m.ServerSendError(connection, text, causesDisconnect);
        else connection.Send(new ErrorMsg { text = text, causesDisconnect = causesDisconnect });
    }

    /// <summary>The store is open; otherwise logs why (the start-up failure, for the log only) and refuses.</summary>
    bool StoreUsable(NetworkConnectionToClient connection, string refusedWhat)
    {
        if (Database.Database.singleton is { IsReady: true, connection: not null }) return true;
        var reason = string.IsNullOrEmpty(Manager?.serverStartupFailure) ? "DB bağlantısı veya şema hazırlığı tamamlanmadı." : Manager!.serverStartupFailure;
        connection.LogRateLimited(LogLevel.Error, "store not ready", $"[Authentication] {refusedWhat} reddedildi; veritabanı hazır değil. Connection={connection.connectionId}. {reason}");
        Refuse(connection, StoreNotReadyText);
        return false;
    }

    /// <summary>A locked address gets the minutes it still has to wait.</summary>
    bool RefusedWhileLocked(NetworkConnectionToClient connection)
    {
        // The host's own client stops at the first test and is never looked up in the throttle.
        if (!Throttled(connection) || !loginThrottle.IsBlocked(connection.connectionId, connection.address, out var remaining)) return false;
        Refuse(connection, LockedText(remaining));
        return true;
    }

    /// <summary>
    /// Rounds up to whole minutes and shows at least 1: 61 seconds give 2, 60 give 1, and 0 still
    /// gives 1.
    /// </summary>
    public static string LockedText(double remainingSeconds) =>
        string.Format(LockedTextFormat, Math.Max(1, (int)MathF.Ceiling((float)remainingSeconds / 60f)));

    /// <summary>Counts the failure; the connection is asked to leave once it used up its attempts.</summary>
    public void LoginFailed(NetworkConnectionToClient connection, string? account, string text)
    {
        if (!Throttled(connection))
        {
            // The host's own client is not counted and keeps its connection, however often it
            // fails.
            Refuse(connection, text, causesDisconnect: false);
            return;
        }
        var disconnect = loginThrottle.RecordFailure(connection.connectionId, connection.address);
        Refuse(connection, text, disconnect);
        if (disconnect) Log.Warning("[Authentication] Too many failed logins on one connection; closing. Address=" + connection.address);
    }

    /// <summary>The lobby holds the account, or an online ship belongs to it.</summary>
    public bool AccountLoggedIn(string account) => Manager?.AccountPresent(account) == true;

    /// <summary>
    /// Expects credentials already checked and a manager present.
    /// </summary>
    public void CompleteLogin(NetworkConnectionToClient connection, string account)
    {
        var m = Manager!;
        // Tested first because the old session may already be gone while another login waits for
        // it; the account would then look free and be accepted twice.
        if (pendingTakeovers.Contains(account)) { Refuse(connection, AlreadyLoggedInText); return; }
        if (!AccountLoggedIn(account) || m.IsOnlyLingering(account)) { AcceptLogin(connection, account); return; }
        if (m.TryReleaseStaleSessions(account)) StartRoutine(CompleteLoginAfterStaleRelease(connection, account));
        else Refuse(connection, AlreadyLoggedInText);
    }

    public void AcceptLogin(NetworkConnectionToClient connection, string account)
    {
        // From here on the lobby entry marks the account as present, so a later login for it no
        // longer finds it free.
        Manager!.lobby[connection] = account;
        sessionLines.Write(LogLevel.Info, "login " + account, "login successful: " + account, RealTime());
        connection.Send(new LoginSuccessMsg { account = account });
        ServerAccept(connection);
    }

    IEnumerator CompleteLoginAfterStaleRelease(NetworkConnectionToClient connection, string account)
    {
        pendingTakeovers.Add(account);
        try
        {
            // Real time, so a wait begun at 100 s gives up after 103 s.
            var deadline = (float)GameTime.RealtimeSinceStartup + StaleReleaseWaitSeconds;
            while (true)
            {
                // Read again on each pass, since the manager, the server's state and the client
                // can change between frames.
                var m = Manager;
                if (m == null || m.shutdownInProgress || !StillConnected(connection)) yield break;
                // Tested before the deadline, so a session that closes just as time runs out still
                // lets the new login in.
                if (!AccountLoggedIn(account) || m.IsOnlyLingering(account))
                {
                    AcceptLogin(connection, account);
                    yield break;
                }
                if (GameTime.RealtimeSinceStartup > deadline)
                {
                    Log.Warning("[SessionRecovery] account=" + account + ": previous session did not close in time; login refused.");
                    Refuse(connection, AlreadyLoggedInText);
                    yield break;
                }
                yield return null;
            }
        }
        finally
        {
            // Runs on every exit; an entry left behind would make CompleteLogin refuse the account
            // from then on. After an accepted login the lobby entry already holds the account.
            pendingTakeovers.Remove(account);
        }
    }
}
