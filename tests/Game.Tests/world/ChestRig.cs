using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Quests;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The game's server on loopback with real clients (the quest rig), each client recording its
/// notices, the chest draws seeded, and chests of the shipped templates spawned where a test
/// wants them with the drops it gives.
/// </summary>
sealed class ChestRig : IDisposable
{
    /// <summary>Open sea of "Map Start", clear of the harbour and the shipped chests.</summary>
    public static readonly Vector3 OpenSea = new(0, 0, -60);

    public readonly QuestRig rig;
    public readonly Dictionary<World, RecordingNotices> notices = new();

    public ChestRig(int clients = 1, ulong seed = 41)
    {
        rig = new QuestRig(clients);
        RewardChest.Seed(rig.Server, seed);
        foreach (var client in rig.Clients)
        {
            var stack = new RecordingNotices();
            notices[client] = stack;
            rig.On(client, () => NotificationStacks.Registered = stack);
        }
    }

    public World Server => rig.Server;

    public World Client(int index = 0) => rig.Clients[index];

    public void Dispose() => rig.Dispose();

    public static ChestDrop Drop(RewardType type, float chance, int min = 1, int max = 1, string? item = null) => new()
    {
        rewardType = type,
        dropChance = chance,
        minAmount = min,
        maxAmount = max,
        item = item == null ? null : ScriptableItem.TryGetByName(item, out var found) ? found : throw new InvalidOperationException("no item " + item),
    };

    /// <summary>Server: a chest of the shipped template at the point with these drops, spawned.</summary>
    public RewardChest Spawn(Vector3 at, string template = "Start Key Chest", Action<RewardChest>? configure = null, params ChestDrop[] drops) => rig.On(Server, () =>
    {
        var kind = GameContent.Current.OfType<ScriptableRewardChest>().Single(c => c.name == template);
        var obj = kind.Template.Instantiate(at, Quaternion.Identity);
        var chest = obj.GetComponent<RewardChest>()!;
        chest.possibleDrops = drops.ToList();
        configure?.Invoke(chest);
        NetworkServer.For(Server).Spawn(obj);
        return chest;
    });

    /// <summary>A captain of the client with that many chest keys in the hold, waiting at the harbour.</summary>
    public Player Captain(int client = 0, int keys = 1)
    {
        var ship = rig.Captain(Client(client));
        if (keys > 0) rig.On(Server, () => Assert.True(ship.inventory!.Add(new Item(Key), keys)));
        return ship;
    }

    public static ScriptableItem Key => ScriptableItem.TryGetByName(RewardChest.DefaultKeyName, out var key) ? key : throw new InvalidOperationException("no chest key");

    public int Keys(Player ship) => rig.On(Server, () => ship.inventory!.Count(new Item(Key)));

    public void SailInto(Player ship, Vector3 point) => rig.On(Server, () => ship.movement!.Warp(point));

    /// <summary>The chest notices the client was shown, in order, with their seconds.</summary>
    public List<(string message, float duration)> ChestNotices(int client = 0) =>
        notices[Client(client)].Shown.Where(n => n.message.StartsWith("LOC:log_chest") || n.message.StartsWith("LOC:log_treasure") || n.message.StartsWith("LOC:ui_cannon_rare")).ToList();

    public bool RunUntilWithin(double seconds, Func<bool> condition) => rig.RunUntilWithin(seconds, condition);

    public void RunSeconds(double seconds) => rig.RunUntilWithin(seconds, () => false);

    public T On<T>(World world, Func<T> read) => rig.On(world, read);

    public void On(World world, Action action) => rig.On(world, action);
}
