/*
 * Instantiates a starter ship and a shark on a server without a screen, then reads the suppression
 * counts and the bars themselves. Both must exist before the snapshot is taken, because the counts
 * come from their components.
 */
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.UI;

namespace Zav.Game.Tests.ServerOps;

/// <summary>A captain's ship and a monster on a server without a screen: their overhead pieces stand down, counted by type, and no bubble is built.</summary>
public sealed class HeadlessOverheadTests : IDisposable
{
    readonly DiagnosticsServer server = new(listen: false);

    public void Dispose() => server.Dispose();

    [Fact]
    public void The_ships_bar_pictures_and_billboard_and_the_monsters_bar_are_suppressed_and_draw_nothing()
    {
        var ship = server.On(() => PlayerClassTemplates.Starter!.Instantiate().GetComponent<Player>()!);
        var monster = server.On(() => Zav.Game.Model.GameContent.Load<Zav.Game.MovementSystems.ScriptableMonster>("Monsters/Shark")!.Template.Instantiate());
        var rows = server.On(() => HeadlessVisuals.Snapshot().ToDictionary(r => r.component, r => r.suppressedInstances));
        // A type absent from the snapshot reads as 0, so it fails as a wrong count instead of a
        // missing key.
        foreach (var type in new[] { nameof(PlayerHealthBarSprite3D), nameof(PlayerFamilyIcon3D), nameof(PlayerRankIcon3D), nameof(AlwaysFaceCamera), nameof(SkillEffects.MonsterHealthBarSprite3D) })
            Assert.Equal(1, rows.GetValueOrDefault(type));
        // Passing true includes inactive children, so bars on switched-off objects are counted
        // too; ship and monster together have four.
        var bars = server.On(() => ship.SceneObject.GetComponentsInChildren<Engine.Rendering.WorldBar>(true).Concat(monster.GetComponentsInChildren<Engine.Rendering.WorldBar>(true)).ToArray());
        Assert.Equal(4, bars.Length);
        Assert.All(bars, bar => Assert.False(bar.Enabled));
        Assert.Null(server.On(() => ShipChatOverlay.Create(ship)));
    }
}
