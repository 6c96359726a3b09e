using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>
/// A random world, the same for a seed whatever the server's spawn writing: objects with shared
/// and owner-only state (some longer than a one-byte length) spawned, changed, moved, hidden and
/// destroyed, ships sailing in and out of each other's sight, clients leaving and rejoining the
/// world and players handed over, with a small spawn cap so that spawns also wait in the queue.
/// Records what the server sends, frame by frame, as it leaves on the wire.
/// </summary>
internal sealed class SpawnScenario
{
    const int ClientCount = 4;

    readonly Random random;
    readonly NetRig rig;
    readonly List<SceneObject> objects = new();
    readonly List<NetworkIdentity> ships = new();

    SpawnScenario(int seed, bool host, ISpawnSender sender)
    {
        random = new Random(seed);
        rig = NetRig.Start(ClientCount, host);
        rig.Server.spawnSender = sender;
        rig.Server.spawnsPerConnectionPerFrame = 3;
    }

    /// <summary>Per frame, every packet the server sent: its destination port, delivery and bytes.</summary>
    public static List<List<string>> Record(int seed, bool host, ISpawnSender sender, int frames)
    {
        var scenario = new SpawnScenario(seed, host, sender);
        using var rig = scenario.rig;
        List<string>? frame = null;
        var serverPort = rig.ServerPort;
        rig.Hub.Drop = packet =>
        {
            if (packet.FromPort == serverPort) frame?.Add($"{packet.ToPort} {packet.Delivery} {Convert.ToHexString(packet.Bytes.Span)}");
            return false;
        };
        var recorded = new List<List<string>>();
        frame = new List<string>();
        scenario.SignIn(host);
        for (var f = 0; f < frames; f++)
        {
            rig.OnServer(scenario.Turn);
            rig.Step();
            recorded.Add(frame);
            frame = new List<string>();
        }
        return recorded;
    }

    void SignIn(bool host)
    {
        if (host) rig.OnServer(() => NetworkClient.Current.Ready());
        for (var i = 0; i < rig.clients.Count; i++) rig.OnClient(i, () => NetworkClient.Current.Ready());
        Assert.True(rig.RunUntil(() => rig.Server.connections.Values.All(c => c.isReady)));
        foreach (var connection in Connections())
            ships.Add(rig.SpawnPlayer(connection, X()));
    }

    List<NetworkConnectionToClient> Connections() => rig.Server.connections.Values.OrderBy(c => c.connectionId).ToList();

    float X() => random.Next(-250, 250);

    void Turn()
    {
        objects.RemoveAll(o => o.IsDestroyed);
        var changes = random.Next(0, 5);
        for (var i = 0; i < changes; i++) Change();
    }

    void Change()
    {
        var roll = random.Next(100);
        if (roll < 30) Spawn();
        else if (roll < 50) ChangeState();
        else if (roll < 68) Sail();
        else if (roll < 76) Destroy();
        else if (roll < 84) HideOrShow();
        else if (roll < 92) LeaveOrRejoin();
        else HandOver();
    }

    T? Pick<T>(IReadOnlyList<T> list) where T : class => list.Count == 0 ? null : list[random.Next(list.Count)];

    void Spawn()
    {
        var avatar = random.Next(2) == 0;
        var obj = (avatar ? TestAvatarTemplate.Avatar : TestTemplates.Monster).Instantiate(new Vector3(X(), 0, random.Next(-40, 40)), Quaternion.Identity);
        Fill(obj);
        var owner = random.Next(3) == 0 ? null : Pick(Connections());
        Assert.True(rig.Server.Spawn(obj, owner));
        objects.Add(obj);
        // Changed again after it went out: a later onlooker gets the state of then.
        if (random.Next(3) == 0) Fill(obj);
    }

    void Fill(SceneObject obj)
    {
        obj.GetComponent<TestEntity>()!.gold.Value = random.Next(1_000_000);
        if (obj.GetComponent<TestOwnerSecret>() is { } secret) secret.secret.Value = random.Next(1_000);
        if (obj.GetComponent<TestLoot>() is { } loot)
        {
            var items = random.Next(0, 3) == 0 ? 120 : random.Next(0, 8);
            for (var i = 0; i < items; i++) loot.loot.Add(random.Next(100_000, 10_000_000));
        }
        if (obj.GetComponent<TestCustomPayload>() is { } custom) custom.speed = random.Next(100);
    }

    void ChangeState()
    {
        if (Pick(objects) is { IsDestroyed: false } obj) Fill(obj);
    }

    void Sail()
    {
        var ship = Pick(ships);
        if (ship is { IsDestroyed: false }) ship.Transform.Position = new Vector3(X(), 0, 0);
        if (Pick(objects) is { IsDestroyed: false } obj) obj.Transform.Position = new Vector3(X(), 0, random.Next(-40, 40));
    }

    void Destroy()
    {
        if (Pick(objects) is { IsDestroyed: false } obj) rig.Server.Destroy(obj);
    }

    void HideOrShow()
    {
        if (Pick(objects)?.GetComponent<NetworkIdentity>() is not { isServer: true } identity) return;
        if (identity.visibility == Visibility.ForceHidden) rig.Server.Show(identity);
        else if (random.Next(2) == 0) rig.Server.Hide(identity);
        else rig.Server.SetVisibility(identity, Visibility.ForceShown);
    }

    void LeaveOrRejoin()
    {
        if (Pick(Connections()) is not { } connection) return;
        if (connection.isReady) rig.Server.SetClientNotReady(connection);
        else rig.Server.SetClientReady(connection);
    }

    void HandOver()
    {
        if (Pick(Connections()) is not { isReady: true } connection) return;
        if (connection.identity != null) rig.Server.RemovePlayerForConnection(connection, destroyObject: random.Next(2) == 0);
        else if (random.Next(2) == 0 && Pick(objects.Where(Unowned).ToList()) is { } spawned)
        {
            // Already seen by others, who keep it; the new owner gets it again with its owner flags.
            Assert.True(rig.Server.AddPlayerForConnection(connection, spawned));
            ships.Add(spawned.GetComponent<NetworkIdentity>()!);
        }
        else
        {
            var ship = TestTemplates.Ship.Instantiate(new Vector3(X(), 0, 0), Quaternion.Identity);
            Assert.True(rig.Server.AddPlayerForConnection(connection, ship));
            ships.Add(ship.GetComponent<NetworkIdentity>()!);
        }
    }

    static bool Unowned(SceneObject obj) => obj is { IsDestroyed: false } && obj.GetComponent<NetworkIdentity>() is { isServer: true, connectionToClient: null };
}
