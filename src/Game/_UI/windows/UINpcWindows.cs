using Zav.Engine.Logging;
using Zav.Game.Worlds;

namespace Zav.Game.UI;

/// <summary>
/// The client's NPC windows as the service NPCs open them: the dialogue, the shop, the quest board,
/// the revival desk and the inventory beside them. Each window closes itself once the NPC is out of reach.
/// </summary>
public sealed class UINpcWindows(UINpcDialogue dialogue, UINpcTrading trading, UINpcQuests quests, UINpcRevive revive, UIInventory inventory, UIShortcuts shortcuts) : INpcWindows
{
    public void Open(NpcWindow window, Npc npc)
    {
        if (window == NpcWindow.Dialogue)
        {
            dialogue.Show();
            return;
        }
        if (window == NpcWindow.Inventory)
        {
            shortcuts.CloseOtherMenuPanels(inventory.panel);
            inventory.panel?.SetActive(true);
            return;
        }
        if (PanelOf(window) is { } panel) panel.SetActive(true);
        else Log.Warning($"[UINpcWindows] {npc.Name} offers a {window} window this client does not have");
    }

    public void Close(NpcWindow window)
    {
        var panel = window switch
        {
            NpcWindow.Dialogue => dialogue.panel,
            NpcWindow.Inventory => inventory.panel,
            _ => PanelOf(window),
        };
        panel?.SetActive(false);
    }

    Zav.Engine.Core.SceneObject? PanelOf(NpcWindow window) => window switch
    {
        NpcWindow.Trading => trading.panel,
        NpcWindow.Quests => quests.panel,
        NpcWindow.Revive => revive.panel,
        NpcWindow.GuildManagement => UINpcGuildManagement.singleton?.panel,
        _ => null,
    };
}
