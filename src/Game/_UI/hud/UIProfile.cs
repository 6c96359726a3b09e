/*
 * Copies the local player's values into the card's labels on every Update, keeping no record of
 * what was shown last. Update switches the panel off when the player is missing but never on, so
 * other code has to open the card, and it stays closed after a player returns until that happens.
 * Set does the null check for the labels, which lets Update list them without conditions.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The captain's profile card in the status column: names, fleet, experience, id, level and the
/// battle counters, redrawn every frame while it is open. Every field is optional; a card built
/// without one skips it. Hidden while there is no local player.
/// </summary>
public sealed class UIProfile : Behaviour
{
    public SceneObject? panel;
    public TextLabel? usernameText;
    public TextLabel? guildNameText;
    public TextLabel? experienceText;
    public TextLabel? playerIdText;
    public TextLabel? levelText;
    public TextLabel? sunkPlayersText;
    public TextLabel? sunkNpcsText;
    public TextLabel? monsterKillsText;
    public TextLabel? shipPointsText;
    public TextLabel? totalDamageText;
    public TextLabel? medalsText;
    public Image? shipImage;
    public TextLabel? shipNameText;
    public TextLabel? shipGuildText;

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player == null)
        {
            panel?.SetActive(false);
            return;
        }
        // A missing panel and a closed one both stop here, so no text is formatted for a card
        // nobody can see.
        if (panel is not { ActiveSelf: true }) return;
        // Null stands for no fleet, whether the guild component is missing or the player is not in
        // a guild. The two labels below then choose their own fallback: a localised "none" word
        // for one and an empty string for the other.
        var fleet = player.guild is { InGuild: true } guild ? guild.guild.name : null;
        Set(usernameText, player.Name);
        Set(shipNameText, player.Name);
        Set(guildNameText, fleet ?? LocalizationManager.Get(UIGeneralSettingsWindow.NoneKey));
        Set(shipGuildText, fleet ?? "");
        // A missing experience component counts as 0. This figure is grouped by the game
        // language's culture, while the id and level below use the invariant culture and carry no
        // separators.
        Set(experienceText, (player.experience?.totalExperience ?? 0).ToString("N0", LocalizationManager.Culture));
        Set(playerIdText, player.playerId.ToString(CultureInfo.InvariantCulture));
        Set(levelText, (player.level?.current ?? 0).ToString(CultureInfo.InvariantCulture));
        var grouped = UITarget.NumberCulture;
        Set(sunkPlayersText, player.sunkPlayer.ToString("N0", grouped));
        Set(sunkNpcsText, player.sunkNpc.ToString("N0", grouped));
        Set(monsterKillsText, player.monsterKills.ToString("N0", grouped));
        Set(shipPointsText, player.shipPoint.ToString("N0", grouped));
        Set(totalDamageText, player.totalDamage.ToString("N0", grouped));
        Set(medalsText, player.medals);
        if (shipImage != null) EntityPortrait.Apply(shipImage, player, player.Name);
    }

    static void Set(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
