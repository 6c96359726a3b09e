/*
 * Collects everything wrong with an event definition into two caller-owned lists, so one run can
 * report many problems at once. Validate builds one Checks object around the definition, the
 * lookups and the lists, then runs head, NPC rows, map list, collectible rows and quests in turn.
 * The row passes return spawn counts that are summed against the event-wide limit. The collectible
 * pass also produces the id set the quest pass needs, so it has to run first. Messages carry a
 * prefix numbered from 1, extended for each quest step, so the author can find the row.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Worlds;

namespace Zav.Game.GameEvents;

/// <summary>
/// Checks a definition against the limits and the live server before it may start: errors (any
/// one keeps it stopped) and warnings, in Turkish for the event's author. Changes nothing.
/// </summary>
public static class GameEventValidation
{
    /// <summary>
    /// Starts with a space because it is appended directly to the template's name.
    /// </summary>
    public const string NotRegisteredText = " ağ yöneticisinde spawn için kayıtlı değil.";

    /// <param name="mapExists">Whether a sea map of that name exists; none counts every name as existing.</param>
    /// <param name="registered">Whether a template is registered for spawning; none counts every template as registered.</param>
    public static void Validate(GameEventDefinition? definition, Func<string, bool>? mapExists, Func<ObjectTemplate, bool>? registered,
        List<string> errors, List<string> warnings)
    {
        // Without a definition there is nothing to check, so this single error ends the run before
        // anything reads a member.
        if (definition == null)
        {
            errors.Add("Tanım yok.");
            return;
        }
        // Missing lookups become functions that accept everything, so the checks inside can call
        // them without a null test.
        var check = new Checks(definition, mapExists ?? (_ => true), registered ?? (_ => true), errors, warnings);
        errors.AddRange(definition.loadErrors ?? new());
        // Uses the current world's clock when there is one and the system's UTC time otherwise, so
        // validation also works with no world.
        check.Head(World.CurrentOrNull?.Clock.UtcNow ?? DateTime.UtcNow);
        var total = check.NpcRows();
        check.CollectibleMapList();
        total += check.CollectibleRows(out var collectibleIds);
        // Both counts go into one total: 30 NPCs and 20 collectibles are compared as 50. A total
        // equal to the limit passes.
        if (total > GameEventLimits.MaxSpawnsPerEvent) errors.Add($"Toplam spawn {total}, sınır {GameEventLimits.MaxSpawnsPerEvent}.");
        check.Quests(collectibleIds);
        if (Count(definition.npcs) == 0 && Count(definition.collectibles) == 0 && Count(definition.quests) == 0) warnings.Add("Event boş.");
    }

    /// <summary>The placement checks every row shares.</summary>
    public static void CheckPlacement(string prefix, string? mapName, GameEventPlacement placement, List<System.Numerics.Vector3>? points, int count,
        Func<string, bool>? mapExists, List<string> errors)
    {
        // Map, points and count are judged separately, so one row can yield three errors. The map
        // lookup is tested for null here because outside callers may pass none. An empty point
        // list matters only for the Points placement, and a count equal to the limit passes.
        if (string.IsNullOrWhiteSpace(mapName)) errors.Add(prefix + "harita seçilmemiş.");
        else if (mapExists != null && !mapExists(mapName)) errors.Add(prefix + "harita bulunamadı: " + mapName);
        if (placement == GameEventPlacement.Points && (points == null || points.Count == 0)) errors.Add(prefix + "sabit nokta yok.");
        if (count <= 0) errors.Add(prefix + "adet en az 1 olmalı.");
        else if (count > GameEventLimits.MaxSpawnsPerEntry) errors.Add(prefix + $"adet sınırı {GameEventLimits.MaxSpawnsPerEntry}.");
    }

    /// <summary>
    /// Treats a missing list as empty, which lets the index loops below run zero times instead of
    /// failing on null.
    /// </summary>
    static int Count<T>(List<T>? list) => list?.Count ?? 0;

    static bool Blank(string? text) => string.IsNullOrWhiteSpace(text);

    /// <summary>One validation run: the definition, the lookups and the two lists it appends to.</summary>
    sealed class Checks(GameEventDefinition d, Func<string, bool> mapExists, Func<ObjectTemplate, bool> registered, List<string> errors, List<string> warnings)
    {
        /// <summary>
        /// Time checks apply only to the Scheduled mode; in other modes the two time texts are not
        /// looked at. Both are parsed before either result is tested, so one error covers a bad
        /// start, a bad end or both. An end equal to the start is an error, while a well-formed
        /// range that is already over is only a warning.
        /// </summary>
        public void Head(DateTime utcNow)
        {
            if (Blank(d.id)) errors.Add("Event kimliği boş.");
            if (Blank(d.displayName)) errors.Add("Event adı boş.");
            if (d.mode != GameEventMode.Scheduled) return;
            var startOk = GameEventDefinition.TryParseUtc(d.startUtc, out var start);
            var endOk = GameEventDefinition.TryParseUtc(d.endUtc, out var end);
            if (!startOk || !endOk) errors.Add("Başlangıç/bitiş zamanı 'yyyy-MM-dd HH:mm' biçiminde olmalı (UTC).");
            else if (end <= start) errors.Add("Bitiş zamanı başlangıçtan sonra olmalı.");
            else if (end < utcNow) warnings.Add("Bitiş zamanı geçmişte; event başlamayacak.");
        }

        /// <summary>The NPC rows; returns what they add to the event's total (a gated boss counts once).</summary>
        public int NpcRows()
        {
            var total = 0;
            for (var i = 0; i < Count(d.npcs); i++)
            {
                var prefix = $"NPC #{i + 1}: ";
                // A null row is reported and skipped; the loop index still advances, so later rows
                // keep their own numbers.
                if (d.npcs[i] is not { } row)
                {
                    errors.Add(prefix + "boş satır.");
                    continue;
                }
                NpcTemplate(prefix, row.prefab);
                if (row.collectGate < 0 || row.collectGate > GameEventLimits.MaxCollectGate) errors.Add(prefix + "toplama eşiği 0–100000 olmalı.");
                // The gate is reached by collecting, so an event without collectible rows could
                // never open it.
                if (row.collectGate > 0 && Count(d.collectibles) == 0) errors.Add(prefix + "toplama eşiği var ama eventte toplanabilir obje yok.");
                CheckPlacement(prefix, row.mapName, row.placement, row.points, row.SpawnCount, mapExists, errors);
                // A row with a gate of 50 and a spawn count of 5 adds 1, and the same row with
                // gate 0 adds 5. A negative count adds 0, so a bad row cannot lower the total and
                // hide an excess elsewhere.
                total += row.collectGate >= 1 ? 1 : Math.Max(0, row.SpawnCount);
            }
            return total;
        }

        /// <summary>
        /// The else-if chain reports only the first failure, and its order matters: the null test
        /// comes before the component and name are read.
        /// </summary>
        void NpcTemplate(string prefix, ObjectTemplate? template)
        {
            if (template == null) errors.Add(prefix + "prefab seçilmemiş.");
            else if (template.GetComponent<Monster>() == null) errors.Add(prefix + template.Name + " bir Monster değil.");
            else if (!registered(template)) errors.Add(prefix + template.Name + NotRegisteredText);
        }

        public void CollectibleMapList()
        {
            // Names are compared by exact case. A repeat gets a warning and skips the lookup, so
            // an unknown map listed twice gives one error and one warning.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var name in d.collectibleMaps ?? new())
            {
                if (Blank(name)) errors.Add("Obje haritaları: boş harita adı.");
                else if (!seen.Add(name)) warnings.Add("Obje haritaları: tekrar eden harita " + name);
                else if (!mapExists(name)) errors.Add("Obje haritaları: harita bulunamadı: " + name);
            }
            // Warns only when both lists have entries and no non-null row lies on an allowed map.
            // A single matching row is enough to keep it quiet.
            if (Count(d.collectibleMaps) > 0 && Count(d.collectibles) > 0 && !d.collectibles.Any(r => r != null && d.CollectibleMapAllowed(r.mapName)))
                warnings.Add("Obje haritaları listesi hiçbir obje satırıyla eşleşmiyor; hiç obje doğmayacak.");
        }

        /// <summary>The collectible rows; returns what the rows on allowed maps add to the total.</summary>
        public int CollectibleRows(out HashSet<string> ids)
        {
            // Holds each non-blank id once. The quest pass resolves its collect steps against this
            // set, so it includes ids of rows that have other errors.
            ids = new HashSet<string>(StringComparer.Ordinal);
            var total = 0;
            for (var i = 0; i < Count(d.collectibles); i++)
            {
                var prefix = $"Obje #{i + 1}: ";
                if (d.collectibles[i] is not { } row)
                {
                    errors.Add(prefix + "boş satır.");
                    continue;
                }
                if (Blank(row.id)) errors.Add(prefix + "kimlik boş.");
                else if (!ids.Add(row.id)) errors.Add(prefix + "kimlik tekrarlanıyor: " + row.id);
                ChestTemplate(prefix, row);
                CheckPlacement(prefix, row.mapName, row.placement, row.points, row.SpawnCount, mapExists, errors);
                // A row on a map that is not allowed still gets all its other checks, but adds
                // nothing to the total.
                if (d.CollectibleMapAllowed(row.mapName)) total += Math.Max(0, row.SpawnCount);
                Drops(prefix, row);
            }
            return total;
        }

        /// <summary>
        /// Stops at the first failure. The key check comes last because it needs the chest
        /// component found by the earlier branch, and it applies only to rows marked as key chests.
        /// </summary>
        void ChestTemplate(string prefix, GameEventCollectibleSpawn row)
        {
            var template = row.prefab;
            if (template == null) errors.Add(prefix + "prefab seçilmemiş.");
            else if (template.GetComponent<RewardChest>() is not { } chest) errors.Add(prefix + template.Name + " RewardChest içermiyor.");
            else if (!registered(template)) errors.Add(prefix + template.Name + NotRegisteredText);
            else if (row.keyChest && string.IsNullOrEmpty(chest.requiredKeyName))
                errors.Add(prefix + template.Name + " anahtarlı sandık olarak işaretli ama prefabda anahtar adı yok.");
        }

        void Drops(string prefix, GameEventCollectibleSpawn row)
        {
            // Sums the chances of the non-null drops, to be compared with the limit after the
            // loop.
            var chances = 0f;
            var drops = row.drops ?? new();
            foreach (var drop in drops)
            {
                if (drop == null) continue;
                chances += drop.dropChance;
                if (drop.rewardType == RewardType.Item && drop.item == null) errors.Add(prefix + "eşya ödülünde eşya seçilmemiş.");
                if (drop.rewardType == RewardType.Item && drop.item is CannonItem) errors.Add(prefix + "top (cannon) ödülü desteklenmiyor.");
                if (drop.minAmount < 0 || drop.maxAmount < drop.minAmount) errors.Add(prefix + "ödül miktarı geçersiz (min/max).");
                if (drop.maxAmount > GameEventLimits.MaxDropAmount) errors.Add(prefix + $"ödül miktarı sınırı aşıyor ({GameEventLimits.MaxDropAmount}).");
                // A Coin drop must satisfy both the general amount limit above and this one, so
                // one drop can produce two errors.
                if (drop.rewardType == RewardType.Coin && drop.maxAmount > GameEventLimits.MaxPearls)
                    errors.Add(prefix + $"inci ödülü sınırı aşıyor ({GameEventLimits.MaxPearls}).");
            }
            // Key chests skip the two table warnings below, though their drops have already passed
            // through the item and amount checks above.
            if (row.keyChest) return;
            // Both findings are warnings and leave the event startable. The sum is printed with a
            // decimal point whatever the server's culture: 120.5 appears as %120.5.
            if (drops.Count == 0) warnings.Add(prefix + "ödül tablosu boş; toplanınca bir şey vermez.");
            else if (chances > GameEventLimits.MaxChanceSum)
                warnings.Add(prefix + "şansların toplamı %" + chances.ToString("0.#", CultureInfo.InvariantCulture) + "; %100 üstü sonraki satırlara hiç ulaşmaz.");
        }

        /// <summary>
        /// Too many quests is one error and each quest is still examined, unlike an overlong step
        /// list, which is not walked. Quest ids have their own set, so a quest may share an id with
        /// a collectible.
        /// </summary>
        public void Quests(HashSet<string> collectibleIds)
        {
            if (Count(d.quests) > GameEventLimits.MaxQuests) errors.Add($"En fazla {GameEventLimits.MaxQuests} görev olabilir.");
            var ids = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < Count(d.quests); i++)
            {
                var prefix = $"Görev #{i + 1}: ";
                if (d.quests[i] is not { } quest)
                {
                    errors.Add(prefix + "boş satır.");
                    continue;
                }
                if (Blank(quest.id)) errors.Add(prefix + "kimlik boş.");
                else if (!ids.Add(quest.id)) errors.Add(prefix + "kimlik tekrarlanıyor.");
                if (Blank(quest.title)) errors.Add(prefix + "başlık boş.");
                QuestSteps(prefix, quest, collectibleIds);
                QuestRewards(prefix, quest);
            }
        }

        void QuestSteps(string prefix, GameEventQuestDef quest, HashSet<string> collectibleIds)
        {
            var steps = quest.steps ?? new();
            if (steps.Count == 0) errors.Add(prefix + "en az bir adım gerekli.");
            // Returns before the loop, so an oversized list gives one error and not one for each
            // bad step.
            if (steps.Count > GameEventLimits.MaxStepsPerQuest)
            {
                errors.Add(prefix + $"en fazla {GameEventLimits.MaxStepsPerQuest} adım.");
                return;
            }
            for (var m = 0; m < steps.Count; m++) Step(prefix + $"adım {m + 1}: ", steps[m], collectibleIds);
        }

        void Step(string prefix, GameEventQuestStep? step, HashSet<string> collectibleIds)
        {
            if (step == null)
            {
                errors.Add(prefix + "boş.");
                return;
            }
            // A number cast to the enum can lie outside its named values. Leaving here keeps such
            // a type away from the amount limit and the branches below, which depend on it.
            if (!Enum.IsDefined(step.type))
            {
                errors.Add(prefix + "bilinmeyen adım türü.");
                return;
            }
            var max = GameEventLimits.MaxAmount(step.type);
            if (step.amount < 1 || step.amount > max) errors.Add(prefix + $"hedef 1–{max} olmalı.");
            if (step.type == GameEventStepType.Collect) CollectStep(prefix, step, collectibleIds);
            else NpcStep(prefix, step);
            if (!string.IsNullOrEmpty(step.mapName) && !mapExists(step.mapName)) errors.Add(prefix + "harita bulunamadı: " + step.mapName);
        }

        void NpcStep(string prefix, GameEventQuestStep step)
        {
            // Only KillNpc demands a chosen NPC. A DealDamage step may leave it empty, but if it
            // is also restricted to the event's own NPCs, the event needs at least one NPC row.
            if (step.npc == null)
            {
                if (step.type == GameEventStepType.KillNpc) errors.Add(prefix + "NPC seçilmemiş.");
                else if (step.onlyEventNpcs && Count(d.npcs) == 0) errors.Add(prefix + "eventte NPC yok ama 'yalnız event NPC'si' işaretli.");
                return;
            }
            if (step.npc.GetComponent<Monster>() == null) errors.Add(prefix + step.npc.Name + " bir NPC (Monster) değil.");
            // With the restriction set, the step's template must be the prefab of some NPC row,
            // otherwise nothing the event spawns could advance it.
            if (step.onlyEventNpcs && !d.npcs.Any(r => r != null && r.prefab == step.npc))
                errors.Add(prefix + step.npc.Name + " bu eventte spawn edilmiyor ama 'yalnız event NPC'si' işaretli.");
        }

        void CollectStep(string prefix, GameEventQuestStep step, HashSet<string> collectibleIds)
        {
            if (Count(d.collectibles) == 0) errors.Add(prefix + "eventte toplanabilir obje yok.");
            var group = step.collectibleId;
            // The text may be a full id or the part before a hyphen: "shell" accepts the rows
            // "shell" and "shell-2" but not "shells". An empty text skips this test.
            if (!string.IsNullOrEmpty(group) && !collectibleIds.Contains(group) && !collectibleIds.Any(id => id.StartsWith(group + "-", StringComparison.Ordinal)))
                errors.Add(prefix + "obje grubu bulunamadı: " + group);
        }

        void QuestRewards(string prefix, GameEventQuestDef quest)
        {
            // Each upper limit has its own message, while the four negative cases share one. Zero
            // is accepted, so a quest may give no reward at all.
            if (quest.gold > GameEventLimits.MaxGold) errors.Add(prefix + $"altın sınırı {GameEventLimits.MaxGold}.");
            if (quest.pearls > GameEventLimits.MaxPearls) errors.Add(prefix + $"inci sınırı {GameEventLimits.MaxPearls}.");
            if (quest.experience > GameEventLimits.MaxExperience) errors.Add(prefix + $"tecrübe sınırı {GameEventLimits.MaxExperience}.");
            if (quest.elitePoints > GameEventLimits.MaxElitePoints) errors.Add(prefix + $"elit puan sınırı {GameEventLimits.MaxElitePoints}.");
            if (quest.gold < 0 || quest.pearls < 0 || quest.experience < 0 || quest.elitePoints < 0) errors.Add(prefix + "negatif ödül.");
            foreach (var reward in quest.items ?? new())
            {
                if (reward?.item == null) errors.Add(prefix + "eşya ödülünde eşya seçilmemiş.");
                // A null entry has already been reported as a missing item, so the amount is
                // tested only on entries that exist.
                if (reward != null && (reward.amount < 1 || reward.amount > GameEventLimits.MaxItemAmount))
                    errors.Add(prefix + $"eşya adedi 1–{GameEventLimits.MaxItemAmount} olmalı.");
            }
        }
    }
}
