using Zav.Engine.Content;
using Zav.Game.Model;

namespace Zav.Game.Economy;

/// <summary>The auction house's settings at "Settings/AuctionSettings": the round length, the least bid and the offer list.</summary>
public sealed class AuctionSettings : Asset
{
    public const string ResourcePath = "Settings/AuctionSettings";

    public int auctionDurationMinutes = 60;
    public long minimumBid = 1000;
    public List<ScriptableItemAndAmount> defaultAuctionItems = [];

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (auctionDurationMinutes < 1) context.Warning(nameof(auctionDurationMinutes), "is below 1 minute; a round ends at once");
        if (minimumBid < 1) context.Warning(nameof(minimumBid), "is below 1 gold");
    }
}
