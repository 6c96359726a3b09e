using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// Above the ships under Xvfb against the `--server` program: a second captain, signed in on a
/// client of his own, speaks from his ship, and the watching captain's window shows his bubble,
/// both captains' bars and pictures, and a monster of the starting waters with its bar. Kept as
/// "overhead-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class OverheadMarkersProgramWindowTests : IDisposable
{
    const string Speech = "Rüzgar arkamızda, yelkenler fora!";
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-overhead-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void A_second_captains_bubble_the_captains_bars_and_pictures_and_a_monsters_bar_show_over_the_sea()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var speaker = ReconnectAtSeaTests.ClientOf(server.Port);
        SailOutAsNewcomer(speaker, "Konusan", ReconnectAtSeaTests.Password);
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        client.StepWith(speaker.World);
        SailOutAsNewcomer(client, "Gozcu", ReconnectAtSeaTests.Password);

        Player? SpeakerSeen() => client.OnWorld(() => client.World.Scene.FindObjectsOfType<Player>().FirstOrDefault(p => p.Name == "Konusan"));
        Assert.True(client.StepUntil(() => SpeakerSeen() != null, 30), "the watcher never saw the speaker's ship");
        var seen = SpeakerSeen()!;
        var own = LocalShip(client)!;
        // The watcher sails up to the nearest monster it sees, the speaker beside him, so the two
        // displays do not cover each other.
        Vector3 NearTheNearestMonster() => client.OnWorld(() =>
        {
            var nearest = client.World.Scene.FindObjectsOfType<Monster>().OrderBy(m => Distance(m.Transform.Position, own.Transform.Position)).First();
            return own.movement!.NearestValidDestination(nearest.Transform.Position + new Vector3(6, 0, -6));
        });
        Vector3 Beside(Vector3 meeting) => speaker.OnWorld(() => Player.localPlayer!.movement!.NearestValidDestination(meeting + new Vector3(-6, 0, -2)));
        var meeting = NearTheNearestMonster();
        var beside = Beside(meeting);
        // Asked again at each look: a course given while a newcomer's ship may not move yet, or broken
        // off by a hunter's attack, would leave the ship where it lay.
        Assert.True(client.StepInRealTimeUntil(() =>
        {
            client.OnWorld(() => { own.movement!.Navigate(meeting, 0); return 0; });
            speaker.OnWorld(() => { Player.localPlayer!.movement!.Navigate(beside, 0); return 0; });
            return client.OnWorld(() => Distance(seen.Transform.Position, own.Transform.Position)) > 6
                && client.OnWorld(() => Distance(own.Transform.Position, meeting)) < 1;
        }, 90), $"the ships did not reach the monster: at {client.OnWorld(() => own.Transform.Position)}, bound for {meeting}");

        foreach (var ship in new[] { own, seen })
        {
            var bar = client.OnWorld(() => ship.SceneObject.GetComponentInChildren<PlayerHealthBarSprite3D>()!);
            Assert.True(client.OnWorld(() => bar.fillRenderer!.Enabled && bar.fillRenderer.Fill > 0), $"{ship.Name} has no bar");
            Assert.True(client.StepUntil(() => client.OnWorld(() => ship.SceneObject.GetComponentInChildren<PlayerFamilyIcon3D>()!.familyIconRenderer!.Enabled)),
                $"{ship.Name} has no family picture");
        }
        // A monster that wandered off meanwhile is followed, the nearest again at each look.
        Assert.True(client.StepInRealTimeUntil(() =>
        {
            if (client.OnWorld(() => client.World.Scene.FindObjectsOfType<Monster>()
                .Any(m => OnScreen(m.Transform.Position) && m.GetComponentInChildren<MonsterHealthBarSprite3D>() is { fillRenderer.Enabled: true }))) return true;
            meeting = NearTheNearestMonster();
            beside = Beside(meeting);
            client.OnWorld(() => { own.movement!.Navigate(meeting, 0); return 0; });
            speaker.OnWorld(() => { Player.localPlayer!.movement!.Navigate(beside, 0); return 0; });
            return false;
        }, 60), client.OnWorld(() => $"no monster with its bar came into view: the watcher at {own.Transform.Position}, the nearest monsters at "
            + string.Join(", ", client.World.Scene.FindObjectsOfType<Monster>().OrderBy(m => Distance(m.Transform.Position, own.Transform.Position)).Take(3)
                .Select(m => $"{m.Name} {m.Transform.Position}"))));
        Assert.True(speaker.OnWorld(() => Player.localPlayer!.chat!.SubmitShipMessage(Speech)));
        Assert.True(client.StepUntil(() => client.OnWorld(() => seen.shipChatOverlay is { } o && o.SceneObject.ActiveSelf && o.label!.Text == Speech), 30),
            "the bubble did not reach the watcher");
        client.Frame(2);
        client.Shot("overhead-01-bubble-bars-pictures.png");
    }

    static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0 }, b with { Y = 0 });

    static bool OnScreen(Vector3 position)
    {
        if (Zav.Engine.Rendering.Camera.Main is not { } camera) return false;
        var point = camera.WorldToScreenPoint(position);
        var (width, height) = (Zav.Engine.Rendering.Screen.Width, Zav.Engine.Rendering.Screen.Height);
        // Clear of the status panel, the minimap, the chat and the skill bar.
        return point.Z > 0 && point.X > 460 && point.X < width - 240 && point.Y > 130 && point.Y < height - 180;
    }
}
