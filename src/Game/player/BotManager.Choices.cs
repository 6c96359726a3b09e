using Zav.Engine.Prefs;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Players;

// The captain's choices: which NPCs to hunt on the map, the activity and the repair threshold,
// the latter two stored per captain.
public sealed partial class BotManager
{
    public const string StatusSelectedNpcs = "Seçili NPC'ler aranıyor";
    public const string StatusNoNpcSelected = "NPC seçilmedi";
    public static readonly int[] RepairThresholdChoices = [0, 50, 70, 90];
    const double ChoicesRefreshSeconds = 3;

    readonly List<string> npcChoices = [""];
    HashSet<string>? selectedNpcNames;
    Map? choicesMap;
    double nextChoicesRefresh;
    bool uiExpanded;

    /// <summary>The NPC names to choose from; the first, empty entry stands for all.</summary>
    public IReadOnlyList<string> NpcChoices => npcChoices;
    /// <summary>The chosen names; null means all.</summary>
    public IReadOnlySet<string>? SelectedNpcNames => selectedNpcNames;

    /// <summary>The panel opened or closed; opening refreshes the choices, and a close from elsewhere (the settings window) closes the panel's window.</summary>
    public void SetExpanded(bool expanded)
    {
        uiExpanded = expanded;
        if (expanded) RefreshNpcChoices();
        else if (panel is { IsExpanded: true }) panel.SetExpanded(false);
    }

    /// <summary>The spawner's names for the map, the visible NPCs of the mode's kind on it and every chosen name, sorted after the "all" entry.</summary>
    public void RefreshNpcChoices()
    {
        nextChoicesRefresh = Now + ChoicesRefreshSeconds;
        var map = mapManager?.currentMap;
        if (map != choicesMap)
        {
            selectedNpcNames = null;
            choicesMap = map;
            currentTarget = null;
            ClearAssignedTarget();
            ClearDriving();
        }
        npcChoices.Clear();
        npcChoices.Add("");
        if (map == null) return;
        var monsters = activityMode == ActivityMode.MonsterHunt;
        spawnCatalog?.AppendNpcNamesForMap(map, npcChoices, monsters);
        var kind = monsters ? EntityType.Monster : EntityType.NPCShip;
        foreach (var entity in Entity.activeEntities)
            if (entity is Monster npc && npc.type == kind && !npc.distributeRewardsByDamage && !npc.IsIslandTower
                && BotIslandRoute.InsideMap(map, npc.Transform.Position, 0) && !npcChoices.Contains(npc.Name))
                npcChoices.Add(npc.Name);
        foreach (var name in selectedNpcNames ?? [])
            if (!npcChoices.Contains(name)) npcChoices.Add(name);
        if (npcChoices.Count > 2) npcChoices.Sort(1, npcChoices.Count - 1, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The empty entry switches between all and none; a name, when all were chosen, first turns
    /// the choice into every listed name, then is added or, when already chosen, removed.
    /// </summary>
    public void SelectNpcChoice(string value)
    {
        RefreshNpcChoices();
        if (!npcChoices.Contains(value)) return;
        if (value.Length == 0) selectedNpcNames = selectedNpcNames == null ? new HashSet<string>() : null;
        else
        {
            selectedNpcNames ??= new HashSet<string>(npcChoices.Where(n => n.Length > 0));
            if (!selectedNpcNames.Remove(value)) selectedNpcNames.Add(value);
        }
        currentTarget = null;
        ClearAssignedTarget();
        ClearDriving();
        nextSearch = 0;
        status = selectedNpcNames is { Count: 0 } ? StatusNoNpcSelected : StatusSelectedNpcs;
    }

    /// <summary>Another activity: the choice goes back to all and the search starts again.</summary>
    public void SelectMode(int mode)
    {
        var chosen = (ActivityMode)Math.Clamp(mode, 0, 2);
        if (chosen == activityMode) return;
        activityMode = chosen;
        selectedNpcNames = null;
        Prefs.SetInt(CharacterName + ActivityModeKey, (int)chosen);
        Prefs.Save();
        ClearAssignedTarget();
        ClearDriving();
        nextSearch = nextGlitterSearch = nextRangeRefresh = 0;
        currentTarget = null;
        DropGlitter();
        status = chosen == ActivityMode.GlitterCollect ? StatusSearchingGlitter : StatusSearchingNpc;
        RefreshNpcChoices();
    }

    /// <summary>Only 0 (off), 50, 70 and 90 are taken; 0 leaves repair mode and stops a repair the autopilot began.</summary>
    public void SetRepairThreshold(int value)
    {
        if (!RepairThresholdChoices.Contains(value)) return;
        repairThresholdPercent = value;
        Prefs.SetInt(CharacterName + RepairThresholdKey, value);
        Prefs.Save();
        if (value > 0) return;
        repairingMode = false;
        StopBotRepair();
    }
}
