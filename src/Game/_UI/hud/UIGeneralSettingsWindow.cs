using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The captain's profile window (its name is older than what it shows): the own captain read live
/// from his ship, or another captain from a ranking row, drawn from that row and refreshed once with
/// the full record the server sends back. Only the reply for the captain shown, while the window is
/// open, is taken; closing the window drops the request. The seven statistic titles are the game's
/// own Turkish and stay untranslated.
/// </summary>
public sealed class UIGeneralSettingsWindow : Behaviour
{
    public const string NoneKey = "ui_profile_none";
    public static readonly string[] StatTitles =
        ["Seviye", "Toplam Savaş Puanı", "Batırılan Oyuncu", "Batırılan NPC", "Öldürülen Canavarlar", "Toplam Hasar Puanı", "Görev Sayısı"];
    static readonly WorldLocal<UIGeneralSettingsWindow?> first = new();

    public SceneObject? panel;
    public TextLabel? usernameText;
    public TextLabel? fleetText;
    public TextLabel? experienceText;
    public TextLabel? idText;
    public Image? shipImage;
    public TextLabel? shipNameText;
    public TextLabel? guildNameText;
    public Image? guildLogoImage;
    public Sprite? defaultGuildLogo;
    public RectTransform? statsGrid;
    public Button? closeButton;
    public bool viewingOther;
    public RankingInfo viewedPlayer;
    public PlayerRankingRequest? profileRequest;
    public string? lastShownShipName;
    /// <summary>How often the ship picture was taken anew: once per change of the sailed ship.</summary>
    public int shipPictureLoads;

    public static UIGeneralSettingsWindow? singleton => World.CurrentOrNull is { } w && first.Get(w) is { IsDestroyed: false } window ? window : null;

    static string None => LocalizationManager.Get(NoneKey);

    protected override void Awake()
    {
        if (singleton == null) first.Set(World!, this);
        defaultGuildLogo = guildLogoImage?.Sprite;
        closeButton?.OnClick.Set(() => panel?.SetActive(false));
    }

    protected override void OnEnable() => CenterWindow();

    protected override void OnDisable() => UnbindProfile();

    protected override void OnDestroy() => UnbindProfile();

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player == null)
        {
            panel?.SetActive(false);
            return;
        }
        if (viewingOther) RefreshOtherPlayer();
        else RefreshOwn(player);
    }

    /// <summary>Opens the profile page of the ranking window where there is one, else opens or closes this window.</summary>
    public void Toggle()
    {
        if (UIRankingPanel.singleton is { } ranking) ranking.OpenProfile();
        else panel?.SetActive(!panel.ActiveSelf);
    }

    /// <summary>Drops an outstanding request and shows the own captain.</summary>
    public void ShowLocalPlayer()
    {
        UnbindProfile();
        viewingOther = false;
        if (Player.localPlayer is { } player) RefreshOwn(player);
    }

    /// <summary>Shows another captain from his ranking row and asks the server for his full record; the own row shows the own profile.</summary>
    public void ShowOtherPlayer(RankingInfo info)
    {
        UnbindProfile();
        var player = Player.localPlayer;
        if (player != null && info.playerId > 0 && info.playerId == player.playerId)
        {
            ShowLocalPlayer();
            return;
        }
        viewingOther = true;
        viewedPlayer = info;
        RefreshOtherPlayer();
        if (player?.GetComponent<PlayerRankingRequest>() is not { } request) return;
        profileRequest = request;
        request.OnProfileDataReceived += ReceiveProfile;
        request.RequestProfile(info.playerId);
    }

    /// <summary>The server's record, taken only for the captain shown while the window is open.</summary>
    public void ReceiveProfile(RankingInfo info)
    {
        if (!viewingOther || panel is not { ActiveSelf: true } || info.playerId != viewedPlayer.playerId) return;
        viewedPlayer = info;
        UnbindProfile();
        RefreshOtherPlayer();
    }

    public void UnbindProfile()
    {
        if (profileRequest != null) profileRequest.OnProfileDataReceived -= ReceiveProfile;
        profileRequest = null;
    }

    public void CenterWindow()
    {
        if (panel?.Transform is not RectTransform rect) return;
        var middle = new Vector2(0.5f, 0.5f);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = middle;
        rect.AnchoredPosition = Vector2.Zero;
    }

    void RefreshOwn(Player player)
    {
        var fleet = player.guild is { InGuild: true } guild ? guild.guild.name : null;
        SetTexts(player.Name, fleet ?? None, player.experience?.totalExperience ?? 0, player.playerId.ToString(CultureInfo.InvariantCulture));
        UpdateShipImage(player);
        ShowLogo(fleet);
        UpdateStats(player);
    }

    public void RefreshOtherPlayer()
    {
        var info = viewedPlayer;
        SetTexts(info.playerName ?? "", string.IsNullOrEmpty(info.familyName) ? None : info.familyName,
            info.experience, info.playerId > 0 ? info.playerId.ToString(CultureInfo.InvariantCulture) : None);
        lastShownShipName = null;
        ShowShip(null);
        ShowLogo(null);
        var grouped = UITarget.NumberCulture;
        ApplyStats(StatTitles,
        [
            info.level.ToString(CultureInfo.InvariantCulture), info.shipPoint.ToString("N0", grouped),
            info.sunkPlayer.ToString("N0", grouped), info.sunkNpc.ToString("N0", grouped), None, None, None,
        ]);
    }

    void SetTexts(string name, string fleet, long experience, string id)
    {
        Set(usernameText, name);
        Set(shipNameText, name);
        Set(fleetText, fleet);
        Set(guildNameText, fleet);
        Set(experienceText, experience.ToString("N0", LocalizationManager.Culture));
        Set(idText, id);
    }

    static void Set(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>The picture of the sailed ship's definition, taken only when the ship changes.</summary>
    public void UpdateShipImage(Player player)
    {
        var equipment = player.playerEquipment;
        var name = equipment?.equipedShipName ?? "";
        if (name == lastShownShipName) return;
        lastShownShipName = name;
        shipPictureLoads++;
        ShowShip(UiArt.Find(equipment?.equipedShip?.image));
    }

    void ShowShip(Sprite? sprite)
    {
        if (shipImage == null) return;
        shipImage.Sprite = sprite;
        shipImage.Enabled = sprite != null;
    }

    void ShowLogo(string? fleet)
    {
        if (guildLogoImage == null) return;
        var sprite = fleet == null ? null : GuildEmblemCache.Get(fleet) ?? defaultGuildLogo;
        if (sprite != null) guildLogoImage.Sprite = sprite;
        guildLogoImage.Enabled = sprite != null;
    }

    public void UpdateStats(Player player)
    {
        var grouped = UITarget.NumberCulture;
        ApplyStats(StatTitles,
        [
            (player.level?.current ?? 0).ToString(CultureInfo.InvariantCulture), player.shipPoint.ToString("N0", grouped),
            player.sunkPlayer.ToString("N0", grouped), player.sunkNpc.ToString("N0", grouped),
            player.monsterKills.ToString("N0", grouped), player.totalDamage.ToString("N0", grouped),
            CompletedQuests(player).ToString(CultureInfo.InvariantCulture),
        ]);
    }

    static int CompletedQuests(Player player)
    {
        var count = 0;
        if (player.quests != null)
            foreach (var quest in player.quests.quests)
                if (quest.completed) count++;
        return count;
    }

    /// <summary>Row i of the grid gets title and value i; rows beyond the values hide.</summary>
    public void ApplyStats(IReadOnlyList<string> titles, IReadOnlyList<string> values)
    {
        if (statsGrid == null) return;
        for (var i = 0; i < statsGrid.ChildCount; i++)
        {
            var row = statsGrid.GetChild(i);
            var shown = i < titles.Count && i < values.Count;
            row.SceneObject.SetActive(shown);
            if (!shown) continue;
            Set(row.Find("Title")?.SceneObject.GetComponent<TextLabel>(), titles[i]);
            Set(row.Find("Value")?.SceneObject.GetComponent<TextLabel>(), values[i]);
        }
    }
}
