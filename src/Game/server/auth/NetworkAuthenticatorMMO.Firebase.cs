using System.Collections;
using SQLite;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;

namespace Zav.Game.Server.Auth;

/// <summary>
/// Identity-token sign-in: the token is checked against the identity service's signing keys, the
/// e-mail must be verified, the identity user's game account comes from the stored link or, at a
/// first login, from the website's captain record, and the login then completes as a password
/// login does.
/// </summary>
public partial class NetworkAuthenticatorMMO
{
    public const string SignInUnavailableText = "Giriş sistemi şu anda kullanılamıyor.";
    public const string SessionExpiredText = "Oturumun süresi doldu. Tekrar giriş yap.";
    public const string SessionInvalidText = "Oturum doğrulanamadı. Tekrar giriş yap.";
    public const string EmailNotVerifiedText = "E-posta adresini doğrulamadan oyuna giremezsin. Gelen kutundaki doğrulama linkine tıkla.";
    public const string AccessClosedText = "Oyun erişimin şu anda kapalı. Oyun açıldığında bu e-posta ve şifreyle giriş yapabilirsin.";
    public const string CaptainMissingText = "Kaptan kaydın sitede bulunamadı. Lütfen destekle iletişime geç.";
    public const string SuspendedText = "Bu hesap askıya alınmış.";
    public const string AccountMismatchText = "Hesap bilgilerin uyuşmuyor. Lütfen destekle iletişime geç.";
    public const string CaptainConflictText = "Kaptan kaydın tamamlanamadı (ad veya e-posta çakışması). Lütfen destekle iletişime geç.";
    public const string AccountLookupUnavailableText = "Hesap bilgisi şu anda alınamadı. Lütfen biraz sonra tekrar dene.";
    public const string RegistrationPendingText = "Kaydın alındı, kaptan adın ayrıldı. Oyun açıldığında hesabın aktif olacak; o zaman bu e-posta ve şifreyle giriş yapabilirsin.";
    public const string NameClashText = "Kaptan adın oyunda başka bir hesapla çakışıyor. Lütfen destekle iletişime geç.";
    public const string VerificationPendingText = "E-posta doğrulaman siteye henüz ulaşmadı. Birkaç dakika sonra tekrar dene.";
    public const string NoCaptainTextPrefix = "Bu e-postaya ait kaptan kaydı yok. Kaydını web sitesinden tamamla: ";

    /// <summary>Connections whose identity sign-in is running; their further sign-in messages are ignored.</summary>
    public readonly HashSet<int> firebaseLoginsInProgress = new();

    /// <summary>
    /// At start: an address that would carry signing keys, the game-sync key or client hashes over
    /// plain http to another machine is said once; calls to it stay off and send nothing.
    /// </summary>
    static void CheckWebAddresses()
    {
        if (!FirebaseKeyCache.AddressAllowed)
            Log.Error($"[FirebaseAuth] {FirebaseIdToken.KeysUrlVariable} must be an https address (plain http only to this machine); signing keys are not downloaded, so identity-token sign-ins are refused.");
        if (GameSyncConfig.Url != null && GameSyncConfig.SecureUrl == null)
            Log.Error($"[Authentication] {GameSyncConfig.UrlVariable} (or {FirebaseConfig.SiteUrlVariable}, its default) must be an https address (plain http only to this machine); registration and account lookups on the website are off.");
        else if (GameSyncConfig.Url == null && GameSyncConfig.Key != null)
            Log.Error($"[Authentication] {GameSyncConfig.KeyVariable} is set without a website address ({GameSyncConfig.UrlVariable} or {FirebaseConfig.SiteUrlVariable}); registration and account lookups on the website are off.");
    }

    void OnServerFirebaseLogin(NetworkConnectionToClient connection, FirebaseLoginMsg message)
    {
        if (IgnoredSignIn(connection)) return;
        if (Manager?.shutdownInProgress == true) { Refuse(connection, ShuttingDownText); return; }
        if (Database.Database.singleton is not { IsReady: true, connection: not null }) { Refuse(connection, StoreNotReadyText); return; }
        if (message.version != WireVersion) { Refuse(connection, OutdatedVersionText); return; }
        if (string.IsNullOrEmpty(FirebaseConfig.ProjectId))
        {
            connection.LogRateLimited(LogLevel.Error, "no project id", "[FirebaseAuth] ZAV_FIREBASE_PROJECT_ID / FirebaseConfig is not set; Firebase logins are refused.");
            Refuse(connection, SignInUnavailableText);
            return;
        }
        if (RefusedWhileLocked(connection)) return;
        if (firebaseLoginsInProgress.Add(connection.connectionId)) StartRoutine(FirebaseLogin(connection, message.idToken ?? ""));
    }

    /// <summary>
    /// The sign-in after its first checks. Nothing is stored before the link of a first login or
    /// the last-login time, so a client that leaves on the way leaves nothing behind.
    /// </summary>
    IEnumerator FirebaseLogin(NetworkConnectionToClient connection, string token)
    {
        var connectionId = connection.connectionId;
        try
        {
            var store = Database.Database.singleton!.connection!;
            yield return FirebaseKeyCache.Ensure(forceRefresh: false);
            var now = new DateTimeOffset(World!.Clock.UtcNow).ToUnixTimeSeconds();
            if (!Verify(token, now, out var claims, out var error) && error == FirebaseIdToken.UnknownKey)
            {
                // A key the cache lacks may be newer than the cached list.
                yield return FirebaseKeyCache.Ensure(forceRefresh: true);
                Verify(token, now, out claims, out error);
            }
            if (!StillConnected(connection)) yield break;
            if (claims == null)
            {
                LoginFailed(connection, null, error == FirebaseIdToken.Expired ? SessionExpiredText : SessionInvalidText);
                yield break;
            }
            if (!claims.emailVerified) { Refuse(connection, EmailNotVerifiedText); yield break; }

            var linked = Database.Database.FirebaseAccount(store, claims.uid);
            WebFirebaseAccount? web = null;
            yield return FetchWebFirebaseAccount(claims.uid, emailVerified: true, answer => web = answer);
            if (!StillConnected(connection)) yield break;
            var (account, refusal) = linked != null ? CheckLinkedAccount(connection, linked, claims.uid, web) : LinkFirstLogin(connection, store, claims, web);
            if (refusal != null) { Refuse(connection, refusal); yield break; }
            if (!RecordIdentitySignIn(store, account!)) { Refuse(connection, SuspendedText); yield break; }
            loginThrottle.RecordSuccess(connectionId);
            yield return FirebaseGameAdmin.Bind(connection, account!, claims);
            if (StillConnected(connection)) CompleteLogin(connection, account!);
        }
        finally { firebaseLoginsInProgress.Remove(connectionId); }
    }

    static bool Verify(string token, long now, out FirebaseIdToken.Claims? claims, out string? error) =>
        FirebaseIdToken.TryVerify(token, FirebaseConfig.ProjectId, FirebaseKeyCache.Keys, now, out claims, out error);

    /// <summary>
    /// A linked account signs in on its local data when the website cannot answer; an answer that
    /// withdraws or contradicts the link refuses it.
    /// </summary>
    static (string? account, string? refusal) CheckLinkedAccount(NetworkConnectionToClient connection, string linked, string uid, WebFirebaseAccount? web)
    {
        var name = LogText.SingleLine(linked);
        if (web is not { success: true })
        {
            connection.LogRateLimited(LogLevel.Warning, "website silent", "[FirebaseAuth] Website did not answer for linked account '" + name + "'; login allowed on local data.");
            return (linked, null);
        }
        if (web.pending) return (null, AccessClosedText);
        if (!web.found)
        {
            connection.LogRateLimited(LogLevel.Warning, "no captain", "[FirebaseAuth] Website has no captain for linked account '" + name + "' (uid " + LogText.SingleLine(uid) + "); login refused.");
            return (null, CaptainMissingText);
        }
        if (web.banned) return (null, SuspendedText);
        if (!string.Equals(web.account, linked, StringComparison.Ordinal))
        {
            connection.LogRateLimited(LogLevel.Error, "captain differs", "[FirebaseAuth] Website captain '" + LogText.SingleLine(web.account) + "' differs from linked account '" + name + "' (uid " + LogText.SingleLine(uid) + "); login refused.");
            return (null, AccountMismatchText);
        }
        return (linked, null);
    }

    /// <summary>A first login of the identity user: its captain record on the website becomes its linked game account.</summary>
    static (string? account, string? refusal) LinkFirstLogin(NetworkConnectionToClient connection, SQLiteConnection store, FirebaseIdToken.Claims claims, WebFirebaseAccount? web)
    {
        if (web is { success: false, error: "conflict" }) return (null, CaptainConflictText);
        if (web is not { success: true }) return (null, AccountLookupUnavailableText);
        if (web.found && web.pending) return (null, RegistrationPendingText);
        if (web.found)
        {
            var result = Database.Database.LinkFirebaseAccount(store, claims.uid, web.account, claims.email, web.banned, StoreClock.UtcNow, adoptExisting: web.legacy);
            if (result == FirebaseLinkResult.Linked) return (web.account, null);
            connection.LogRateLimited(LogLevel.Error, "link failed", string.Format("[FirebaseAuth] Could not link uid to account '{0}': {1}", LogText.SingleLine(web.account), result));
            return (null, NameClashText);
        }
        if (web.unverified) return (null, VerificationPendingText);
        return (null, NoCaptainTextPrefix + FirebaseConfig.RegisterUrl);
    }

    /// <summary>Records the sign-in on the account's row; false when the row is missing or banned, whatever the website said.</summary>
    static bool RecordIdentitySignIn(SQLiteConnection store, string account)
    {
        var row = store.Query<accounts>("SELECT * FROM accounts WHERE name=?", account).FirstOrDefault();
        if (row == null || row.banned) return false;
        store.Execute("UPDATE accounts SET lastlogin=? WHERE name=?", StoreClock.UtcNow, account);
        return true;
    }
}
