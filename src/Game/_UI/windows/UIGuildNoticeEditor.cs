using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The fleet notice as both fleet windows edit it: read-only showing the current notice until
/// edit, then editable until save, which sends only a real change.
/// </summary>
public static class UIGuildNoticeEditor
{
    public static void Refresh(InputField? input, Button? editButton, Button? setButton, Player player, PlayerGuild fleet, Guild view)
    {
        if (input == null) return;
        var editing = input.Interactable;
        var mayNotify = view.CanNotify(player.Name);
        if (editButton != null)
        {
            editButton.Interactable = mayNotify && !editing;
            editButton.OnClick.Set(() => input.Interactable = true);
        }
        if (setButton != null)
        {
            setButton.Interactable = mayNotify && editing && RiskyActionGate.Current.Ready(player);
            setButton.OnClick.Set(() => Save(input, fleet));
        }
        input.CharacterLimit = GuildSystem.NoticeMaxLength;
        if (!input.Interactable && input.Text != (view.notice ?? "")) input.SetTextWithoutNotify(view.notice ?? "");
    }

    static void Save(InputField input, PlayerGuild fleet)
    {
        input.Interactable = false;
        var text = input.Text;
        if (string.IsNullOrWhiteSpace(text) || text == (fleet.guild.notice ?? "")) return;
        fleet.RequestSetNotice(text);
        RiskyActionGate.Current.Sent(GuildSystem.NoticeWaitSeconds);
    }
}
