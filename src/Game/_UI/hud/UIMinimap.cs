using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The minimap panel: the minimap camera's picture of the current sea map and the map's name,
/// shown while a captain is at sea (the name hidden during a special-map run).
/// </summary>
public sealed class UIMinimap : Behaviour
{
    public SceneObject? panel;
    /// <summary>The camera's orthographic size when it does not fit itself to the map.</summary>
    public float zoomMax = 50;
    public TextLabel? sceneText;
    public Camera? minimapCamera;
    /// <summary>
    /// The zoom slider's strip below the panel. The phone layout's buttons stand right where it hangs
    /// (it covered the stop button), and the sea camera it would set is not orthographic, so it shows
    /// on the desktop layout only.
    /// </summary>
    public SceneObject? zoomStrip;
    UISkillbar? skillbar;

    protected override void Start()
    {
        if (minimapCamera == null) return;
        if (minimapCamera.GetComponent<MinimapCameraClamped>() is { } clamped) clamped.FitToMap(minimapCamera.Aspect, new Rect(0, 0, 1, 1));
        else minimapCamera.OrthographicSize = zoomMax;
    }

    protected override void Update()
    {
        var player = Player.localPlayer;
        panel?.SetActive(player != null);
        skillbar ??= SceneObject.GetComponent<UISkillbar>();
        zoomStrip?.SetActive(skillbar?.forceMobile != true);
        if (player == null || sceneText == null) return;
        var inRun = player.GetComponent<Worlds.PlayerSpecialMaps>()?.inRun == true;
        sceneText.Enabled = !inRun;
        if (!inRun) sceneText.Text = player.mapManager?.currentMap?.DisplayName ?? "";
    }
}
