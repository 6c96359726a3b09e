using Zav.Engine.Core;

namespace Zav.Game.Social;

/// <summary>Serves ranking pages to players from the current snapshot; the start-up makes one when missing.</summary>
public sealed class RankingDataManager : Behaviour
{
    static readonly WorldLocal<RankingDataManager?> instance = new();

    public static RankingDataManager? Instance => instance.Value;

    protected override void Awake()
    {
        if (instance.Get(World!) == null) instance.Set(World!, this);
    }

    protected override void OnDestroy()
    {
        if (instance.Get(World!) == this) instance.Set(World!, null);
    }
}
