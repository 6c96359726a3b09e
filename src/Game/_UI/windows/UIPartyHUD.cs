using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Settings;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The always-visible list of the other party members with their health and mana, each faded by
/// his distance against the visibility range; a member whose ship this client does not know is
/// drawn as far as can be. A click on a row targets that member.
/// </summary>
public sealed class UIPartyHUD : Behaviour
{
    /// <summary>Full up to half the visibility range, then fading to a trace at the range and beyond.</summary>
    public static readonly KeyedCurve DefaultAlphaCurve = [(0, 1), (0.5f, 1), (1, 0.35f)];

    public SceneObject? panel;
    public UIPartyHUDMemberSlot? slotPrefab;
    public RectTransform? memberContent;
    public KeyedCurve alphaCurve = DefaultAlphaCurve;

    protected override void Update()
    {
        if (panel == null) return;
        if (Player.localPlayer is not { party: { InParty: true } party } player)
        {
            panel.SetActive(false);
            return;
        }
        panel.SetActive(true);
        var others = (party.party.members ?? []).Where(name => name != null && name != player.Name).Cast<string>().ToArray();
        var master = party.party.members is { Length: > 0 } members ? members[0] : null;
        if (memberContent != null && slotPrefab != null)
            UIGuildWidgets.Rows(memberContent, slotPrefab, others.Length, (i, row) => ShowRow(row, others[i], others[i] == master, player));
    }

    void ShowRow(UIPartyHUDMemberSlot row, string name, bool master, Player player)
    {
        var bars = ClientSettings.Current.partyHealth;
        row.healthSlider?.SceneObject.SetActive(bars);
        row.manaSlider?.SceneObject.SetActive(bars);
        if (row.nameText != null) row.nameText.Text = name;
        row.masterIndicatorText?.SceneObject.SetActive(master);
        var distance = float.PositiveInfinity;
        if (Player.onlinePlayers.GetValueOrDefault(name) is { } member && !member.IsDestroyed)
        {
            EntityPortrait.Apply(row.icon, member, name);
            row.healthSlider?.SetValueWithoutNotify(member.health?.Percent ?? 0);
            row.manaSlider?.SetValueWithoutNotify(member.mana?.Percent ?? 0);
            row.backgroundButton?.OnClick.Set(() =>
            {
                if (!member.IsDestroyed) player.RequestTargetSelection(member.netIdentity);
            });
            distance = Vector3.Distance(player.Transform.Position, member.Transform.Position);
        }
        else
        {
            // A pooled row must not keep the face or the click of the member it showed before.
            EntityPortrait.Apply(row.icon, null, name);
            row.backgroundButton?.OnClick.RemoveAllListeners();
        }
        var range = player.VisRange();
        row.Fade(alphaCurve.Evaluate(range > 0 ? distance / range : 1));
    }
}
