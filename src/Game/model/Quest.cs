using System.Text;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>
/// A quest in progress. Times are UTC Unix seconds: when it was accepted, and until when an
/// abandoned daily quest stays blocked (0 when not cancelled).
/// </summary>
public partial struct Quest : IEquatable<Quest>, IWireRecord<Quest>
{
    public int hash;
    public int progress;
    public bool completed;
    public double acceptTime;
    public double cancelledUntil;

    /// <summary>A quest of a definition, accepted now (whole UTC Unix seconds).</summary>
    public Quest(ScriptableQuest definition)
        : this(definition, new DateTimeOffset(World.CurrentOrNull?.Clock.UtcNow ?? DateTime.UtcNow).ToUnixTimeSeconds()) { }

    public Quest(ScriptableQuest definition, long acceptedAtUnixSeconds)
    {
        hash = StableHash.Of(definition.name);
        progress = 0;
        completed = false;
        acceptTime = acceptedAtUnixSeconds;
        cancelledUntil = 0;
    }

    /// <summary>The definition registered under the hash; a missing one is a content error.</summary>
    public readonly ScriptableQuest data => ScriptableQuest.Get(hash);

    public readonly string name => data.name;
    public readonly int requiredLevel => data.requiredLevel;
    /// <summary>The predecessor's name, the empty text when there is none.</summary>
    public readonly string predecessor => data.predecessor?.name ?? "";
    public readonly long rewardGold => data.rewardGold;
    public readonly int rewardPearls => data.rewardPearls;
    public readonly long rewardExperience => data.rewardExperience;
    public readonly int rewardShipPoint => data.rewardShipPoint;
    public readonly QuestRewardItem[] rewardItems => data.rewardItems;

    public readonly void OnKilled(IGamePlayer player, int questIndex, string victimName) => data.OnKilled(player, questIndex, victimName);
    public readonly void OnLocation(IGamePlayer player, int questIndex, string locationName) => data.OnLocation(player, questIndex, locationName);
    public readonly bool IsFulfilled(IGamePlayer player) => data.IsFulfilled(player, this);
    public readonly void OnCompleted(IGamePlayer player) => data.OnCompleted(player, this);

    /// <summary>The definition's tooltip for the player, "{STATUS}" telling whether it is complete, then the hooks.</summary>
    public readonly string ToolTip(IGamePlayer player)
    {
        var tip = new StringBuilder(data.ToolTip(player, this));
        tip.Replace("{STATUS}", IsFulfilled(player) ? QuestTexts.Complete : "");
        Utils.InvokeMany(typeof(Quest), this, "ToolTip_", tip);
        return tip.ToString();
    }

    public readonly bool IsCancelled => cancelledUntil > 0;

    public readonly bool Equals(Quest other) =>
        hash == other.hash && progress == other.progress && completed == other.completed
        && acceptTime.Equals(other.acceptTime) && cancelledUntil.Equals(other.cancelledUntil);
    public override readonly bool Equals(object? obj) => obj is Quest other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(hash, progress, completed, acceptTime, cancelledUntil);

    public static int MinWireSize => 1 + 1 + 1 + 8 + 8;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarInt(hash);
        writer.WriteVarInt(progress);
        writer.WriteBool(completed);
        writer.WriteDouble(acceptTime);
        writer.WriteDouble(cancelledUntil);
    }

    public static Quest Read(NetworkReader reader) => new()
    {
        hash = reader.ReadVarInt(),
        progress = reader.ReadVarInt(),
        completed = reader.ReadBool(),
        acceptTime = reader.ReadDouble(),
        cancelledUntil = reader.ReadDouble(),
    };
}
