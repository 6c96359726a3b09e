using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;

namespace Zav.Game.Server.Client;

/// <summary>The login backdrop: shown while the player is not in the world, hidden at sea, shown again when the client stops.</summary>
public sealed class UILoginAllPanel : Behaviour
{
    public NetworkManagerMMO? manager;
    public SceneObject? loginAllPanel;
    public bool showDebugLogs = true;

    NetworkManagerMMO? Manager => manager != null && !manager.IsDestroyed ? manager : NetworkManagerMMO.singleton;

    protected override void Start()
    {
        if (!ClientOnly.IsActive(this))
        {
            Enabled = false;
            return;
        }
        if (Manager is { } m) m.onStopClient += ShowPanel;
    }

    protected override void OnDestroy()
    {
        if (Manager is { } m) m.onStopClient -= ShowPanel;
    }

    protected override void Update()
    {
        if (Manager is not { } m || loginAllPanel == null) return;
        var wanted = m.state != NetworkState.World;
        if (wanted == loginAllPanel.ActiveSelf) return;
        loginAllPanel.SetActive(wanted);
        if (showDebugLogs)
            Log.Info(wanted ? $"[UILoginAllPanel] Showing panel (State: {m.state})" : $"[UILoginAllPanel] Hiding panel (State: {m.state}) - Player entered game!");
    }

    public void ShowPanel()
    {
        loginAllPanel?.SetActive(true);
        if (showDebugLogs) Log.Info("[UILoginAllPanel] Panel manually shown");
    }
}
