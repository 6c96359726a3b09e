using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>One member row of the party window: portrait, name, master mark, level, fleet, bars and its action.</summary>
public sealed class UIPartyMemberSlot : Behaviour
{
    public Image? icon;
    public TextLabel? nameText;
    public TextLabel? masterIndicatorText;
    public TextLabel? levelText;
    public TextLabel? guildText;
    public Button? actionButton;
    public Slider? healthSlider;
    public Slider? manaSlider;

    /// <summary>
    /// The member's figures when this client knows his ship; otherwise the row is cleared, so a
    /// pooled row never carries the figures of the member it showed before under another name.
    /// </summary>
    public void ShowMember(string name, Player? member)
    {
        if (nameText != null) nameText.Text = name;
        if (member == null)
        {
            EntityPortrait.Apply(icon, null, name);
            if (levelText != null) levelText.Text = "";
            if (guildText != null) guildText.Text = "";
            healthSlider?.SceneObject.SetActive(false);
            manaSlider?.SceneObject.SetActive(false);
            return;
        }
        EntityPortrait.Apply(icon, member, name);
        if (levelText != null) levelText.Text = member.level?.current.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
        if (guildText != null) guildText.Text = member.guild?.guild.name ?? "";
        ShowBar(healthSlider, member.health);
        ShowBar(manaSlider, member.mana);
    }

    static void ShowBar(Slider? slider, Energy? energy)
    {
        if (slider == null) return;
        slider.SceneObject.SetActive(true);
        slider.SetValueWithoutNotify(energy?.Percent ?? 0);
    }
}
