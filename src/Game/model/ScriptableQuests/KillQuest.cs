using System.Globalization;
using System.Text;
using Zav.Engine.Content;

namespace Zav.Game.Model;

/// <summary>
/// Sink monsters. Progress holds four 8-bit counters, one per target: bits 0-7 count target 0,
/// bits 8-15 target 1 and so on; only the first four targets count.
/// </summary>
public class KillQuest : ScriptableQuest
{
    public const int CountedTargets = 4;

    public KillQuestTarget[] killTargets = [];

    public static int GetKillCount(int progress, int targetIndex) =>
        targetIndex is >= 0 and < CountedTargets ? (progress >> (8 * targetIndex)) & 0xFF : 0;

    public static int SetKillCount(int progress, int targetIndex, int count)
    {
        if (targetIndex is < 0 or >= CountedTargets) return progress;
        var shift = 8 * targetIndex;
        return (int)(((uint)progress & ~(0xFFu << shift)) | ((uint)(count & 0xFF) << shift));
    }

    IEnumerable<(KillQuestTarget Target, int Index)> CountedTargetList =>
        killTargets.Take(CountedTargets).Select((t, i) => (t, i)).Where(e => e.t?.monster != null);

    /// <summary>
    /// The first counted target not yet complete whose monster name is the victim's name or a
    /// prefix of it takes the kill; at most one counter moves.
    /// </summary>
    public override void OnKilled(IGamePlayer player, int questIndex, string victimName) =>
        UpdateRecord(player, questIndex, quest => CountKill(quest, victimName));

    public Quest CountKill(Quest quest, string victimName)
    {
        foreach (var (target, index) in CountedTargetList)
        {
            var count = GetKillCount(quest.progress, index);
            if (count >= target.killAmount || !victimName.StartsWith(target.monster!.Name, StringComparison.Ordinal)) continue;
            quest.progress = SetKillCount(quest.progress, index, count + 1);
            return quest;
        }
        return quest;
    }

    /// <summary>Every counted target with a monster has its amount; targets without one do not block.</summary>
    public override bool IsFulfilled(IGamePlayer player, Quest quest) => IsKillFulfilled(quest);

    protected bool IsKillFulfilled(Quest quest) =>
        killTargets.Length > 0 && CountedTargetList.All(e => GetKillCount(quest.progress, e.Index) >= e.Target.killAmount);

    protected override StringBuilder FillToolTip(StringBuilder tip, IGamePlayer player, Quest quest)
    {
        base.FillToolTip(tip, player, quest);
        if (killTargets.Length == 0)
            return tip.Replace("{KILLTARGET}", "").Replace("{KILLAMOUNT}", "0").Replace("{KILLED}", "0").Replace("{KILLTARGETS}", "");
        var first = killTargets[0];
        var lines = CountedTargetList.Select(e => QuestTexts.KillLine(e.Target.monster!.Name, GetKillCount(quest.progress, e.Index), e.Target.killAmount));
        return tip.Replace("{KILLTARGET}", first?.monster?.Name ?? "")
            .Replace("{KILLAMOUNT}", (first?.killAmount ?? 0).ToString(CultureInfo.InvariantCulture))
            .Replace("{KILLED}", GetKillCount(quest.progress, 0).ToString(CultureInfo.InvariantCulture))
            .Replace("{KILLTARGETS}", string.Join("\n", lines));
    }

    protected override void OnLoaded(AssetLoadContext context)
    {
        base.OnLoaded(context);
        for (var i = 0; i < killTargets.Length; i++)
        {
            var target = killTargets[i];
            if (target?.monster == null) context.Warning($"killTargets[{i}].monster", $"{name} has a kill target without a monster; it never counts");
            else if (target.killAmount is < 1 or > 255) context.Error($"killTargets[{i}].killAmount", "must lie between 1 and 255");
            if (i >= CountedTargets) context.Warning($"killTargets[{i}]", $"{name}: only the first {CountedTargets} kill targets count");
        }
    }
}
