using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Social;

// The fleet tag beside the ship's name on every client: white for most, green for an ally of the
// local captain's fleet, red for an enemy.
public partial class PlayerGuild
{
    /// <summary>The label beside the ship, from the ship's visuals; none draws no tag.</summary>
    public TextLabel? overlay;
    public string overlayPrefix = "[";
    public string overlaySuffix = "]";
    public Color allyColor = new(0, 1, 0, 1);
    public Color enemyColor = new(1, 0, 0, 1);
    public Color neutralColor = new(1, 1, 1, 1);

    protected override void Update()
    {
        base.Update();
        // A stalled emblem upload ends before anything else of the frame.
        CheckEmblemUploadTimeout();
        if (overlay == null || World is not { IsClient: true }) return;
        overlay.RichText = true;
        overlay.Text = FleetTagText();
    }

    /// <summary>The tag as this client shows it: "" in no fleet, else "[TAG]", coloured for allies and enemies.</summary>
    public string FleetTagText()
    {
        if (!InGuild) return "";
        var colour = neutralColor;
        if (Player.localPlayer?.guild is { InGuild: true } local)
            colour = local.guild.GetDiplomacyWith(guild.name) switch
            {
                GuildDiplomacyType.Alliance => allyColor,
                GuildDiplomacyType.War => enemyColor,
                _ => neutralColor,
            };
        var tag = overlayPrefix + guild.abbreviation + overlaySuffix;
        return colour == neutralColor ? tag : "<color=#" + Hex(colour) + ">" + tag + "</color>";
    }

    static string Hex(Color colour)
    {
        var (r, g, b, a) = colour.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}{a:X2}";
    }
}
