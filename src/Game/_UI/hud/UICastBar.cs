/*
 * Polls the local player's state and current skill in every Update, and shows the panel with name,
 * progress and seconds left only while a valid skill with a cast bar is being cast.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>The progress of the captain's cast, shown only for skills that ask for a cast bar.</summary>
public sealed class UICastBar : Behaviour
{
    public SceneObject? panel;
    public Slider? slider;
    public TextLabel? skillNameText;
    public TextLabel? progressText;

    protected override void Update()
    {
        var player = Player.localPlayer;
        var skills = player?.skills;
        var index = skills?.currentSkill ?? -1;
        var casting = player != null && player.state == "CASTING" && index >= 0 && index < skills!.skills.Count && skills.skills[index].showCastBar;
        panel?.SetActive(casting);
        if (!casting) return;
        var skill = skills!.skills[index];
        var castTime = skill.castTime;
        var remaining = skill.CastTimeRemaining();
        // The bar fills up as time runs out: 1 s left of 4 gives 0.75. A skill without cast time
        // shows a full bar and avoids dividing by zero.
        slider?.SetValueWithoutNotify(castTime > 0 ? (castTime - remaining) / castTime : 1);
        if (skillNameText != null) skillNameText.Text = skill.name;
        if (progressText != null) progressText.Text = remaining.ToString("F1", CultureInfo.InvariantCulture) + "s";
    }
}
