using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.UI;

/// <summary>
/// A castle skill's card on its slot: from the player's record it works out every text, colour
/// and effect row the details panel shows, and lights the slot's ready glow, selection glow and
/// max badge. A new <see cref="Stats"/> list is made only when the skill, its level or the
/// language changes, so the panel knows its rows are stale by the list alone.
/// </summary>
public sealed partial class CastleSkillUpgradeView : Behaviour
{
    public static readonly Color Gold = new(1, 0.79f, 0.36f, 1);
    public static readonly Color Red = new(1, 0.44f, 0.35f, 1);
    public static readonly Color ReadyGreen = new(0.61f, 0.90f, 0.45f, 1);

    public CastleSkillReadyGlow? readyGlow;
    public Graphic? selectionGlow;
    public CastleSkillUpgradeFeedback? successFeedback;
    public Button? upgradeButton;
    public SceneObject? maxBadge;
    public TextLabel? maxText;
    public RectTransform? iconRect;

    public UICastleSystem? Owner { get; set; }
    public int SkillIndex { get; set; } = -1;
    public ScriptableSkill? Definition { get; set; }
    public int CurrentLevel { get; set; }
    public int UpgradeCost { get; set; }
    public bool Ready { get; set; }
    public bool Complete { get; set; }
    public string Title { get; set; } = "";
    public string Status { get; set; } = "";
    public Color StatusColor { get; set; } = Color.White;
    public string Currency { get; set; } = "";
    public string NextLevel { get; set; } = "";
    public string Requirement { get; set; } = "";
    public string Description { get; set; } = "";
    public string ActionText { get; set; } = "";
    public string LevelText { get; set; } = "";
    public IReadOnlyList<CastleSkillStat> Stats { get; set; } = [];

    [NotCloned] public ScriptableSkill? cachedDefinition;
    [NotCloned] public int cachedLevel = -1;
    [NotCloned] public string? cachedLanguage;

    CastleSkillUpgradeDetails? Panel => Owner?.upgradeDetails;

    /// <summary>Shows this card in the owner's details panel.</summary>
    public void Select() => Panel?.Show(this);

    /// <summary>The details panel's action: selects this card and asks the owner for its upgrade.</summary>
    public void Upgrade()
    {
        Select();
        Owner?.RequestUpgrade(this);
    }

    protected override void OnDisable() => Panel?.HideFor(this);

    protected override void Update()
    {
        if (Ready && readyGlow != null) readyGlow.Color = GlowColour(GameTime.UnscaledTime);
    }

    /// <summary>The ready glow's pulse at a real time in seconds.</summary>
    public static Color GlowColour(double t) => new(0.2f, 1, 0.15f, 0.7f + 0.18f * MathF.Sin(2.5f * (float)t));

    /// <summary>Takes the player's record of this skill (a level-0 one at index -1) from the window's slot refresh.</summary>
    public void Refresh(UICastleSystem owner, Player player, int index, Skill record)
    {
        if (owner.TryGetPendingLevel(index, out var pending)) record.level = pending;
        var skills = player.skills as PlayerSkills;
        Owner = owner;
        SkillIndex = index;
        Definition = record.data;
        CurrentLevel = record.level;
        var item = record.upgradeRequiredItem;
        UpgradeCost = item == null ? 0 : Math.Max(0, record.upgradeRequiredItemAmount);
        Complete = record.level >= record.maxLevel;
        Ready = UICastleSystem.CanRequestUpgradeNow(player) && index >= 0 && !Complete && skills?.CanUpgrade(record) == true;
        var owned = item == null ? 0 : player.inventory?.Count(new Item(item)) ?? 0;
        var cost = new CastleCost(item, UpgradeCost, owned);
        var predecessorMissing = record.predecessor != null && skills?.HasLearnedWithLevel(record.predecessor.name, record.predecessorLevel) != true;
        ActionText = LocalizationManager.Get(record.level > 0 ? UISkills.UpgradeKey : UISkills.LearnKey);
        Title = DisplayName(record.name);
        LevelText = LocalizationManager.Get("ui_castle_level", record.level, record.maxLevel);
        RebuildWhenChanged(record);
        StatusColor = Ready ? ReadyGreen : Complete ? Gold : Red;
        Status = LocalizationManager.Get(StatusKey(index, cost.Short, (player.level?.current ?? 0) < record.upgradeRequiredLevel || predecessorMissing));
        NextLevel = LocalizationManager.Get(Complete ? "ui_castle_upgrade_complete" : "ui_castle_upgrade_next", record.level + 1);
        Requirement = Complete ? "" : RequirementText(record, cost, predecessorMissing);
        Currency = Complete ? "" : cost.Line();
        Decorate();
        if (Panel is not { } panel) return;
        if (!panel.HasSelection) Select();
        panel.RefreshFor(this);
    }

    string StatusKey(int index, bool crystalsShort, bool locked) =>
        Complete ? "ui_castle_upgrade_max"
        : Ready ? "ui_castle_upgrade_ready"
        : index < 0 ? "ui_castle_upgrade_unavailable"
        : crystalsShort ? "ui_castle_upgrade_missing"
        : locked ? "ui_castle_upgrade_locked"
        : "ui_castle_upgrade_busy";

    static string RequirementText(Skill record, CastleCost cost, bool predecessorMissing)
    {
        var text = LocalizationManager.Get("ui_castle_upgrade_level", record.upgradeRequiredLevel);
        if (cost.Short) text += "\n" + LocalizationManager.Get("ui_castle_upgrade_shortfall", cost.Required - cost.Owned);
        if (predecessorMissing)
            text += (text.Length > 0 ? "\n" : "") + LocalizationManager.Get("ui_castle_upgrade_predecessor", DisplayName(record.predecessor!.name), record.predecessorLevel);
        return text;
    }

    void Decorate()
    {
        readyGlow?.SceneObject.SetActive(Ready);
        if (upgradeButton != null)
        {
            upgradeButton.SceneObject.SetActive(Ready);
            upgradeButton.Interactable = false;
        }
        maxBadge?.SetActive(Complete);
        if (maxText != null) maxText.Text = LocalizationManager.Get("ui_castle_upgrade_max_badge");
        selectionGlow?.SceneObject.SetActive(Panel?.IsSelected(this) == true);
    }
}
