/*
 * Maps a short name to the Run method of each benchmark, held as a delegate that takes the
 * argument array. Building the table runs no benchmark; one starts only when a caller looks up its
 * name and invokes the delegate.
 */
namespace Zav.Benchmarks;

/// <summary>The benchmarks by name; each writes its figures to the console.</summary>
public static class BenchmarkCatalog
{
    /// <summary>
    /// Keys are compared exactly, case included, so "auction" is found and "Auction" is not. With
    /// this initializer form a repeated key replaces the earlier entry without an error, so check
    /// that a new name is free before adding it. A new Run has to be callable as
    /// Action&lt;string[]&gt;, even if it ignores its arguments. The field is readonly, but the
    /// dictionary's contents can still be changed by callers.
    /// </summary>
    public static readonly Dictionary<string, Action<string[]>> All = new()
    {
        ["frame"] = FrameBenchmark.Run,
        ["net"] = NetworkBenchmark.Run,
        ["frontdoor"] = FrontDoorBenchmark.Run,
        ["nav"] = NavBenchmark.Run,
        ["navpieces"] = NavPieceBenchmark.Run,
        ["render"] = RenderBenchmark.Run,
        ["ocean"] = OceanBenchmark.Run,
        ["ui"] = UiBenchmark.Run,
        ["physics"] = PhysicsBenchmark.Run,
        ["content"] = ContentBenchmark.Run,
        ["destroy"] = DestroyBenchmark.Run,
        ["broadside"] = BroadsideBenchmark.Run,
        ["movement"] = ShipMovementBenchmark.Run,
        ["seaworld"] = SeaWorldNavBenchmark.Run,
        ["aggro"] = NpcContactBenchmark.Run,
        ["npc"] = NpcRouteBenchmark.Run,
        ["save"] = CharacterSaveBenchmark.Run,
        ["guildsave"] = GuildSaveBenchmark.Run,
        ["guildtax"] = GuildTaxBenchmark.Run,
        ["tradedoor"] = TradeDoorBenchmark.Run,
        ["ranking"] = RankingBenchmark.Run,
        ["islandsave"] = IslandSaveBenchmark.Run,
        ["chat"] = ChatBenchmark.Run,
        ["chatwindow"] = ChatWindowBenchmark.Run,
        ["inventorywindow"] = InventoryWindowBenchmark.Run,
        ["fleetwindow"] = FleetWindowBenchmark.Run,
        ["captainlist"] = CaptainListBenchmark.Run,
        ["rankingsearch"] = RankingSearchBenchmark.Run,
        ["emblem"] = EmblemBenchmark.Run,
        ["diagnostics"] = DiagnosticsBenchmark.Run,
        ["webmarket"] = WebMarketBenchmark.Run,
        ["specialmap"] = SpecialMapBenchmark.Run,
        ["routejobs"] = RouteJobBenchmark.Run,
        ["telemetry"] = TelemetryBenchmark.Run,
        ["events"] = EventPlacingBenchmark.Run,
        ["eventquests"] = EventQuestBenchmark.Run,
        ["auction"] = AuctionBenchmark.Run,
        ["companions"] = CompanionBenchmark.Run,
        ["soak"] = SoakBenchmark.Run,
        ["radar"] = RadarBenchmark.Run,
    };
}
