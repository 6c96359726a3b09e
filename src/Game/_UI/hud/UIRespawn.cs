using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

/// <summary>
/// The sunk captain's panel: a countdown of the respawn delay (5 s times the premium multiplier),
/// then the button that asks the server to respawn once and locks the camera on the ship again.
/// </summary>
public sealed class UIRespawn : Behaviour
{
    public SceneObject? panel;
    public Button? button;
    public TextLabel? countdownText;
    public float respawnTimer;
    public bool isCountingDown;

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player?.health is not { current: 0 })
        {
            panel?.SetActive(false);
            isCountingDown = false;
            respawnTimer = 0;
            return;
        }
        panel?.SetActive(true);
        if (!isCountingDown)
        {
            isCountingDown = true;
            respawnTimer = player.GetComponent<PlayerPremiumBonuses>()?.GetRespawnSeconds() ?? PlayerPremiumBonuses.BaseRespawnSeconds;
        }
        if (respawnTimer > 0)
        {
            respawnTimer -= GameTime.DeltaTime;
            if (button != null) button.Interactable = false;
            if (countdownText != null) countdownText.Text = Math.Max(0, (int)MathF.Ceiling(respawnTimer)).ToString();
            return;
        }
        if (button == null) return;
        button.Interactable = true;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(Respawn);
    }

    void Respawn()
    {
        Player.localPlayer?.RequestRespawn();
        KameraHareketi.OnMainCamera?.LockCamera();
    }
}
