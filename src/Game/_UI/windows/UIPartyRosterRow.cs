/*
 * Shows one party member, with the work split between refreshes and frames. SetMember writes the
 * texts and portrait and settles known and desiredHealth; Update then only eases the fill towards
 * desiredHealth and applies the client's party health setting. The kick button has its own path:
 * SetupKickButton creates it, SetKickTarget records the name and decides whether it shows, and a
 * click runs KickMember, which checks the right again. SetKickTarget has no button to show until
 * SetupKickButton has run with a style.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// A party member's row on the server board: portrait, name, role, a health bar that eases to the
/// member's health (or "far" when his ship is out of this client's sight), and a kick button the
/// master sees on the other members.
/// </summary>
public sealed class UIPartyRosterRow : Behaviour
{
    public const string KickButtonName = "PartyKick";
    public const string LeaderKey = "ui_board_party_leader";
    public const string YouKey = "ui_board_party_you";
    public const string FarKey = "ui_board_party_far";
    public const string RemoveKey = "ui_board_party_remove";
    public const string FallbackPortrait = "Player";
    /// <summary>
    /// At 60 frames a second one frame closes 1 - e^(-0.2), about 18% of the gap, so a fill falling
    /// from 1 to 0.5 stands near 0.91 after the first frame.
    /// </summary>
    public const float HealthEaseRate = 12;
    public static readonly Color LeaderColor = new(0.9f, 0.75f, 0.44f, 1);
    public static readonly Color MemberColor = new(0.88f, 0.88f, 0.84f, 1);
    public static readonly Color FarPortraitTint = new(0.45f, 0.45f, 0.45f, 0.7f);
    public static readonly Color FarTextColor = new(0.52f, 0.55f, 0.55f, 1);
    public static readonly Color HealthTextColor = new(0.82f, 0.85f, 0.81f, 1);
    public static readonly Color LowHealthColor = new(0.82f, 0.27f, 0.20f, 1);
    public static readonly Color HealthyColor = new(0.08f, 0.68f, 0.40f, 1);
    /// <summary>
    /// Measured from the row's top-right corner, where SetupKickButton puts anchors and pivot: 6 in
    /// from the right edge and 5 down.
    /// </summary>
    public static readonly Vector2 KickPosition = new(-6, -5);
    public static readonly Vector2 KickSize = new(58, 23);

    public Image? portrait;
    public Image? healthFill;
    public TextLabel? nameText;
    public TextLabel? roleText;
    public TextLabel? healthText;
    public Image? leaderIcon;
    public Button? kickButton;
    /// <summary>
    /// Empty means nobody, and MayKick refuses an empty name.
    /// </summary>
    public string kickTarget = "";
    /// <summary>
    /// Together with lastName this remembers what the portrait was drawn for, so SetMember redraws
    /// it only when either changes.
    /// </summary>
    public Player? lastMember;
    public string? lastName;
    public float desiredHealth;
    public bool known;

    /// <summary>Makes the row's kick button once, a copy of the style button with its own click.</summary>
    public void SetupKickButton(Button? style)
    {
        // A second call changes nothing, and a call without a style leaves the row free to get its
        // button later.
        if (kickButton != null || style == null) return;
        var copy = EngineObject.Instantiate(style.SceneObject, Transform);
        copy.Name = KickButtonName;
        kickButton = copy.GetComponent<Button>()!;
        // Clears whatever click handlers the copy holds, so that only KickMember runs.
        kickButton.OnClick.RemoveAllListeners();
        // A LocalizedText left active could put the style button's own text back over the label
        // that SetKickTarget writes.
        foreach (var localized in copy.GetComponentsInChildren<LocalizedText>(includeInactive: true)) localized.Enabled = false;
        var corner = Vector2.One;
        ((RectTransform)copy.Transform).Set(corner, corner, corner, KickPosition, KickSize);
        if (copy.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
        {
            label.AutoSize = true;
            label.MinFontSize = 8;
            label.MaxFontSize = 12;
        }
        kickButton.OnClick.AddListener(KickMember);
        copy.SetActive(false);
    }

    public void SetKickTarget(Player? player, string member)
    {
        kickTarget = member ?? "";
        if (kickButton == null) return;
        // The first name in members counts as the master. With members A, B and C, A may remove B
        // or C but not A, and B may remove nobody.
        var shown = MayKick(player, kickTarget);
        kickButton.SceneObject.SetActive(shown);
        if (shown) UIGuildWidgets.SetLabel(kickButton, LocalizationManager.Get(RemoveKey));
    }

    public void KickMember()
    {
        var player = Player.localPlayer;
        // Checked again at the click, because the party may have changed since the button was
        // shown. MayKick is true only when player and party exist, which is what makes the two
        // null-forgiving marks hold.
        if (MayKick(player, kickTarget)) player!.party!.RequestKick(kickTarget);
    }

    /// <summary>The captain is his party's master and the member is another captain of it.</summary>
    static bool MayKick(Player? player, string member) =>
        player?.party is { InParty: true } party && party.party.members is { Length: > 0 } members && members[0] == player.Name
        && member.Length > 0 && member != player.Name && members.Contains(member);

    public void SetMember(string name, Player? member, bool leader, bool local)
    {
        if (nameText != null)
        {
            nameText.RichText = false;
            nameText.Text = name;
            nameText.Color = leader ? LeaderColor : MemberColor;
        }
        // Leader is tested before local, so a captain who leads his own party reads the leader
        // text and not the "you" text.
        if (roleText != null) roleText.Text = leader ? LocalizationManager.Get(LeaderKey) : local ? LocalizationManager.Get(YouKey) : "";
        leaderIcon?.SceneObject.SetActive(leader);
        if (name != lastName || member != lastMember) DrawPortrait(name, member);
        // A reference to a destroyed player may still be held, so being non-null is not enough;
        // without health there is nothing to draw either.
        known = member != null && !member.IsDestroyed && member.health != null;
        if (portrait != null) portrait.Color = known ? Color.White : FarPortraitTint;
        if (known) ShowHealth(member!.health!);
        else ShowFar();
    }

    void DrawPortrait(string name, Player? member)
    {
        if (member != null) EntityPortrait.Apply(portrait, member, name);
        else if (portrait != null)
        {
            portrait.Sprite = EntityPortrait.Load(FallbackPortrait);
            // If the fallback sprite cannot be loaded the image is switched off, so no blank
            // rectangle is drawn.
            portrait.Enabled = portrait.Sprite != null;
        }
        lastMember = member;
        lastName = name;
    }

    void ShowFar()
    {
        desiredHealth = 0;
        // Emptied directly because Update eases only known members; when the member comes into
        // sight again the bar climbs from zero.
        if (healthFill != null) healthFill.FillAmount = 0;
        if (healthText == null) return;
        healthText.Text = LocalizationManager.Get(FarKey);
        healthText.Color = FarTextColor;
    }

    void ShowHealth(Energy health)
    {
        desiredHealth = health.Percent;
        // The colour follows the target and not the moving fill, so it changes at once while the
        // bar is still sliding. Exactly 25% already counts as low.
        if (healthFill != null) healthFill.Color = desiredHealth <= 0.25f ? LowHealthColor : HealthyColor;
        if (healthText == null) return;
        var culture = LocalizationManager.Culture;
        healthText.Text = health.current.ToString("N0", culture) + " / " + health.max.ToString("N0", culture);
        healthText.Color = HealthTextColor;
    }

    protected override void Update()
    {
        var shown = ClientSettings.Current.partyHealth;
        if (healthFill != null)
        {
            healthFill.Enabled = shown;
            if (healthFill.Transform.Parent?.SceneObject.GetComponent<Image>() is { } back) back.Enabled = shown;
        }
        if (healthText != null) healthText.Enabled = shown;
        // Easing goes on while the bar is hidden, so it is up to date when the setting is turned
        // on again, and unscaled time keeps it independent of the game's time scale.
        if (known && healthFill != null) healthFill.FillAmount = Eased(healthFill.FillAmount, desiredHealth, GameTime.UnscaledDeltaTime);
    }

    /// <summary>The fill closes 1 − e^(−12 t) of its gap to the target in a frame of t seconds.</summary>
    public static float Eased(float fill, float target, float seconds) =>
        Math.Clamp(fill + (target - fill) * (1 - MathF.Exp(-HealthEaseRate * seconds)), 0, 1);
}
