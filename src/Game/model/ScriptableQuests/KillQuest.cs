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
