using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Social;

/// <summary>
/// A captain's tier and pirate family, synchronised to every client that sees the ship (the
/// ranking window reads the own captain's, the rank picture over ships every ship's). Only the
/// server writes them: the character load, every ranking rebuild and, for a game master, a check
/// once a second that gives him back the top tier whatever wrote last.
/// </summary>
public sealed class PlayerRanked : NetworkBehaviour
{
    const double GameMasterCheckSeconds = 1;
    // Written at every character load, which a captain relogging in a loop repeats.
    static readonly WorldLocal<RateLimitedLog> familyLines = new(() => new RateLimitedLog());

    [SyncOrder(1)] readonly SyncVar<int> rankNumberValue = new();
    [SyncOrder(2)] readonly SyncVar<string> rankNameValue = new("");
    [SyncOrder(3)] readonly SyncVar<int> familyNumberValue = new();
    [SyncOrder(4)] readonly SyncVar<string> familyNameValue = new("");

    /// <summary>The ship this component belongs to, set on the template.</summary>
    public Player? player;
    /// <summary>Server: the unscaled time of the next game-master check.</summary>
    double nextGameMasterRankCheck;

    /// <summary>The tier, 1 to 20; 0 until the server sets it.</summary>
    public int rankNumber { get => rankNumberValue.Value; set { if (ServerWrites(nameof(rankNumber))) rankNumberValue.Value = value; } }
    public string rankName { get => rankNameValue.Value; set { if (ServerWrites(nameof(rankName))) rankNameValue.Value = value ?? ""; } }
    /// <summary>The pirate family; 0 until the server sets it.</summary>
    public int familyNumber { get => familyNumberValue.Value; set { if (ServerWrites(nameof(familyNumber))) familyNumberValue.Value = value; } }
    public string familyName { get => familyNameValue.Value; set { if (ServerWrites(nameof(familyName))) familyNameValue.Value = value ?? ""; } }

    bool ServerWrites(string variable) => ServerOnly.Check(this, "Setting " + variable);

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
    }

    protected override void Update()
    {
        if (!isServer) return;
        var now = GameTime.UnscaledTime;
        if (now < nextGameMasterRankCheck) return;
        nextGameMasterRankCheck = now + GameMasterCheckSeconds;
        if (player is { isGameMaster: true }) RankingSnapshot.ApplyGameMasterRank(this);
    }

    /// <summary>Server: takes the family's number and name from its asset; without the asset nothing changes and a warning says so.</summary>
    public void UpdateFamilyData(int newFamilyNumber)
    {
        if (!ServerOnly.Check(this, nameof(UpdateFamilyData))) return;
        var scene = Ranked.Find();
        if (scene?.pirateFamilyDataList == null)
        {
            Log.Warning("[PlayerRanked] Ranked scripti veya pirateFamilyDataList bulunamadı!");
            return;
        }
        var family = scene.FindFamily(newFamilyNumber);
        if (family == null)
        {
            Log.Warning($"[PlayerRanked] FamilyNumber {newFamilyNumber} için PirateFamilyData bulunamadı!");
            return;
        }
        familyNumber = newFamilyNumber;
        familyName = family.familyName;
        familyLines.Value.Write(LogLevel.Info, "family " + (player != null ? player.Name : Name), $"[PlayerRanked] Family bilgileri güncellendi: {family.familyName} (#{newFamilyNumber})", GameTime.RealtimeSinceStartup);
    }

    /// <summary>
    /// The points the ranking window shows as the captain's current ones: ship points and the
    /// experience within the current level, not the total the server ranks by.
    /// </summary>
    public double CalculateScore()
    {
        if (player == null) return 0;
        var experience = player.experience;
        long levelExperience = experience?.current ?? 0;
        var level = experience != null && player.level != null ? player.level.current : 1;
        return (player.shipPoint / 1000.0 + levelExperience / 200.0) * level;
    }
}
