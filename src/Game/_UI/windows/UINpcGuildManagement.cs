using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The fleet desk of a service NPC in reach: founds a fleet by name and tag, and disbands a fleet
/// whose only member is its leader. It closes itself once the NPC is no longer the captain's target
/// within reach; it never opens itself.
/// </summary>
public sealed class UINpcGuildManagement : Behaviour
{
    static readonly WorldLocal<UINpcGuildManagement?> first = new();

    public SceneObject? panel;
    public TextLabel? createPriceText;
    public InputField? createNameInput;
    public InputField? createAbbreviationInput;
    public Button? createButton;
    public Button? terminateButton;

    public static UINpcGuildManagement? singleton => World.CurrentOrNull is { } w && first.Get(w) is { IsDestroyed: false } window ? window : null;

    protected override void Awake()
    {
        if (singleton == null) first.Set(World!, this);
    }

    protected override void Update()
    {
        if (panel == null) return;
        if (!UINpcReach.TryGetServingNpc(out var player, out _) || player.guild is not { } fleet)
        {
            panel.SetActive(false);
            return;
        }
        var mayCreate = !fleet.InGuild;
        UIGuildFounding.ShowInputs(createNameInput, createAbbreviationInput, createPriceText, mayCreate && player.gold >= GuildSystem.CreationPrice);
        BindCreate(fleet, mayCreate);
        UIGuildWidgets.Act(terminateButton, fleet.guild.CanTerminate(player.Name), fleet.RequestTerminate);
    }

    // The server refuses a fleet without a tag, so the desk asks for one as the browser does.
    void BindCreate(PlayerGuild fleet, bool mayCreate)
    {
        if (createButton == null || createNameInput == null || createAbbreviationInput == null) return;
        UIGuildWidgets.Act(createButton, mayCreate && UIGuildFounding.Valid(createNameInput, createAbbreviationInput), () =>
        {
            fleet.RequestCreate(createNameInput.Text, createAbbreviationInput.Text);
            createNameInput.Text = "";
            createAbbreviationInput.Text = "";
        });
    }
}
