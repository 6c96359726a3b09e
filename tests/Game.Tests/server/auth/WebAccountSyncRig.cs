using Zav.Game.Database;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>A real server whose account sync points at the stand-in; settings given replace the working ones (none: unset); <paramref name="before"/> scripts the stand-in before the first pull.</summary>
sealed class WebAccountSyncRig : IDisposable
{
    const double PullFrameSeconds = 0.5;

    public WebAccountSyncRig(IReadOnlyDictionary<string, string?>? settings = null, Action<IdentityStandIn>? before = null)
    {
        var all = new Dictionary<string, string?>
        {
            [PasswordStore.PepperVariable] = WebAccountRecords.Pepper,
            [WebAccountSync.EnabledVariable] = "1",
            [WebAccountSync.UrlVariable] = IdentityStandIn.AccountSyncUrl,
            [WebAccountSync.KeyVariable] = IdentityStandIn.AccountSyncKey,
            [WebAccountSync.ServerIdVariable] = IdentityStandIn.AccountSyncServerId,
        };
        foreach (var (name, value) in settings ?? new Dictionary<string, string?>()) all[name] = value;
        Identity = new IdentityRig(all, before);
    }

    public IdentityRig Identity { get; }
    public AuthRig Rig => Identity.Rig;
    public IdentityStandIn StandIn => Identity.StandIn;
    public IReadOnlyList<string> Lines => Rig.Server.Lines;

    public WebAccountSync Sync
    {
        get { using (Rig.Server.World.Enter()) return Rig.Store.GetComponent<WebAccountSync>()!; }
    }

    public int Finished => Lines.Count(l => l.StartsWith("[WebAccountSync] Finished.", StringComparison.Ordinal));

    /// <summary>
    /// Steps the server half a second a frame until the given number of pulls has finished: a later
    /// pull waits out the interval on the server's clock, and frames that wait on the stand-in's answer do not count.
    /// </summary>
    public void UntilPulls(int count) =>
        Assert.True(Rig.RunUntil(() => Finished >= count, serverSeconds: PullFrameSeconds), $"pull {count} did not finish");

    public string LastFinished => Lines.Last(l => l.StartsWith("[WebAccountSync] Finished.", StringComparison.Ordinal));

    public accounts? Row(string name) => Identity.AccountRow(name);

    public void Execute(string sql, params object[] arguments) => Identity.Execute(sql, arguments);

    public void Dispose() => Identity.Dispose();
}
