using System.Globalization;

namespace Zav.Game.Model;

/// <summary>A kill quest of a timed event, counted only inside its UTC window ("yyyy-MM-dd HH:mm", empty: unbounded).</summary>
public class EventQuest : KillQuest
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm";

    public bool eventEnabled;
    public string startsAtUtc = "";
    public string endsAtUtc = "";

    /// <summary>Parses a bound exactly as "yyyy-MM-dd HH:mm" in UTC into Unix seconds; false and 0 when it does not parse.</summary>
    public static bool ParseUtc(string text, out long timestamp)
    {
        if (DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time))
        {
            timestamp = new DateTimeOffset(time, TimeSpan.Zero).ToUnixTimeSeconds();
            return true;
        }
        timestamp = 0;
        return false;
    }

    /// <summary>One to four kill targets with a monster and an amount of 1 to 255; no negative rewards; every item reward real.</summary>
    public bool IsConfigurationValid =>
        killTargets.Length is >= 1 and <= CountedTargets
        && killTargets.All(t => t != null && t.monster != null && t.killAmount is >= 1 and <= 255)
        && rewardGold >= 0 && rewardExperience >= 0 && rewardShipPoint >= 0
        && rewardItems.All(r => r != null && r.item != null && r.item.maxStack > 0 && r.amount > 0);

    public override bool CanFitRewards(IGamePlayer? player) => IsConfigurationValid && base.CanFitRewards(player);

    /// <summary>Kills count only while the event runs.</summary>
    public override void OnKilled(IGamePlayer player, int questIndex, string victimName)
    {
        if (IsAvailable) base.OnKilled(player, questIndex, victimName);
    }

    public override bool IsFulfilled(IGamePlayer player, Quest quest) => IsAvailable && IsKillFulfilled(quest);

    public bool IsAvailable => IsAvailableAt(DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    /// <summary>Available at a Unix time: enabled, valid, and start &lt;= now &lt; end.</summary>
    public bool IsAvailableAt(long now)
    {
        if (!eventEnabled || !IsConfigurationValid) return false;
        if (!TryBound(startsAtUtc, long.MinValue, out var start) || !TryBound(endsAtUtc, long.MaxValue, out var end)) return false;
        return start < end && start <= now && now < end;
    }

    public double RemainingSeconds => RemainingSecondsAt(DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    /// <summary>Seconds left until the end bound; infinite when the end does not parse (or is empty).</summary>
    public double RemainingSecondsAt(long now) =>
        ParseUtc(endsAtUtc, out var end) ? Math.Max(0, (double)end - now) : double.PositiveInfinity;

    static bool TryBound(string text, long unbounded, out long bound)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            bound = unbounded;
            return true;
        }
        return ParseUtc(text, out bound);
    }
}
