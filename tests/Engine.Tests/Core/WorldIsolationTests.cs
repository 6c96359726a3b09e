/*
 * Checks that state held in static WorldLocal fields belongs to a world and not to the process.
 * The tests write through Value inside an entered scope, or through Set with a named world, and
 * read back with Get from outside. Other checks cover how nested Enter scopes restore the current
 * world and that repeated writes of a value type do not allocate.
 */
using Zav.Engine.Core;
using Zav.Tests.Support;

namespace Zav.Engine.Tests.Core;

public class WorldIsolationTests
{
    static readonly WorldLocal<string?> singleton = new();
    static readonly WorldLocal<List<int>> registry = new(() => new List<int>());
    static readonly WorldLocal<int> frameNumber = new();
    static readonly WorldLocal<double> startedAt = new(() => 42.5);

    sealed class RegistersItself : Behaviour
    {
        /// <summary>
        /// Value resolves to the world being ticked, so each update adds one entry to that world's
        /// list.
        /// </summary>
        protected internal override void Update() => registry.Value.Add(1);
    }

    [Fact]
    public void Two_worlds_in_one_process_keep_separate_singletons_and_registries()
    {
        var server = TestWorld.Create("server");
        var client = TestWorld.Create("client");
        using (server.Enter())
        {
            singleton.Value = "server database";
            new SceneObject("s").AddComponent<RegistersItself>();
        }
        using (client.Enter()) singleton.Value = "client cache";

        // Run outside any entered scope, so the tick itself must make its world current: three
        // server frames give three entries, and the client, without the component, none.
        server.RunFrames(3);
        client.RunFrames(1);

        Assert.Equal("server database", singleton.Get(server));
        Assert.Equal("client cache", singleton.Get(client));
        Assert.Equal(3, registry.Get(server).Count);
        Assert.Empty(registry.Get(client));
    }

    [Fact]
    public void Outside_a_tick_or_an_entered_scope_there_is_no_current_world()
    {
        Assert.Null(World.CurrentOrNull);
        var e = Assert.Throws<InvalidOperationException>(() => _ = World.Current);
        Assert.StartsWith("[World]", e.Message);

        var world = TestWorld.Create();
        using (world.Enter())
        {
            var inner = TestWorld.Create("inner");
            using (inner.Enter()) Assert.Same(inner, World.Current);
            // Disposing the inner scope brings back the outer world and does not clear the current
            // one.
            Assert.Same(world, World.Current);
        }
        Assert.Null(World.CurrentOrNull);
    }

    [Fact]
    public void A_value_type_is_kept_per_world_and_written_in_place()
    {
        var server = TestWorld.Create("server");
        var client = TestWorld.Create("client");

        // A world not yet written to reads the type's default, or the factory's value where one
        // was given.
        Assert.Equal(0, frameNumber.Get(server));
        Assert.Equal(42.5, startedAt.Get(client));
        frameNumber.Set(server, 7);
        startedAt.Set(client, 0);
        Assert.Equal(7, frameNumber.Get(server));
        Assert.Equal(0, frameNumber.Get(client));
        // Set to the type's default, the factory's value does not come back.
        Assert.Equal(0, startedAt.Get(client));
        Assert.Equal(42.5, startedAt.Get(server));

        // Every entity writes the frame number every frame: after the first write it allocates nothing.
        Assert.Equal(0, AllocationProbe.LeastBytes(() =>
        {
            for (var i = 0; i < 1000; i++) frameNumber.Set(server, i);
        }));
        Assert.Equal(999, frameNumber.Get(server));
    }
}
