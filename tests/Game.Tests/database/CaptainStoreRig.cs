using SQLite;
using Zav.Engine.Networking;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Database;

/// <summary>
/// A started, ready server of the world scene on a manual clock with a real "Database.sqlite", on
/// the tests' own sea, and the store's captain operations run inside its world.
/// </summary>
sealed class CaptainStoreRig : IDisposable
{
    /// <param name="dataPath">A data folder to reuse (a restart); none gives the rig its own.</param>
    public CaptainStoreRig(bool startPositions = true, string? dataPath = null)
    {
        Server = new StoreTestWorld(dataPath);
        Server.LoadWorldScene();
        // No client joins: the server listens on a memory wire of its own rather than a socket.
        On(() => Manager.transportFactory = new MemoryTransportHub().CreateTransport);
        Assert.True(GameWorlds.StartServer(Server.World, port: 0));
        Server.RunSeconds(2);
        Assert.True(Manager.serverSystemsReady, "the server did not get ready");
        On(() => TestSea.Install(Manager, startPositions));
    }

    public StoreTestWorld Server { get; }

    public NetworkManagerMMO Manager => On(() => NetworkManagerMMO.singleton!);
    public Game.Database.Database Store => On(() => Game.Database.Database.singleton!);
    public SQLiteConnection Db => Store.connection!;

    public void On(Action action)
    {
        using (Server.World.Enter()) action();
    }

    public T On<T>(Func<T> read)
    {
        using (Server.World.Enter()) return read();
    }

    /// <summary>A new captain of the account's name as the lobby makes it, not yet saved.</summary>
    public Player NewCaptain(string name, int family = 1) =>
        On(() => Manager.CreateCharacter(Manager.playerClasses[0], name, name, family) ?? throw new InvalidOperationException("no start position"));

    public void Save(Player player, bool online = false) => On(() => Store.CharacterSave(player, online, useTransaction: true));

    public Player? Load(string name, bool preview = false) => On(() => Store.CharacterLoad(name, Manager.playerClasses, preview));

    /// <summary>A new captain saved and its object destroyed, as the lobby's creation does.</summary>
    public void SaveNew(string name) => SaveAndRemove(NewCaptain(name));

    /// <summary>Saves the captain and takes its ship out of the world, as a logout does.</summary>
    public void SaveAndRemove(Player player)
    {
        Save(player);
        On(() => Zav.Engine.Core.EngineObject.DestroyImmediate(player.SceneObject));
    }

    /// <summary>An hour of game time and of the UTC clock passes.</summary>
    public void HourPasses() => Server.World.RunFrames(60, 60);

    public void Dispose() => Server.Dispose();
}
