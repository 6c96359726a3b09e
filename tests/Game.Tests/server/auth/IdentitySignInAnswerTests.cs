/*
 * Runs each possible outcome of an identity sign-in against one running server and compares the
 * client's answer, the stored link and the server log. A case describes the store beforehand, the
 * token's e-mail state and the website's reply. The test prepares the store, queues the reply,
 * signs in and then follows one of two sets of assertions, for admitted or for refused. Because
 * the cases share the server and its store, each needs an account name of its own, from which its
 * uid is built.
 */
using Zav.Game.Model;

namespace Zav.Game.Tests.Auth;

/// <summary>
/// What an identity sign-in is answered, case by case, on one server: each case is its own
/// identity user and captain name, with or without a stored link, and its own website answer.
/// </summary>
public sealed class IdentitySignInAnswerTests(IdentitySignInAnswerTests.Server server) : IClassFixture<IdentitySignInAnswerTests.Server>
{
    /// <summary>The one server the cases share.</summary>
    public sealed class Server : IDisposable
    {
        /// <summary>
        /// Built once for the class, since starting a server per case would be slow; what one case
        /// stores is still there for the next.
        /// </summary>
        internal IdentityRig Rig { get; } = new();

        public void Dispose() => Rig.Dispose();
    }

    readonly IdentityRig id = server.Rig;

    /// <summary>
    /// Marks a case that must be let in. The test compares Case.Text with it to choose its
    /// assertions.
    /// </summary>
    const string SignedIn = "";

    /// <summary>
    /// A case: the store before the sign-in, the token's e-mail state, the website's answer, the
    /// text expected, a server log line it writes, and whether a refused first login still leaves
    /// its link (a banned captain is linked, then refused).
    /// </summary>
    sealed record Case(string Account, string Text, bool Linked = false, bool LocalBan = false, bool PasswordAccount = false,
        bool Verified = true, Func<string, IdentityStandIn.Reply>? Web = null, string? Log = null, bool LinksAnyway = false);

    /// <summary>
    /// Makes a reply that arrives at once; dropped connections are built directly with Drop
    /// instead.
    /// </summary>
    static IdentityStandIn.Reply Body(string body, int status = 200) => new(status, body);

    static readonly Dictionary<string, Case> Cases = new()
    {
        ["e-mail not verified"] = new("Unverified1", "E-posta adresini doğrulamadan oyuna giremezsin. Gelen kutundaki doğrulama linkine tıkla.", Verified: false),
        ["linked, website dropped"] = new("Linked1", SignedIn, Linked: true, Web: _ => new(Drop: true),
            Log: "[FirebaseAuth] Website did not answer for linked account 'Linked1'; login allowed on local data."),
        ["linked, website unreadable"] = new("Linked2", SignedIn, Linked: true, Web: _ => Body("<html>502</html>", 502),
            Log: "[FirebaseAuth] Website did not answer for linked account 'Linked2'; login allowed on local data."),
        ["linked, website says no success"] = new("Linked3", SignedIn, Linked: true, Web: a => Body(IdentityRig.Web(success: false, account: a))),
        ["linked, matching captain"] = new("Linked4", SignedIn, Linked: true, Web: a => Body(IdentityRig.Web(account: a))),
        ["linked, pending"] = new("Linked5", "Oyun erişimin şu anda kapalı. Oyun açıldığında bu e-posta ve şifreyle giriş yapabilirsin.", Linked: true,
            Web: a => Body(IdentityRig.Web(account: a, pending: true))),
        ["linked, no captain on the website"] = new("Linked6", "Kaptan kaydın sitede bulunamadı. Lütfen destekle iletişime geç.", Linked: true,
            Web: a => Body(IdentityRig.Web(found: false, account: a)), Log: "[FirebaseAuth] Website has no captain for linked account 'Linked6' (uid uid-Linked6); login refused."),
        ["linked, banned on the website"] = new("Linked7", "Bu hesap askıya alınmış.", Linked: true, Web: a => Body(IdentityRig.Web(account: a, banned: true))),
        ["linked, another captain on the website"] = new("Linked8", "Hesap bilgilerin uyuşmuyor. Lütfen destekle iletişime geç.", Linked: true,
            Web: _ => Body(IdentityRig.Web(account: "Sahte\nKaptan")),
            Log: "[FirebaseAuth] Website captain 'Sahte\\u000AKaptan' differs from linked account 'Linked8' (uid uid-Linked8); login refused."),
        ["linked, banned locally, not on the website"] = new("Linked9", "Bu hesap askıya alınmış.", Linked: true, LocalBan: true, Web: a => Body(IdentityRig.Web(account: a))),
        ["first, website dropped"] = new("First1", "Hesap bilgisi şu anda alınamadı. Lütfen biraz sonra tekrar dene.", Web: _ => new(Drop: true)),
        ["first, website unreadable"] = new("First2", "Hesap bilgisi şu anda alınamadı. Lütfen biraz sonra tekrar dene.", Web: _ => Body("<html>oops</html>", 500),
            Log: "[FirebaseAuth] Website returned an unreadable account answer."),
        ["first, conflict"] = new("First3", "Kaptan kaydın tamamlanamadı (ad veya e-posta çakışması). Lütfen destekle iletişime geç.",
            Web: a => Body(IdentityRig.Web(success: false, account: a, error: "conflict"))),
        ["first, no success without conflict"] = new("First4", "Hesap bilgisi şu anda alınamadı. Lütfen biraz sonra tekrar dene.",
            Web: a => Body(IdentityRig.Web(success: false, account: a, error: "unavailable"))),
        ["first, found and pending"] = new("First5", "Kaydın alındı, kaptan adın ayrıldı. Oyun açıldığında hesabın aktif olacak; o zaman bu e-posta ve şifreyle giriş yapabilirsin.",
            Web: a => Body(IdentityRig.Web(account: a, pending: true))),
        ["first, name taken by a password account"] = new("First6", "Kaptan adın oyunda başka bir hesapla çakışıyor. Lütfen destekle iletişime geç.", PasswordAccount: true,
            Web: a => Body(IdentityRig.Web(account: a)), Log: "[FirebaseAuth] Could not link uid to account 'First6': NameTaken"),
        ["first, a legacy password account is adopted"] = new("First7", SignedIn, PasswordAccount: true, Web: a => Body(IdentityRig.Web(account: a, legacy: true))),
        ["first, found but banned"] = new("First8", "Bu hesap askıya alınmış.", Web: a => Body(IdentityRig.Web(account: a, banned: true)), LinksAnyway: true),
        ["first, an unusable name"] = new("First9", "Kaptan adın oyunda başka bir hesapla çakışıyor. Lütfen destekle iletişime geç.",
            Web: _ => Body(IdentityRig.Web(account: "")), Log: "[FirebaseAuth] Could not link uid to account '': InvalidName"),
        ["first, e-mail not seen by the website"] = new("First10", "E-posta doğrulaman siteye henüz ulaşmadı. Birkaç dakika sonra tekrar dene.",
            Web: a => Body(IdentityRig.Web(found: false, account: a, unverified: true))),
        ["first, no captain record"] = new("First11", "Bu e-postaya ait kaptan kaydı yok. Kaydını web sitesinden tamamla: https://zav.test/?auth=register",
            Web: a => Body(IdentityRig.Web(found: false, account: a))),
        ["first, found"] = new("First12", SignedIn, Web: a => Body(IdentityRig.Web(account: a), 201)),
    };

    /// <summary>
    /// Only the names go to xUnit, so each case is listed under a readable name and the test looks
    /// the rest up; a Case holds a delegate, which does not serialize.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_case_gets_its_answer(string name)
    {
        // The uid comes from the account name, so neither link nor token can collide with those of
        // another case.
        var c = Cases[name];
        var uid = "uid-" + c.Account;
        Prepare(c, uid);
        // Must be queued before the sign-in, during which the server asks the website. The account
        // name is handed in so that a reply can match it or contradict it.
        if (c.Web != null) id.StandIn.QueueGameSync(c.Web(c.Account));
        // The claim is overwritten in every case, so the e-mail state comes from the table and not
        // from the default payload.
        var client = id.SignIn(id.Token(uid, p => p.With("email_verified", c.Verified)));
        var answer = id.Answer(client);

        if (c.Text == SignedIn)
        {
            Assert.Null(answer);
            Assert.Equal(c.Account, client.Authenticator.captainName);
            Assert.Equal(c.Account, id.LinkedAccount(uid));
            // This also proves adoption: First7 starts with a password row of forty letters, and
            // after the sign-in the same row must read "firebase".
            Assert.Equal("firebase", id.AccountRow(c.Account)!.password);
        }
        else
        {
            // The whole message is compared, so each refusal in the table must also ask for a
            // disconnect.
            Assert.Equal(new ErrorMsg { text = c.Text, causesDisconnect = true }, answer);
            // A refusal must not change the link. An existing one stays, and a first login leaves
            // none, as in First6; First8 is the exception, where the banned captain is linked
            // before being refused.
            Assert.Equal(c.Linked || c.LinksAnyway ? c.Account : null, id.LinkedAccount(uid));
        }
        if (c.Log != null) Assert.Contains(c.Log, id.Rig.Server.Lines);
        // Ends the connection so that the next case does not run beside it on the shared server.
        client.Stop();
    }

    /// <summary>
    /// Brings the store to the state the case needs before the client connects. The database calls
    /// need the server's world to be entered, which Execute does by itself.
    /// </summary>
    void Prepare(Case c, string uid)
    {
        // The stored password only has to differ from "firebase", so that the row counts as a
        // password account. Whether it may be taken over depends on the website's legacy flag:
        // First6 is refused, First7 adopted.
        if (c.PasswordAccount)
            id.Execute("INSERT INTO accounts(name, password, email, created, lastlogin, banned) VALUES(?, ?, '', 0, 0, 0)", c.Account, new string('A', 40));
        if (!c.Linked) return;
        // Links through the game's own method, so the case starts from a link as the server would
        // store it. The assertion stops a broken setup from passing for a wrong answer.
        using (id.Rig.Server.World.Enter())
            Assert.Equal(Game.Database.FirebaseLinkResult.Linked,
                Game.Database.Database.LinkFirebaseAccount(id.Rig.Store.connection!, uid, c.Account, TestTokens.Email, c.LocalBan, DateTime.UtcNow, adoptExisting: false));
    }
}
