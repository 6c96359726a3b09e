using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Water;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The coast glints in a sea of their own: the points a shore band gives, one glint per 0.85 s at
/// a point the camera sees, none when no point is in view, one component however many scenes
/// load, nothing without the template and nothing on a server.
/// </summary>
public sealed class IslandShoreAccentsTests : IDisposable
{
    readonly World world = new(new WorldOptions { Preferences = Preferences.InMemory() });
    readonly World.Scope scope;

    public IslandShoreAccentsTests()
    {
        scope = world.Enter();
        IslandShoreAccents.ResetState();
    }

    public void Dispose()
    {
        IslandShoreAccents.RegisterTemplate();
        scope.Dispose();
    }

    /// <summary>A band of that many vertices along a straight coast at z 0, the coast row at y 0; alpha 0.1 on the named vertices.</summary>
    static MeshRenderer Shore(int vertexCount, params int[] faded)
    {
        var vertices = Enumerable.Range(0, vertexCount).Select(i => new Vector3(i % 100, 0, 0)).ToArray();
        var colours = Enumerable.Range(0, vertexCount).Select(i => new Color(1, 1, 1, faded.Contains(i) ? 0.1f : 1)).ToArray();
        var shore = new SceneObject(IslandShoreMeshes.ObjectName);
        var renderer = shore.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh { Vertices = vertices, Colors = colours };
        renderer.Material = Material.Load(IslandShoreMeshes.MaterialPath);
        return renderer;
    }

    static Camera CameraLooking(Vector3 from, Vector3 at)
    {
        var camera = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = from;
        camera.Transform.LookAt(at);
        return camera;
    }

    [Fact]
    public void A_band_gives_every_eighth_vertex_of_its_coast_row_raised_and_not_the_faded_ones()
    {
        var shore = Shore(500, 208);
        shore.Transform.Position = new Vector3(0, 2, 0);
        Shore(499);
        IslandShoreAccents.Install();
        var accents = IslandShoreAccents.Instance!;
        var expected = Enumerable.Range(0, 13).Select(k => 200 + 8 * k).Where(i => i != 208).Select(i => new Vector3(i % 100, 2.06f, 0));
        Assert.Equal(expected, accents.coastPoints);
        Assert.Equal(12, accents.RebuildCoastPoints());
    }

    // Copies of the template do not share its random picks: a world's glints (another test's client
    // among them, stepped on another thread) draw from their own sequence.
    [Fact]
    public void Two_copies_of_the_template_pick_their_glints_from_sequences_of_their_own()
    {
        Shore(500);
        CameraLooking(new Vector3(0, 30, -40), new Vector3(0, 0, 0));
        var template = ObjectTemplates.Find(IslandShoreAccents.TemplateName)!;
        var first = template.Instantiate().GetComponent<IslandShoreAccents>()!;
        var second = template.Instantiate().GetComponent<IslandShoreAccents>()!;
        Assert.True(first.Tick(0));
        Assert.True(second.Tick(0));
        Assert.Equal(first.glints!.GetParticle(0).Position, second.glints!.GetParticle(0).Position);
    }

    [Fact]
    public void One_glint_every_interval_at_a_point_in_view_and_none_when_no_point_is()
    {
        Shore(500);
        var camera = CameraLooking(new Vector3(0, 30, -40), new Vector3(0, 0, 0));
        IslandShoreAccents.Install();
        var accents = IslandShoreAccents.Instance!;
        var glints = accents.glints!;
        // Only the points near the camera's axis are in view: at most 96 tries find one of them.
        Assert.True(accents.Tick(0));
        Assert.Equal(1, glints.ParticleCount);
        Assert.False(accents.Tick(0.5));
        Assert.True(accents.Tick(0.85));
        Assert.Equal(2, glints.ParticleCount);

        camera.Transform.LookAt(new Vector3(0, 30, -200));
        Assert.False(accents.Tick(2));
        Assert.Equal(2.85, accents.nextGlint, 3);
        Assert.Equal(2, glints.ParticleCount);
    }

    [Fact]
    public void A_second_install_adds_no_component_and_no_points()
    {
        Shore(500);
        IslandShoreAccents.Install();
        var first = IslandShoreAccents.Instance!;
        Shore(500);
        IslandShoreAccents.Install();
        Assert.Same(first, IslandShoreAccents.Instance);
        Assert.Equal(13, first.coastPoints.Count);
        Assert.Single(world.Scene.FindObjectsOfType<IslandShoreAccents>());
    }

    [Fact]
    public void Without_the_template_nothing_is_made_and_nothing_said()
    {
        Shore(500);
        ObjectTemplates.Unregister(IslandShoreAccents.TemplateName);
        IslandShoreAccents.Install();
        Assert.Null(IslandShoreAccents.Instance);
        Assert.Empty(world.Scene.FindObjectsOfType<IslandShoreAccents>());
    }
}

/// <summary>The shipped sea on a client has one glint component with points along its island bands; the server none.</summary>
public sealed class IslandShoreAccentsSessionTests(WaterSeaSession sea) : IClassFixture<WaterSeaSession>
{
    [Fact]
    public void The_client_glints_along_its_islands_and_the_server_builds_no_band() 
    {
        var (components, points, bands) = sea.Session.OnClient(() =>
        {
            var all = World.Current.Scene.FindObjectsOfType<IslandShoreAccents>();
            return (all.Length, all.FirstOrDefault()?.coastPoints.Count ?? 0, World.Current.Scene.FindObjectsOfType<MeshRenderer>().Count(IslandShoreAccents.IsShore));
        });
        Assert.Equal(1, components);
        Assert.True(bands > 0);
        Assert.True(points > 0);
        Assert.Equal(0, sea.Session.OnServer(() => World.Current.Scene.FindObjectsOfType<MeshRenderer>().Count(r => r.Name == IslandShoreMeshes.ObjectName)));
        Assert.Empty(sea.Session.OnServer(() => World.Current.Scene.FindObjectsOfType<IslandShoreAccents>(includeInactive: true)));
    }
}
