using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.UI;

namespace Zav.Game.Players;

// The local captain's panel: built under the server board (or the HUD canvas) when the autopilot
// starts, fed every frame, its five events wired to the autopilot's own operations.
public sealed partial class BotManager
{
    const string BoardObject = "ServerBoard";
    static readonly string[] CanvasObjects = ["Canvas", "HudCanvas"];

    AssistantCaptainPanel? panel;

    public AssistantCaptainPanel? Panel => panel;

    /// <summary>Creates the panel for the local player's client; nothing without a HUD to hang it on.</summary>
    public void BuildUi()
    {
        if (World == null || World.IsHeadless || panel != null) return;
        var board = World.Scene.Find(BoardObject, includeInactive: true);
        var parent = board ?? CanvasObjects.Select(name => World.Scene.Find(name)).FirstOrDefault(o => o != null);
        if (parent?.Transform is not RectTransform parentRect) return;
        var o = new SceneObject(AssistantCaptainPanel.ObjectName, new RectTransform()) { Layer = parent.Layer };
        o.Transform.SetParent(parentRect, worldPositionStays: false);
        panel = o.AddComponent<AssistantCaptainPanel>();
        panel.StartStop = Toggle;
        panel.ModeChanged = mode => SelectMode(Math.Clamp(mode, 0, 2));
        panel.NpcChanged = SelectNpcChoice;
        panel.RepairChanged = SetRepairThreshold;
        panel.ExpandedChanged = SetExpanded;
        panel.Build(belowBoard: board != null);
        RefreshNpcChoices();
        RefreshUi();
    }

    /// <summary>Hands the panel the autopilot's state as it stands; a panel gone with its HUD is forgotten.</summary>
    public void RefreshUi()
    {
        if (panel is { IsDestroyed: true }) panel = null;
        panel?.SetState(authorized, DisplayedSeconds, DisplayedStatus, activityMode == ActivityMode.GlitterCollect,
            selectedNpcNames, repairThresholdPercent, npcChoices, activityMode == ActivityMode.MonsterHunt);
    }

    void DisposeUi()
    {
        if (panel == null) return;
        panel.Dispose();
        if (!panel.SceneObject.IsDestroyed) Destroy(panel.SceneObject);
        panel = null;
    }
}
