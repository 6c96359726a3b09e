using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.Worlds;

/// <summary>
/// One service a service NPC offers, as a component on the NPC's object: whether the dialogue
/// shows it to a captain, its button label, and what pressing the button does on the client.
/// </summary>
public abstract class NpcOffer : NetworkBehaviour
{
    public abstract bool HasOffer(Player player);

    public abstract string GetOfferName();

    /// <summary>Client: the button label in the captain's language, through the display translation of literal texts.</summary>
    public virtual string GetDisplayName() => LocalizationManager.TranslateVisibleText(GetOfferName());

    /// <summary>Client: the button was pressed by the local captain.</summary>
    public abstract void OnSelect(Player player);

    /// <summary>Client: opens the offer's windows for this NPC and closes the dialogue.</summary>
    protected void OpenInsteadOfDialogue(params NpcWindow[] windows)
    {
        var npc = GetComponent<Npc>();
        if (NpcWindows.Registered is not { } registered || npc == null)
        {
            Log.Warning($"[{GetType().Name}] no NPC windows are registered to open {string.Join(", ", windows)}");
            return;
        }
        foreach (var window in windows) registered.Open(window, npc);
        registered.Close(NpcWindow.Dialogue);
    }
}
