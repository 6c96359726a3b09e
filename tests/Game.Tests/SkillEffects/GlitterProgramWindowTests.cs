using Zav.Engine.UI;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// A newcomer under Xvfb against the `--server` program sails out to the start waters' floating
/// key chest and glitters, clicks the sea beside a glitter, sails onto it and collects it, and the
/// daily glitter quest counts it. Kept as "glitter-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class GlitterProgramWindowTests : IDisposable
{
    const string GlitterDaily = "NAV26-L01-GlitterDaily";
    // From the centre of "Map Start": east of a shipped key chest, so the chest shows left of the ship, and
    // north of two glitters.
    static readonly Vector3 KeyChestView = new(52, 0, 36);
    static readonly Vector3 GlitterView = new(35, 0, -32);
    // A glitter's trigger reaches 4 units round it; the hull reaches further still.
    const float OutOfReach = 9;

    readonly string root = Path.Combine(Path.GetTempPath(), "zav-glitter-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    static Vector3 Centre(ClientScreenRig client) => client.OnWorld(() =>
        client.World.Scene.FindObjectsOfType<Map>().First(m => m.Name == "Map Start").CentrePoint());

    static Vector3 Ship(ClientScreenRig client) => client.OnWorld(() => Player.localPlayer!.Transform.Position);

    static void SailTo(ClientScreenRig client, Vector3 point, string what) =>
        Assert.True(client.StepInRealTimeUntil(() =>
        {
            client.OnWorld(() => { Player.localPlayer!.movement!.Navigate(point, 0); return 0; });
            return Vector3.Distance(Ship(client) with { Y = 0 }, point with { Y = 0 }) < 2;
        }, 90), $"the ship never reached {what}: at {Ship(client)}");

    static void Settle(ClientScreenRig client) =>
        client.StepUntil(() => Vector3.Distance(SeaViewWindowTests.CameraAt(client), SeaViewWindowTests.FollowPoint(client)) < 0.05f, 20);

    static int Progress(ClientScreenRig client) => client.OnWorld(() =>
    {
        var quests = Player.localPlayer!.quests!;
        var index = quests.GetIndexByName(GlitterDaily);
        return index < 0 ? -1 : quests.quests[index].progress;
    });

    [DisplayFact]
    public void A_click_beside_a_glitter_sails_onto_it_and_the_daily_glitter_quest_counts_it()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        var input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        SailOutAsNewcomer(client, "Parlak", ReconnectAtSeaTests.Password);
        client.OnWorld(() => { Player.localPlayer!.quests!.RequestAcceptQuestDirect(GlitterDaily); return 0; });
        Assert.True(client.StepUntil(() => Progress(client) == 0, 20), "the glitter daily was not taken");

        var centre = Centre(client);
        SailTo(client, centre + KeyChestView, "the key chest");
        Settle(client);
        var floating = client.OnWorld(() => client.World.Scene.FindObjectsOfType<SeaCollectibleVisual>()
            .Where(v => v.GetComponent<GlittersVisual>() == null && v.floatingModel != null)
            .OrderBy(v => Vector3.Distance(v.Transform.Position, Player.localPlayer!.Transform.Position)).FirstOrDefault());
        Assert.NotNull(floating);
        Assert.True(client.StepUntil(() => client.OnWorld(() => floating.floatingModel!.LocalPosition != floating.restPosition), 5), "the chest does not float");
        client.Shot("glitter-01-floating-key-chest.png");

        SailTo(client, centre + GlitterView, "the glitters");
        // The glitters lie where the sea put them, and show once the server has sent them: wait for
        // one, then sail on to stop south of the nearest, so it is in view but out of reach; a stop
        // within its trigger would collect and hide it before the click.
        Assert.True(client.StepUntil(() => client.OnWorld(() => GlittersVisual.Active.Count(g => !g.chest!.isHidden)) > 0, 30), "no glitter was sent to the ship");
        var nearest = client.OnWorld(() => GlittersVisual.Active.Where(g => !g.chest!.isHidden)
            .OrderBy(g => Vector3.Distance(g.Transform.Position, Player.localPlayer!.Transform.Position)).Select(g => g.Transform.Position).First());
        SailTo(client, nearest - new Vector3(0, 0, OutOfReach), "beside a glitter");
        Settle(client);
        // Beside a glitter, on open sea: within a finger's width but not on it, nor under a HUD panel.
        var screenSize = client.OnWorld(() => UiSystem.Of(client.World).ScreenSize);
        bool OnScreen(Vector2 point) => point.X > 8 && point.Y > 8 && point.X < screenSize.X - 8 && point.Y < screenSize.Y - 8;
        static Vector2 Beside(Vector3 at)
        {
            var screen = Camera.Main!.WorldToScreenPoint(at);
            return new Vector2(screen.X + 26, screen.Y - 14);
        }
        var glitter = client.OnWorld(() => GlittersVisual.Active.Where(g => !g.chest!.isHidden)
            .OrderBy(g => Vector3.Distance(g.Transform.Position, Player.localPlayer!.Transform.Position))
            .FirstOrDefault(g => Camera.Main!.WorldToScreenPoint(g.Transform.Position).Z > 0 && OnScreen(Beside(g.Transform.Position))
                && !UiSystem.Of(client.World).IsPointerOverUI(Beside(g.Transform.Position))));
        Assert.True(glitter != null, "no glitter lies on open sea in view");
        var target = client.OnWorld(() => glitter!.Transform.Position);
        var counted = Progress(client);
        client.Frame(10);
        client.Shot("glitter-02-glitters-at-sea.png");

        input.MousePosition = client.OnWorld(() => Beside(target));
        client.Frame();
        input.Press(KeyCode.Mouse0);
        client.Frame();
        input.Release(KeyCode.Mouse0);
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => Player.localPlayer!.movement!.IsMoving()), 5), "the click did not sail the ship");
        client.Shot("glitter-03-sailing-to-the-glitter.png");

        // On its glow: the sea's path may end a little short of a glitter beside a coast, and the chest opens on its trigger.
        Assert.True(client.StepInRealTimeUntil(() => Vector3.Distance(Ship(client) with { Y = 0 }, target with { Y = 0 }) < GlitterTapPicker.WorldRadius, 30),
            $"the ship stopped at {Ship(client)}, not on the glitter at {target}");
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => glitter.chest!.isHidden), 20), "the glitter was not collected");
        Assert.True(client.StepUntil(() => client.OnWorld(() => client.World.Scene.AllObjects().Any(o => o.Name.StartsWith(CollectibleLooks.PickupEffectName, StringComparison.Ordinal))), 2),
            "no pickup burst over the glitter");
        client.Frame(10);
        client.Shot("glitter-04-collected-with-its-burst.png");
        Assert.True(client.StepInRealTimeUntil(() => Progress(client) == counted + 1, 20), "the glitter was not counted");
    }
}
