using Zav.Engine.Networking;
using Zav.Game.Players;

namespace Zav.Game.Economy;

/// <summary>The captain's premium balance (shown to players as pearls), kept by the server and loaded and saved with the captain.</summary>
public class PlayerItemMall : NetworkBehaviour
{
    public Player? player;

    [SyncOrder(1)] readonly SyncVar<long> coinsValue = new();

    public long coins
    {
        get => coinsValue.Value;
        set => coinsValue.Value = value;
    }

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
    }
}
