using System.Collections;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Engine.Routines;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The cauldron window: the captain's gold and Mojo, the throw of 1, 3 or 5 Mojo, each reward the
/// server draws shown for three seconds with its reveal over the cauldron and rising bubbles, and
/// the rewards received since the window was made. The window lives on its panel, so closing it
/// stops the reveal and the bubbles at once. It only disables the throw; the server checks it.
/// </summary>
public sealed partial class UIDodurBoiler : Behaviour, IDodurBoilerWindow
{
    public const double ResultSeconds = 3;
    public static readonly string[] AmountOptions = ["1x", "3x", "5x"];
    static readonly int[] Amounts = [1, 3, 5];
    public static readonly string[] LiteralKeys = ["dodur_special_maps", "dodur_map_two", "dodur_map_three", "dodur_locked", "dodur_soon"];

    public SceneObject? panel;
    public TextLabel? coinAmountText;
    public TextLabel? mojoAmountText;
    public Dropdown? amountDropdown;
    public Button? useBoilerButton;
    public Image? resultItemImage;
    public TextLabel? resultItemText;
    public SceneObject? resultPanel;
    public RectTransform? historyContent;
    public SceneObject? historyRowTemplate;
    public RectTransform? bubbleSpawnPoint;
    public Sprite? bubbleSprite;
    public int bubbleCount = 5;
    public float spawnRadius = 20;
    public float effectDuration = 2;
    public float bubbleDelay = 0.2f;
    public string mojoItemName = PlayerDodurBoiler.DefaultMojoItemName;
    public int maxHistoryItems = 20;
    public readonly List<RewardHistory> rewardHistory = new();
    public RectTransform? rewardArtwork;
    public Vector2 rewardOrigin = new(0.67f, 0.44f);
    public Routine? rewardRevealRoutine;
    public SceneObject? rewardRevealRoot;

    [NotCloned] Routine? hideRoutine;

    public bool IsOpen => panel is { IsDestroyed: false, ActiveInHierarchy: true };

    protected override void Start()
    {
        if (!ClientOnly.IsActive(this))
        {
            Enabled = false;
            return;
        }
        if (panel != null) LocalizedText.BindLiteralLabels(panel, LiteralKeys);
        StyleDropdown();
    }

    protected override void OnDisable()
    {
        CancelReveal();
        ClearBubbles();
        // Its hide stops with the window, so a result still shown would greet the next opening.
        if (hideRoutine != null) HideResult();
        hideRoutine = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(DodurBoilerWindows.Registered, this)) DodurBoilerWindows.Registered = null;
    }

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player == null)
        {
            panel?.SetActive(false);
            return;
        }
        if (panel is not { ActiveSelf: true }) return;
        if (coinAmountText != null) coinAmountText.Text = LocalizationManager.Get("ui_dodur_gold", player.gold);
        var mojo = GetMojoAmount(player);
        if (mojoAmountText != null) mojoAmountText.Text = LocalizationManager.Get("ui_dodur_mojo", mojo);
        if (useBoilerButton != null)
        {
            useBoilerButton.Interactable = player.health is { current: > 0 } && mojo >= GetInputAmount();
            useBoilerButton.OnClick.Set(() =>
            {
                var amount = GetInputAmount();
                if (mojo >= amount) UseMojo(player, amount);
            });
        }
        if (amountDropdown is { Options.Count: 0 })
        {
            amountDropdown.AddOptions(AmountOptions);
            amountDropdown.Value = 0;
        }
    }

    /// <summary>The Mojo in the captain's filled slots.</summary>
    public int GetMojoAmount(Player player)
    {
        if (player.inventory == null) return 0;
        var total = 0;
        foreach (var slot in player.inventory.slots)
            if (slot.amount > 0 && ScriptableItem.TryGetValue(slot.item.hash, out var data) && data.name == mojoItemName) total += slot.amount;
        return total;
    }

    /// <summary>How many Mojo the chosen option throws: 1, 3 or 5 (1 without a drop-down).</summary>
    public int GetInputAmount() => amountDropdown == null ? 1 : Amounts[Math.Clamp(amountDropdown.Value, 0, Amounts.Length - 1)];

    public void UseMojo(Player player, int amount)
    {
        if (player.GetComponent<PlayerDodurBoiler>() is { } boiler) boiler.RequestUseMojo(amount);
        else Log.Warning("[UIDodurBoiler] PlayerDodurBoiler component not found on player!");
    }

    /// <summary>One reward: the result line, the history and the reveal; the panel stays three seconds after the last one.</summary>
    public void ShowResult(ScriptableItem item, int amount)
    {
        StopPendingHide();
        resultPanel?.SetActive(true);
        var icon = ItemIcons.Of(item);
        if (resultItemImage != null) resultItemImage.Sprite = icon;
        if (resultItemText != null) resultItemText.Text = LocalizationManager.Get("ui_dodur_result", amount, item.DisplayName);
        AddToHistory(ItemLocalization.MessageName(item), amount, icon);
        StartRewardReveal(item, icon, amount);
        hideRoutine = StartRoutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return Wait.RealSeconds(ResultSeconds);
        hideRoutine = null;
        HideResult();
    }

    void StopPendingHide()
    {
        StopRoutine(hideRoutine);
        hideRoutine = null;
    }

    public bool ShowNoReward(string text)
    {
        if (resultItemText == null) return false;
        resultItemText.Text = text;
        resultPanel?.SetActive(true);
        return true;
    }

    /// <summary>The pending hide cancelled and the result panel hidden at once.</summary>
    public void OnCloseResultPanel()
    {
        StopPendingHide();
        HideResult();
    }

    public void HideResult()
    {
        resultPanel?.SetActive(false);
        if (resultItemText != null) resultItemText.Text = "";
    }
}
