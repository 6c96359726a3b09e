/*
 * Fills the greeting window anew each frame while it is open. Show opens the panel, and Update
 * closes it once UINpcReach finds no serving NPC, so calling Show out of reach lasts only until
 * the next Update. The first window to awake in a world becomes its singleton.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Worlds;

namespace Zav.Game.UI;

/// <summary>
/// The greeting of a service NPC in reach: its welcome text and one button per service it offers
/// the captain, in the NPC's offer order, each labelled by the offer itself.
/// </summary>
public sealed class UINpcDialogue : Behaviour
{
    static readonly WorldLocal<UINpcDialogue?> first = new();

    public SceneObject? panel;
    public TextLabel? welcomeText;
    public RectTransform? offerPanel;
    public Button? offerButtonPrefab;

    /// <summary>
    /// A destroyed window counts as none, which lets a later one register itself in Awake.
    /// </summary>
    public static UINpcDialogue? singleton => World.CurrentOrNull is { } w && first.Get(w) is { IsDestroyed: false } window ? window : null;

    protected override void Awake()
    {
        if (singleton == null) first.Set(World!, this);
    }

    public void Show() => panel?.SetActive(true);

    protected override void Update()
    {
        if (panel == null) return;
        if (!UINpcReach.TryGetServingNpc(out var player, out var npc))
        {
            panel.SetActive(false);
            return;
        }
        if (!panel.ActiveSelf) return;
        if (welcomeText != null) welcomeText.Text = LocalizationManager.TranslateVisibleText(npc.welcome);
        if (offerPanel == null || offerButtonPrefab == null) return;
        // Copied into a list so that the button count and the binding loop work on the same
        // offers.
        var offers = npc.OffersFor(player).ToList();
        UIUtils.BalancePrefabs(offerButtonPrefab.SceneObject, offers.Count, offerPanel);
        for (var n = 0; n < offers.Count; n++) Bind(offerPanel.GetChild(n).SceneObject.GetComponent<Button>(), offers[n], player);
    }

    static void Bind(Button? button, NpcOffer offer, Player player)
    {
        if (button == null) return;
        var label = button.GetComponentInChildren<TextLabel>();
        if (label != null) label.Text = offer.GetDisplayName();
        // Set anew each frame, since a button's position may stand for a different offer than
        // before.
        button.OnClick.Set(() => offer.OnSelect(player));
    }
}
