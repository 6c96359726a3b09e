/*
 * Rebuilds the quest board's rows each frame while the panel is open. Update checks reach and both
 * quest components, matches the row count to the visible quests, and hands each row to ShowQuest,
 * which offers either acceptance or completion depending on the captain's journal. Clicks send
 * requests through the journal, and the rows follow its state on later frames. Nothing here opens
 * the panel; Update closes it when the NPC is out of reach.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Worlds;

namespace Zav.Game.UI;

/// <summary>
/// The quest board of an NPC in reach: the quests the captain may take here or hand in here, in
/// the NPC's offer order, each with its description and an accept or complete button.
/// </summary>
public sealed class UINpcQuests : Behaviour
{
    public const string AcceptText = "Accept";
    public const string CompleteText = "Complete";
    public const string NoSpaceText = "\n<color=red>Not enough inventory space!</color>";
    static readonly WorldLocal<UINpcQuests?> first = new();

    public SceneObject? panel;
    public UINpcQuestSlot? slotPrefab;
    public RectTransform? content;

    public static UINpcQuests? singleton => World.CurrentOrNull is { } w && first.Get(w) is { IsDestroyed: false } window ? window : null;

    protected override void Awake()
    {
        if (singleton == null) first.Set(World!, this);
    }

    protected override void Update()
    {
        if (panel == null) return;
        if (!UINpcReach.TryGetServingNpc(out var player, out var npc) || npc.quests is not { } offers || player.quests is not { } journal)
        {
            panel.SetActive(false);
            return;
        }
        // Tested after the reach check, so a hidden panel costs no quest lookup or row work.
        if (!panel.ActiveSelf || slotPrefab == null || content == null) return;
        var visible = offers.QuestsVisibleFor(player);
        UIUtils.BalancePrefabs(slotPrefab.SceneObject, visible.Count, content);
        for (var i = 0; i < visible.Count; i++)
            if (content.GetChild(i).SceneObject.GetComponent<UINpcQuestSlot>() is { } row)
                ShowQuest(player, journal, visible[i], offers.GetIndexByName(visible[i].name), row);
    }

    /// <summary>
    /// The npcIndex is the quest's place in the NPC's full offer list, not its row. If the first
    /// two offers are not visible, row 0 carries index 2, and the requests must send 2.
    /// </summary>
    void ShowQuest(Player player, PlayerQuests journal, ScriptableQuest quest, int npcIndex, UINpcQuestSlot row)
    {
        var held = journal.GetIndexByName(quest.name);
        // A negative index means the journal has no entry for this quest, so it is offered for
        // acceptance.
        if (held < 0)
        {
            // No journal entry exists yet, so a temporary Quest supplies the description.
            Describe(row, new Quest(quest).ToolTip(player));
            Action(row, AcceptText, true, () => journal.RequestAccept(npcIndex));
            return;
        }
        var description = journal.quests[held].ToolTip(player);
        // The warning only extends the text; whether the button can be pressed is decided by
        // CanComplete below.
        if (!RewardsFit(player.inventory, quest)) description += LocalizationManager.TranslateVisibleText(NoSpaceText);
        Describe(row, description);
        Action(row, CompleteText, journal.CanComplete(quest.name), () =>
        {
            journal.RequestComplete(npcIndex);
            // Completing closes the board, while accepting leaves it open. The panel is known to
            // exist here because Update returns early without one.
            panel!.SetActive(false);
        });
    }

    /// <summary>Each reward item fits into the hold in its amount (checked one by one, as the server does).</summary>
    static bool RewardsFit(PlayerInventory? inventory, ScriptableQuest quest) =>
        inventory != null && quest.rewardItems.All(reward => reward?.item == null || inventory.CanAdd(new Item(reward.item), reward.amount));

    static void Describe(UINpcQuestSlot row, string text)
    {
        if (row.descriptionText != null) row.descriptionText.Text = text;
    }

    /// <summary>
    /// Rebinding replaces the click along with the label, so a reused row cannot keep the action of
    /// the quest it showed before.
    /// </summary>
    static void Action(UINpcQuestSlot row, string label, bool enabled, System.Action click)
    {
        if (row.actionButton == null) return;
        row.actionButton.Interactable = enabled;
        if (row.actionButton.GetComponentInChildren<TextLabel>() is { } text) text.Text = LocalizationManager.TranslateVisibleText(label);
        row.actionButton.OnClick.Set(click);
    }
}
