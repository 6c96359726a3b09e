/*
 * Follows the loading screen from the click on sign-in until the ship is in the world.
 * FakeGameServer is told beforehand which messages to answer, which decides how far the client
 * gets and where the bar comes to rest. Two tests record visibility, progress and stage text after
 * each frame and then examine the whole run, since a bar that slips back or a stage in the wrong
 * order would not show at the end. The others hold the client in the lobby by leaving the
 * character selection unanswered.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.Social;

namespace Zav.Game.Tests.Client;

/// <summary>The loading screen over a sign-in and entry into the world, against a scripted server on a memory hub.</summary>
public class LoadingScreenTests : IDisposable
{
    /// <summary>
    /// Created before the client, whose environment needs the server's port.
    /// </summary>
    readonly FakeGameServer server = new();
    readonly ClientScreenRig client;

    public LoadingScreenTests()
    {
        client = new ClientScreenRig(environment: new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = server.Port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        });
        // The client can only spawn a ship whose template it has registered. The singleton is
        // looked up inside the client's world because it belongs to that world.
        using (client.World.Enter()) NetworkManagerMMO.singleton!.spawnPrefabs.Add(FakeGameServer.Ship);
        // From here on stepping the client steps the server too, so no test has to advance it
        // separately.
        client.StepWith(server);
    }

    /// <summary>
    /// The client goes first, while the server it is stepped with still exists.
    /// </summary>
    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    NavalLoadingScreen Loading => client.Scene.Loading;

    /// <summary>
    /// The server's answers must be set up before this call, since the click already opens the
    /// connection.
    /// </summary>
    void SignIn()
    {
        client.Type(client.Scene.Login.accountInput!, "Kaptan");
        client.Type(client.Scene.Login.passwordInput!, "pw");
        client.Click(client.Scene.Login.loginButton!);
    }

    [Fact]
    public void The_bar_passes_the_handshake_and_the_lobby_reaches_100_percent_and_hides_0_3_seconds_later()
    {
        server.AcceptLogins(1.0, "Kaptan");
        server.EnterWorldOnSelect(1.0);
        SignIn();
        // The click's own frame already covers the screen: the connection is being opened.
        Assert.True(Loading.IsVisible);
        Assert.Equal("Sunucuya bağlanılıyor...", Loading.stageLabel!.Text);
        // The lower bound shows that the bar has already begun to move within the click's frame.
        Assert.InRange(Loading.displayedProgress, 0.001f, 0.1f);
        var samples = new List<(double at, bool visible, float progress, string stage)>();
        // At most 200 frames, ending early once the screen has hidden and the ship is there. A run
        // that never gets that far fails in the checks below instead of hanging.
        for (var i = 0; i < 200; i++)
        {
            client.Frame();
            samples.Add((client.World.Clock.UnscaledTime, Loading.IsVisible, Loading.displayedProgress, Loading.stageLabel!.Text));
            if (samples.Count > 10 && !Loading.IsVisible && client.Manager.Client.localPlayer != null) break;
        }
        var shown = samples.Where(s => s.visible).ToList();
        Assert.NotEmpty(shown);
        for (var i = 1; i < shown.Count; i++) Assert.True(shown[i].progress >= shown[i - 1].progress, $"the bar went back at sample {i}");
        // Each stage owns a stretch of the bar: the handshake runs up to 0.3, the lobby up to 0.4,
        // and the world takes it to 1.
        Assert.Contains(shown, s => s.stage == "Hesap doğrulanıyor..." && s.progress is > 0.1f and <= 0.3f);
        Assert.Contains(shown, s => s.stage == "Kaptan bilgileri yükleniyor..." && s.progress is > 0.3f and <= 0.4f);
        Assert.Contains(shown, s => s.stage == "Denize açılınıyor..." && s.progress == 1f);
        Assert.Equal("%100", Loading.stageCount!.Text);
        // The first hidden sample later than the last visible one, so a hidden frame before the
        // screen appeared cannot be taken for the end.
        var hiddenAt = samples.First(s => !s.visible && s.at > shown[^1].at).at;
        // The screen may not hide before 0.3 s have passed, and the spare 1.5 / 30 = 0.05 s allows
        // for hiding only at a frame's edge: 0.3 to 0.35 s.
        Assert.InRange(hiddenAt - Loading.completedAt, 0.3, 0.3 + 1.5 / 30);
        Assert.True(client.Manager.state == NetworkState.World);
    }

    [Fact]
    public void The_bar_never_goes_back_when_a_handshake_follows_the_lobby()
    {
        server.AcceptLogins("Kaptan");
        // Registered without an answer, so the client's selection is accepted and nothing follows:
        // it stays in the lobby with the bar heading for 0.4.
        server.On<Zav.Game.Model.CharacterSelectMsg>();
        SignIn();
        // The bar eases towards its goal, so the wait stops just short of 0.4 rather than asking
        // for the exact value.
        Assert.True(client.StepUntil(() => Loading.displayedProgress >= 0.399f));
        // Sets the earlier state by hand; the handshake's stretch ends at 0.3, below where the bar
        // already stands.
        client.Manager.state = NetworkState.Handshake;
        client.StepFor(1);
        Assert.True(Loading.IsVisible);
        // The stage text follows the state back, but the progress keeps the highest value it
        // reached.
        Assert.Equal(0.4f, Loading.displayedProgress);
        Assert.Equal("Hesap doğrulanıyor...", Loading.stageLabel!.Text);
    }

    [Fact]
    public void Tips_change_every_7_seconds_and_follow_a_language_switch_at_once()
    {
        server.AcceptLogins("Kaptan");
        server.On<Zav.Game.Model.CharacterSelectMsg>();
        SignIn();
        Assert.True(client.StepUntil(() => Loading.IsVisible));
        Assert.Equal("Girdap rotaları", Loading.tipTitle!.Text);
        // Just past one 7-second change and far from the second, so exactly the next tip is due.
        client.StepFor(7.1);
        Assert.Equal("Yardımcı kaptan", Loading.tipTitle.Text);
        using (client.World.Enter()) Zav.Game.Model.Localization.LocalizationManager.SetLanguage("EN");
        client.Frame();
        // The same tip in English: the switch translates the one on show and does not move on to
        // another.
        Assert.Equal("Assistant captain", Loading.tipTitle.Text);
        Assert.Equal("Cancel", Loading.cancel!.GetComponentInChildren<Engine.UI.TextLabel>()!.Text);
    }

    /// <summary>
    /// A ship with the ranking requests and the cauldron, which asks for the login preload: it plans
    /// three lists (no family).
    /// </summary>
    static readonly ObjectTemplate RankedShip = ObjectTemplate.Build("FakeRankedShip", o =>
    {
        o.AddComponent<NetworkIdentity>();
        o.AddComponent<PlayerRankingRequest>();
        o.AddComponent<Game.Players.PlayerDodurBoiler>();
    });

    [Fact]
    public void While_the_lists_preload_the_stage_is_their_status_and_the_bar_moves_by_the_share_done()
    {
        // The server's side of the preload has to be in place before the ship enters and asks for
        // its lists.
        using (server.World.Enter())
        {
            // A store without a file answers every list, empty.
            new SceneObject("Database").AddComponent<Game.Database.Database>();
            new SceneObject("RankingDataManager").AddComponent<RankingDataManager>();
        }
        // This ship is a template of its own, so the client must know it besides the plain one
        // registered in the constructor.
        using (client.World.Enter()) NetworkManagerMMO.singleton!.spawnPrefabs.Add(RankedShip);
        server.AcceptLogins("Kaptan");
        server.EnterWorldOnSelect(ship: RankedShip);
        SignIn();
        var samples = new List<(bool visible, float progress, string stage)>();
        for (var i = 0; i < 400; i++)
        {
            client.Frame();
            samples.Add((Loading.IsVisible, Loading.displayedProgress, Loading.stageLabel!.Text));
            // The preload flag is part of the condition, so sampling does not end while lists are
            // still being fetched behind a hidden screen.
            if (!Loading.IsVisible && client.Manager.Client.localPlayer is { } ship && !ship.GetComponent<PlayerRankingRequest>()!.isPreloading) break;
        }

        var shown = samples.Where(s => s.visible).ToList();
        for (var i = 1; i < shown.Count; i++) Assert.True(shown[i].progress >= shown[i - 1].progress, $"the bar went back at sample {i}");
        // The bar eases towards 0.4 + 0.6 x lists done / 3, so it never runs ahead of the lists.
        (string stage, float high)[] preload =
        [
            ("Veriler eşitleniyor: Sıralama", 0.6f),
            ("Veriler eşitleniyor: Tecrübe", 0.8f),
            ("Veriler eşitleniyor: Gemi Puanı", 1f),
            ("Veriler hazır!", 1f),
        ];
        // Each bound is the goal reached once that stage's own list is done: 0.4 + 0.6 x 1 / 3 =
        // 0.6, then 0.8, then 1. The closing status has no list left and keeps 1.
        foreach (var (stage, high) in preload)
        {
            var during = shown.Where(s => s.stage == stage).ToList();
            Assert.True(during.Count > 0, "never shown: " + stage);
            Assert.All(during, s => Assert.InRange(s.progress, 0f, high));
        }
        // During the third list the bar is past 0.6, the goal for one finished list, so it moved
        // on with the lists instead of waiting for the last.
        Assert.True(shown.Where(s => s.stage == "Veriler eşitleniyor: Gemi Puanı").Min(s => s.progress) > 0.6f);
        Assert.True(shown.Where(s => s.stage == "Veriler hazır!").Max(s => s.progress) >= 0.999f);
        // Distinct keeps the order of first appearance; skipping the stages before the preload
        // leaves its four statuses to compare in sequence.
        var order = shown.Select(s => s.stage).Distinct().ToList();
        Assert.Equal(preload.Select(p => p.stage), order.SkipWhile(s => !s.StartsWith("Veriler", StringComparison.Ordinal)).Take(4));
        // Rules out a run that used up its 400 frames with the screen still covering the world.
        Assert.False(samples[^1].visible);
        Assert.Equal(NetworkState.World, client.Manager.state);
    }
}
