using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// Sunk NPC ships and monsters of the shipped content that still hold loot, seen by a client at sea
/// against the game's server on loopback: a press on the wreck as it is drawn picks it.
/// </summary>
public class WreckPickingTests : IDisposable
{
    readonly CombatHudSession combat = new();

    // Without a window the sea camera measures its screen by a target of the window's size.
    public WreckPickingTests() => Session.OnClient(() => Camera.Main!.TargetTexture = new RenderTexture(1280, 720, "wreck picking"));

    public void Dispose() => combat.Dispose();

    HudSession Session => combat.Session;

    [Theory]
    [InlineData("Stray Pirate Sloop")]
    [InlineData("Pirate Sloop")]
    [InlineData("Giant Crab")]
    [InlineData("Shark")]
    public void A_sunk_entity_with_loot_is_picked_on_its_drawn_wreck(string template)
    {
        var (server, wreck) = combat.Spawn<Monster>(template, new Vector3(3, 0, 7));
        // Under way when she sinks, as a fought ship is.
        Session.OnServer(() => server.movement!.Navigate(server.Transform.Position + new Vector3(6, 0, 6), 0));
        combat.Client.StepFor(0.6);
        Session.OnServer(() =>
        {
            server.GetComponent<MonsterInventory>()!.slots.Clear();
            Session.ServerShip!.GetComponent<Combat>()!.DealDamageAt(server, 1_000_000, 0, 0, isSkillDamage: true, 15);
            server.gold = Math.Max(server.gold, 5);
        });
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => wreck.health!.current == 0 && wreck.inventory!.HasLoot())), "the wreck holds nothing");
        // Well past the sinking look's changes.
        combat.Client.StepFor(1.5);
        var press = Session.OnClient(() => DrawnCentre(wreck));
        Assert.Equal(wreck, Session.OnClient(() => WorldTargetPicker.Pick(Camera.Main!, press, Session.Ship)));
    }

    // The middle of what the camera draws of the entity's meshes.
    static Vector2 DrawnCentre(Entity entity)
    {
        var camera = Camera.Main!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in entity.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled) continue;
            var p = camera.WorldToScreenPoint(renderer.Bounds.Center);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        Assert.True(min.X <= max.X, entity.Name + " draws nothing");
        return (min + max) / 2;
    }
}
