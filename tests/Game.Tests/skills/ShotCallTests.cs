/*
 * Records what the presentation handlers are given when a server ship sends its shot and slow
 * calls to one client. The constructor installs handlers that turn a call into a line of text in a
 * shared list, the test sends five calls and compares the list, and Dispose takes the handlers out
 * again. The list is locked wherever it is touched.
 */
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Content;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.SkillTests;

/// <summary>The three shot calls reach a drawing client's presentation handlers; unknown skills and headless clients draw nothing.</summary>
[Collection(ContentCollection.Name)]
public sealed class ShotCallTests : IDisposable
{
    readonly ContentFixtureFolder content = SkillContent.Activate();
    readonly List<string> shown = [];

    public ShotCallTests()
    {
        ShotPresentation.ProjectileHandler = (skills, definition, target, ammo, synchronised, critical) =>
        {
            lock (shown) shown.Add($"{skills.World!.IsHeadless}|{definition.name}|{target.type}|{ammo}|{synchronised}|{critical}");
        };
        ShotPresentation.SlowHandler = (target, duration) =>
        {
            lock (shown) shown.Add($"{target.World!.IsHeadless}|slow|{target.type}|{duration}");
        };
    }

    /// <summary>
    /// The handlers are static, so left in place they would go on recording shots of later tests
    /// into this list.
    /// </summary>
    public void Dispose()
    {
        ShotPresentation.ProjectileHandler = null;
        ShotPresentation.SlowHandler = null;
        content.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shots_and_slows_are_shown_on_drawing_clients_only(bool headless)
    {
        var caster = SkillTemplates.NpcShip("Strike");
        var ship = SkillTemplates.Ship();
        using var rig = new EntityNetRig(1, headless, EntityTemplates.Captain, caster, ship);
        var npc = rig.Spawn<NPCShip>(caster, x: 2);
        var target = rig.Spawn<Player>(ship, x: 4);
        // The calls name their target by net id, so the client must hold both ships before
        // anything is sent.
        Assert.True(rig.RunUntil(() => rig.OnClient<Entity>(npc) != null && rig.OnClient<Entity>(target) != null));
        rig.OnServer(() =>
        {
            var skills = npc.skills!;
            skills.SendVisualProjectile("Strike", target.netId);
            skills.SendAmmoVisualProjectile("Strike", target.netId, "Iron Ball", true);
            // This call names an unknown skill and the next an unknown net id; neither may add a
            // line.
            skills.SendVisualProjectile("No Such Skill", target.netId);
            skills.SendVisualProjectile("Strike", 999_999);
            skills.SendSlowVisual(target.netId, 0.2f);
        });
        rig.RunSeconds(0.3);
        // Lines stand in sending order. The plain shot has no ammo, hence the empty field between
        // two bars.
        string[] expected = headless ? [] :
        [
            "False|Strike|Ship||True|False",
            "False|Strike|Ship|Iron Ball|False|True",
            "False|slow|Ship|0.2",
        ];
        lock (shown) Assert.Equal(expected, shown);
    }
}
