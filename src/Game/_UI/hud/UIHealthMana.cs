/*
 * Polls the local player every frame and copies its health and mana into two sliders and their
 * texts, hiding the panel while there is no player.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>The captain's health and mana bars with "current / max" (plain numbers).</summary>
public sealed class UIHealthMana : Behaviour
{
    public SceneObject? panel;
    public Slider? healthSlider;
    public TextLabel? healthStatus;
    public Slider? manaSlider;
    public TextLabel? manaStatus;

    protected override void Update()
    {
        var player = Player.localPlayer;
        panel?.SetActive(player != null);
        if (player == null) return;
        if (player.health is { } health)
        {
            // Set without notifying, so that this write in every frame does not fire the slider's
            // change listeners.
            healthSlider?.SetValueWithoutNotify(health.Percent);
            if (healthStatus != null) healthStatus.Text = health.current + " / " + health.max;
        }
        if (player.mana is { } mana)
        {
            manaSlider?.SetValueWithoutNotify(mana.Percent);
            if (manaStatus != null) manaStatus.Text = mana.current + " / " + mana.max;
        }
    }
}
