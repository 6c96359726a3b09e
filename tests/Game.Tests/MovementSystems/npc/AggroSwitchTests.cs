/*
 * Checks two options read from the command line: one turns the contact census off, the other lets
 * map grounds touch the aggro sphere. Each option is read in a reset call, so the tests override
 * the command line just around that call and then work with the remembered setting. The setting
 * for map grounds is static, which is why it is reset after each test.
 */
using System.Numerics;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Npc;

/// <summary>The command-line switches of the aggro contacts.</summary>
[Collection(CommandLineCollection.Name)]
public sealed class AggroSwitchTests : IDisposable
{
    /// <summary>
    /// Runs after the override has ended, so the filter goes back to the real command line and
    /// later tests do not inherit the option.
    /// </summary>
    public void Dispose() => AggroArea.ResetTerrainContactFilter();

    [Fact]
    public void With_the_no_diagnostics_option_the_report_stays_disabled_and_empty()
    {
        using var t = new Entities.EntityTestWorld();
        using var scope = t.World.Enter();
        var diagnostics = AggroContactDiagnostics.Of(t.World);
        using (CommandLine.Override(AggroContactDiagnostics.DisableFlag)) diagnostics.Reset();
        diagnostics.Record(null, new SceneObject("Drift").AddComponent<SphereCollider>(), true, true);
        // 130 is past the 120 s start, so an enabled census would have opened its window here.
        var report = diagnostics.Snapshot(130);
        Assert.Equal((false, false, false, 0L, 0), (report.enabled, report.capturing, report.complete, report.calls, report.groups.Length));
    }

    // A dedicated server keeps its map grounds on "Terrain"; a client's radar moves them to "TerrainMinimap".
    [Theory]
    [InlineData(MapLayerNames.Terrain, false, false)]
    [InlineData(MapLayerNames.Terrain, true, true)]
    [InlineData(MapLayerNames.TerrainMinimap, false, false)]
    [InlineData(MapLayerNames.TerrainMinimap, true, true)]
    public void Contacts_with_a_map_ground_reach_the_sphere_only_with_the_keep_option(string groundLayer, bool keepOption, bool touches)
    {
        // Has to come before the rig, so that the monster's sphere is set up with the filter under
        // test.
        using (CommandLine.Override(keepOption ? [AggroArea.KeepTerrainContactsFlag] : [])) AggroArea.ResetTerrainContactFilter();
        using var rig = new NpcRig();
        var monster = rig.Spawn<Monster>("NpcTest Biter", new Vector3(100, 0, 100));
        rig.Advance(0.1);
        var layer = Zav.Engine.Core.Layers.NameToLayer(groundLayer);
        rig.OnServer(() =>
        {
            var sphere = monster.aggroSphere!;
            // Without the option the ground's layer bit is in the sphere's exclude mask, and the
            // override priority is raised to 1.
            Assert.Equal(!keepOption, (sphere.ExcludeLayers & (1 << layer)) != 0);
            Assert.Equal(keepOption ? 0 : 1, sphere.LayerOverridePriority);
            var ground = new SceneObject("Map ground") { Layer = layer };
            ground.Transform.Position = new Vector3(104, 0, 100);
            ground.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            // Opens the census before the physics steps, so that a contact with the ground 4 units
            // from the monster would be counted.
            AggroContactDiagnostics.Of(rig.Server).Snapshot(AggroContactDiagnostics.StartAfterSeconds);
        });
        rig.Advance(1);
        var report = rig.OnServer(() => AggroContactDiagnostics.Of(rig.Server).Snapshot(AggroContactDiagnostics.StartAfterSeconds + 1));
        Assert.Equal(touches, report.calls > 0);
    }
}
