/*
 * Checks that HeadlessVisuals disables a component on a headless server and counts it under its
 * type's name, while the same code on a client leaves it enabled and uncounted. Billboard
 * suppresses and forgets itself from its own callbacks, whereas Glint is touched only when a test
 * passes it in, so the two show the automatic and the direct route. Server steps run through
 * DiagnosticsServer.On. Client steps need a world of their own, entered for the calls and quit
 * after it has been left.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Ops;
using Zav.Game.Server;

namespace Zav.Game.Tests.ServerOps;

/// <summary>Visual components standing down on a headless server and counted by type; a client keeps them.</summary>
public sealed class HeadlessVisualsTests : IDisposable
{
    /// <summary>
    /// Suppressing in OnEnable as well as in Awake is what turns a later Enabled = true back to
    /// false. Forget in OnDestroy takes the instance out of the count again.
    /// </summary>
    sealed class Billboard : Behaviour
    {
        protected override void Awake() => HeadlessVisuals.Suppress(this);
        protected override void OnEnable() => HeadlessVisuals.Suppress(this);
        protected override void OnDestroy() => HeadlessVisuals.Forget(this);
    }

    sealed class Glint : Behaviour;

    readonly DiagnosticsServer server = new(listen: false);

    public void Dispose() => server.Dispose();

    Billboard Make() => server.On(() => new SceneObject("Billboard").AddComponent<Billboard>());

    (string, int)[] Rows() => server.On(() => HeadlessVisuals.Snapshot().Select(r => (r.component, r.suppressedInstances)).ToArray());

    [Fact]
    public void One_type_is_one_row_that_follows_its_components_from_creation_to_destruction()
    {
        var first = Make();
        Assert.False(first.Enabled);
        Assert.Equal([("Billboard", 1)], Rows());
        // Enabling runs OnEnable, which suppresses the component once more. The row stays at 1
        // because instances are counted, not calls to Suppress.
        server.On(() => first.Enabled = true);
        Assert.False(first.Enabled);
        Assert.Equal([("Billboard", 1)], Rows());

        var second = Make();
        var glint = server.On(() => new SceneObject("Glint").AddComponent<Glint>());
        Assert.True(server.On(() => HeadlessVisuals.Suppress(glint)));
        Assert.Equal([("Billboard", 2), ("Glint", 1)], Rows());
        Assert.Equal(3, server.On(() => HeadlessVisuals.SuppressedInstances));

        // Destruction reaches Forget through OnDestroy: the Billboard row goes from 2 to 1, and
        // with the second destruction it disappears instead of staying at 0.
        server.On(() => EngineObject.DestroyImmediate(first.SceneObject));
        Assert.Equal([("Billboard", 1), ("Glint", 1)], Rows());
        server.On(() => EngineObject.DestroyImmediate(second.SceneObject));
        Assert.Equal([("Glint", 1)], Rows());
    }

    [Fact]
    public void Forgetting_a_component_never_suppressed_changes_nothing()
    {
        Make();
        var other = server.On(() => new SceneObject("Glint").AddComponent<Glint>());
        // This Glint was never counted, so forgetting it must neither lower the Billboard row nor
        // add a row of its own.
        server.On(() => HeadlessVisuals.Forget(other));
        Assert.Equal([("Billboard", 1)], Rows());
        Assert.True(other.Enabled);
    }

    public static TheoryData<Type> GameVisuals => new() { typeof(Game.Worlds.CaptureObjectInteractable), typeof(Game.SkillEffects.SeaCollectibleVisual), typeof(Game.SkillEffects.GlittersVisual) };

    [Theory]
    [MemberData(nameof(GameVisuals))]
    public void The_game_s_visual_components_stand_down_on_the_server_only(Type type)
    {
        var onServer = server.On(() => (Behaviour)new SceneObject("Visual").AddComponent(type));
        Assert.False(onServer.Enabled);
        Assert.Equal([(type.Name, 1)], Rows());
        server.On(() => EngineObject.DestroyImmediate(onServer.SceneObject));
        Assert.Empty(Rows());

        // The same type is now added in a client's world, where its own start-up code must leave
        // it enabled.
        var client = GameWorlds.CreateClient(new WorldOptions { Name = "visuals-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using (client.Enter())
        {
            var onClient = (Behaviour)new SceneObject("Visual").AddComponent(type);
            Assert.True(onClient.Enabled);
            Assert.Empty(HeadlessVisuals.Snapshot());
        }
        client.Quit();
    }

    [Fact]
    public void On_a_client_nothing_is_suppressed()
    {
        var client = GameWorlds.CreateClient(new WorldOptions { Name = "visuals-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using (client.Enter())
        {
            var glint = new SceneObject("Glint").AddComponent<Glint>();
            // Suppress answers false when it did nothing, so a caller can tell that the component
            // is still enabled.
            Assert.False(HeadlessVisuals.Suppress(glint));
            Assert.True(glint.Enabled);
            Assert.Empty(HeadlessVisuals.Snapshot());
            Assert.Equal(0, HeadlessVisuals.SuppressedInstances);
        }
        client.Quit();
    }
}
