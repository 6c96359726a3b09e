using Zav.Engine.Core;

namespace Zav.Engine.Tests.Core;

public class WorldIsolationTests
{
    static readonly WorldLocal<string?> singleton = new();
    static readonly WorldLocal<List<int>> registry = new(() => new List<int>());

    sealed class RegistersItself : Behaviour
    {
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
            Assert.Same(world, World.Current);
        }
        Assert.Null(World.CurrentOrNull);
    }
}
