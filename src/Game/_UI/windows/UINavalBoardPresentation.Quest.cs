/*
 * Turns a quest record and its definition into goal rows with a title, a count and a picture.
 * RenderQuest prepares the layout, resets the row styles, lets FillGoals claim rows through Goal,
 * hides the rows left over and falls back to the plain text label when no row was claimed. The
 * rows live in questRows and are reused from quest to quest, so a style that one quest kind gives
 * its row has to be undone before the next drawing. EnsureReadableQuestLayout changes the template
 * itself, so rows instantiated later inherit its sizes.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Text;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.MovementSystems;

namespace Zav.Game.UI;

// The quest card: the quest kind's symbol and up to four goal rows, or the tracker's plain text.
public sealed partial class UINavalBoardPresentation
{
    public const string GlitterKey = "qj_glitter_short";
    public const string MapShipsKey = "qj_map_ships_short";
    public const string DamageTargetKey = "ui_board_damage_target";
    public const string DestinationKey = "ui_board_destination";
    public const string QuestNameObject = "QuestName";
    public const float RowHeight = 62;
    /// <summary>
    /// The width at which ShowLegacyText measures the plain text, since the wrapped height depends
    /// on it.
    /// </summary>
    public const float LegacyTextWidth = 254;
    public const float LegacyMinHeight = 60;
    static readonly Color OutlineColor = new(0, 0, 0, 0.85f);
    static readonly Vector2 OutlineDistance = new(1, -1);

    /// <summary>One goal of the card before it is drawn into a row.</summary>
    readonly record struct GoalLine(string Title, int Current, int Required, Sprite? Sprite, Entity? Entity, CaptainGlyph.Symbol Symbol);

    /// <summary>
    /// Looks the definition up by the record's hash. An unknown hash gives a null definition, for
    /// which FillGoals claims no row, so the plain text appears.
    /// </summary>
    public void RenderQuest(Quest quest, Player? player, TextLabel? legacyText) =>
        RenderQuest(ScriptableQuest.TryGetValue(quest.hash, out var definition) ? definition : null, quest, player, legacyText);

    /// <summary>The card of the record as its definition reads it; a record without one shows the plain text.</summary>
    public void RenderQuest(ScriptableQuest? definition, Quest quest, Player? player, TextLabel? legacyText)
    {
        // The order matters: the template gets its final sizes first, then the pooled rows take
        // its styles, and only then may FillGoals apply the tighter fits of single quest kinds.
        EnsureReadableQuestLayout();
        CopyTemplateStyle();
        var used = 0;
        // Goal cannot make a row without the template, so FillGoals is skipped then; used stays 0
        // and the plain text is shown.
        var symbol = questRowTemplate == null ? CaptainGlyph.Symbol.Compass : FillGoals(definition, quest, player, ref used);
        if (questTypeGlyph != null)
        {
            questTypeGlyph.symbol = symbol;
            questTypeGlyph.SetVerticesDirty();
        }
        // Surplus rows are hidden, not destroyed, so the pool keeps its largest size. With 4
        // pooled rows and 1 used, rows 1 to 3 are switched off.
        for (var i = used; i < questRows.Count; i++) questRows[i].SceneObject.SetActive(false);
        ShowLegacyText(legacyText, used == 0);
    }

    public void ClearQuest()
    {
        // Hides the pooled rows and puts the symbol back to the compass. The plain text label
        // belongs to the caller and is not touched here.
        foreach (var row in questRows) row.SceneObject.SetActive(false);
        if (questTypeGlyph == null) return;
        questTypeGlyph.symbol = CaptainGlyph.Symbol.Compass;
        questTypeGlyph.SetVerticesDirty();
    }

    /// <summary>Draws the goal rows of the quest's kind and gives the kind's symbol; the first matching kind decides.</summary>
    CaptainGlyph.Symbol FillGoals(ScriptableQuest? definition, Quest quest, Player? player, ref int used)
    {
        // The case order carries meaning. A DailyQuest is also a KillQuest, as FirstMonster
        // accepts it, so the daily cases must come before the kill case or a daily quest with kill
        // targets would be drawn as a plain kill quest. Among the daily cases a route wins over
        // glitter, and glitter over damage. Goal(used++) takes the next free row and leaves used
        // as the number of rows claimed.
        switch (definition)
        {
            case DailyQuest { routePoints: > 0 } route:
                RouteGoal(Goal(used++), route, quest, player);
                return CaptainGlyph.Symbol.Compass;
            case DailyQuest { glitterAmount: > 0 } glitter:
                Draw(Goal(used++), new GoalLine(LocalizationManager.Get(GlitterKey), quest.progress, glitter.glitterAmount, null, null, CaptainGlyph.Symbol.Crate));
                return CaptainGlyph.Symbol.Crate;
            case DailyQuest { damageTargetType: > 0 } damage:
                // With neither map ships nor a first monster there is nothing to name as the
                // target. No row is claimed, so the plain text shows while the symbol is still the
                // swords.
                if (damage.UsesMapShipDamage || FirstMonster(damage) != null) DamageGoal(Goal(used++), damage, quest);
                return CaptainGlyph.Symbol.Swords;
            case KillQuest { killTargets.Length: > 0 } kill:
                // The target's index i and the row number used can drift apart, because a target
                // without a monster takes no row. If target 0 has no monster, target 1 is drawn in
                // row 0, yet its kills are still read at index 1.
                for (var i = 0; i < Math.Min(kill.killTargets.Length, KillQuest.CountedTargets); i++)
                    if (kill.killTargets[i] is { monster: not null } target) Draw(Goal(used++), KillGoal(target, i, quest));
                return CaptainGlyph.Symbol.Swords;
            case GatherQuest { gatherItem: not null } gather:
                // The current amount is what the inventory holds now, not quest.progress; without
                // a player it counts as 0.
                Draw(Goal(used++), new GoalLine(gather.gatherItem.DisplayName, player?.CountInInventory(new Item(gather.gatherItem)) ?? 0,
                    gather.gatherAmount, ItemIcons.Of(gather.gatherItem), null, CaptainGlyph.Symbol.Crate));
                return CaptainGlyph.Symbol.Crate;
            case LocationQuest:
                // Reaching the place is a yes or no goal: progress 1 reads as 1 of 1, and another
                // value as 0 of 1.
                Draw(Goal(used++), new GoalLine(LocalizationManager.Get(DestinationKey), quest.progress == 1 ? 1 : 0, 1, null, null, CaptainGlyph.Symbol.Compass));
                return CaptainGlyph.Symbol.Compass;
            default:
                return CaptainGlyph.Symbol.Compass;
        }
    }

    static void Draw(UIQuestTargetRow row, GoalLine goal) =>
        row.SetGoal(goal.Title, goal.Current, goal.Required, goal.Sprite, goal.Entity, goal.Symbol);

    static void RouteGoal(UIQuestTargetRow row, DailyQuest route, Quest quest, Player? player)
    {
        // The objective text comes from the player's quests, so without a player the title is
        // empty while the visited count is still drawn from the record.
        var title = player?.quests?.RouteObjective(quest, accepted: true, compact: true) ?? "";
        Draw(row, new GoalLine(title, DailyQuest.RouteVisited(quest), route.routePoints, null, null, CaptainGlyph.Symbol.Compass));
        if (row.targetText == null) return;
        // Route titles get a smaller font range and a box 34 high in place of the template's 28.
        // CopyTemplateStyle takes both back at the next RenderQuest, before the row can serve
        // another quest kind.
        Fit(row.targetText, 11, 14);
        var rect = row.targetText.RectTransform;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, 34);
    }

    void DamageGoal(UIQuestTargetRow row, DailyQuest damage, Quest quest)
    {
        // Map ship damage has no single target, so it gets a general title and no entity;
        // otherwise the first monster supplies the entity for the row.
        var mapShips = damage.UsesMapShipDamage;
        var title = mapShips ? LocalizationManager.Get(MapShipsKey) : LocalizationManager.Get(DamageTargetKey, damage.DamageTargetLabel);
        Draw(row, new GoalLine(title, quest.progress, damage.damageAmount, null, mapShips ? null : FirstMonster(damage), CaptainGlyph.Symbol.Swords));
        if (row.targetText != null) Fit(row.targetText, 11, 16);
        if (row.countText == null) return;
        Fit(row.countText, 10, 16);
        var culture = LocalizationManager.Culture;
        // The lower bound of 0 protects the Clamp below, which throws when its maximum is under
        // its minimum, as a damageAmount of -5 would make it. Progress beyond the goal is cut off:
        // 12500 of 10000 shows as 10,000 / 10,000 in an English culture. The text is set after
        // Draw so that it is the one that stays.
        var amount = Math.Max(damage.damageAmount, 0);
        row.countText.Text = Math.Clamp(quest.progress, 0, amount).ToString("N0", culture) + " / " + amount.ToString("N0", culture);
    }

    /// <summary>
    /// Gives null as soon as one link is missing: no targets, an empty first slot, no monster, no
    /// template or no Entity on it. DamageGoal and FillGoals both rely on that null.
    /// </summary>
    static Entity? FirstMonster(KillQuest quest) => quest.killTargets.FirstOrDefault()?.monster?.Template?.GetComponent<Entity>();

    /// <summary>
    /// The target's monster must not be null; FillGoals tests that before calling. One progress
    /// value holds the kills of several targets, and GetKillCount picks out the one at the index. A
    /// missing template leaves the entity null and the symbol at the swords.
    /// </summary>
    static GoalLine KillGoal(KillQuestTarget target, int index, Quest quest)
    {
        var template = target.monster!.Template;
        var tower = template?.GetComponent<Monster>() is { IsIslandTower: true };
        return new GoalLine(target.monster.Name, KillQuest.GetKillCount(quest.progress, index), target.killAmount, null,
            template?.GetComponent<Entity>(), tower ? CaptainGlyph.Symbol.Tower : CaptainGlyph.Symbol.Swords);
    }

    static void Fit(TextLabel label, float min, float max)
    {
        label.AutoSize = true;
        label.MinFontSize = min;
        label.MaxFontSize = max;
    }

    static void ShowLegacyText(TextLabel? legacyText, bool shown)
    {
        if (legacyText == null) return;
        legacyText.SceneObject.SetActive(shown);
        // The height is measured only for a shown label with a LayoutElement. The text gets 8 of
        // extra room and at least 60 in total: a text 40 high gives 48 and is raised to 60, one
        // 100 high gives 108.
        if (!shown || legacyText.GetComponent<LayoutElement>() is not { } size) return;
        size.PreferredHeight = Math.Max(legacyText.GetPreferredHeight(LegacyTextWidth) + 8, LegacyMinHeight);
    }

    /// <summary>Goal row <paramref name="index"/>, made from the template when the pool is short, shown.</summary>
    public UIQuestTargetRow Goal(int index)
    {
        // Needs questRowTemplate to be set. The loop fills the pool up to the index, so asking for
        // index 2 of an empty pool makes three rows, all of them active.
        while (questRows.Count <= index)
        {
            var row = EngineObject.Instantiate(questRowTemplate!, questContent);
            row.SceneObject.SetActive(true);
            questRows.Add(row);
        }
        var goal = questRows[index];
        // A row from the pool may have been hidden by an earlier render or by ClearQuest, so it is
        // switched on again here.
        goal.SceneObject.SetActive(true);
        return goal;
    }

    /// <summary>Each existing row takes the template's text styles and its target text's height.</summary>
    void CopyTemplateStyle()
    {
        if (questRowTemplate == null) return;
        // This undoes what RouteGoal and DamageGoal changed on a reused row. Only the height is
        // taken over for the target text; its width stays as the row has it.
        foreach (var row in questRows)
        {
            CopyText(questRowTemplate.targetText, row.targetText);
            CopyText(questRowTemplate.countText, row.countText);
            if (questRowTemplate.targetText != null && row.targetText != null)
                row.targetText.RectTransform.SizeDelta = new Vector2(row.targetText.RectTransform.SizeDelta.X, questRowTemplate.targetText.RectTransform.SizeDelta.Y);
        }
    }

    /// <summary>Once: the goal rows' readable sizes and places, set on the template and copied to the rows made before.</summary>
    public void EnsureReadableQuestLayout()
    {
        // The flag is set only once a template exists, so a call made too early does nothing and a
        // later one can still do the work.
        if (readableLayout || questRowTemplate == null) return;
        readableLayout = true;
        var template = questRowTemplate;
        SetRowHeight(template);
        if (template.portrait?.Transform.Parent is RectTransform holder) holder.AnchoredPosition = new Vector2(holder.AnchoredPosition.X, -9);
        if (template.targetText is { } target) Style(target, new Vector2(49, -2), new Vector2(116, 28), 16, 12);
        if (template.countText is { } count)
        {
            Style(count, new Vector2(163, 0), new Vector2(83, 32), 21, 12);
            Outline(count.SceneObject);
        }
        if (template.progressFill?.Transform.Parent is RectTransform bar) Place(bar, new Vector2(49, -41), new Vector2(195, 7));
        // Rows already in the pool do not follow changes to the template and need its places and
        // sizes copied. Their font styles are left to CopyTemplateStyle, which RenderQuest runs
        // right after this.
        foreach (var row in questRows) CopyLayout(template, row);
        if (QuestName() is { } name)
        {
            Fit(name, 14, 21);
            name.FontSize = 21;
            name.FontStyle = FontStyle.Bold;
        }
        if (questCaption != null)
        {
            questCaption.FontSize = 15;
            questCaption.FontStyle = FontStyle.Bold;
        }
    }

    /// <summary>
    /// The quest's name label is looked up as a child, called QuestNameObject, of the glyph's
    /// parent. Renaming or moving that object makes this null, and the name then keeps its own
    /// style.
    /// </summary>
    TextLabel? QuestName() => questTypeGlyph?.Transform.Parent?.Find(QuestNameObject)?.SceneObject.GetComponent<TextLabel>();

    static void SetRowHeight(UIQuestTargetRow row)
    {
        var rect = (RectTransform)row.Transform;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, RowHeight);
        // The layout element gets the same height as the rectangle, so a layout group that reads
        // it does not ask for another one.
        if (row.GetComponent<LayoutElement>() is { } size) size.MinHeight = size.PreferredHeight = RowHeight;
    }

    static void Style(TextLabel label, Vector2 position, Vector2 size, float fontSize, float minSize)
    {
        Place(label.RectTransform, position, size);
        label.FontSize = fontSize;
        label.FontStyle = FontStyle.Bold;
        // The font size is also the upper limit of the fit, so a text starts at its full size and
        // shrinks to minSize at most; what still does not fit wraps and is then truncated.
        Fit(label, minSize, fontSize);
        label.WordWrap = true;
        label.Overflow = TextOverflow.Truncate;
    }

    static void Place(RectTransform rect, Vector2 position, Vector2 size)
    {
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    /// <summary>
    /// Brings an older row in line with the template. Copy skips a part that either side lacks, so
    /// rows with fewer elements are accepted.
    /// </summary>
    static void CopyLayout(UIQuestTargetRow template, UIQuestTargetRow row)
    {
        SetRowHeight(row);
        Copy(template.targetText?.RectTransform, row.targetText?.RectTransform);
        Copy(template.countText?.RectTransform, row.countText?.RectTransform);
        Copy(template.progressFill?.Transform.Parent as RectTransform, row.progressFill?.Transform.Parent as RectTransform);
        Copy(template.portrait?.Transform.Parent as RectTransform, row.portrait?.Transform.Parent as RectTransform);
        if (template.targetText != null && row.targetText != null) row.targetText.WordWrap = template.targetText.WordWrap;
        if (template.countText != null && row.countText != null) row.countText.WordWrap = template.countText.WordWrap;
        if (row.countText != null) Outline(row.countText.SceneObject);
    }

    /// <summary>The font size, style and best fit of one text copied onto another.</summary>
    public static void CopyText(TextLabel? from, TextLabel? to)
    {
        if (from == null || to == null) return;
        to.FontSize = from.FontSize;
        to.FontStyle = from.FontStyle;
        to.AutoSize = from.AutoSize;
        to.MinFontSize = from.MinFontSize;
        to.MaxFontSize = from.MaxFontSize;
    }

    /// <summary>The anchored position and size of one rectangle copied onto another.</summary>
    public static void Copy(RectTransform? from, RectTransform? to)
    {
        if (from == null || to == null) return;
        to.AnchoredPosition = from.AnchoredPosition;
        to.SizeDelta = from.SizeDelta;
    }

    /// <summary>The count text's dark outline, added only when the object has none.</summary>
    public static void Outline(SceneObject target)
    {
        // The type is written with its full namespace because the plain name means this method
        // here. The test lets the method run repeatedly on one object without stacking outlines.
        if (target.GetComponent<Zav.Engine.UI.Outline>() != null) return;
        var outline = target.AddComponent<Zav.Engine.UI.Outline>();
        outline.EffectColor = OutlineColor;
        outline.EffectDistance = OutlineDistance;
    }
}
