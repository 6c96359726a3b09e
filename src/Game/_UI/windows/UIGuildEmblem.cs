using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The captain's fleet emblem in the fleet window and, for a member holding ChangeEmblem, the
/// upload button with its status line. A pick is checked here (a ".png" of at most 1.5 MiB that
/// decodes to 512 x 512) before the fleet component streams it to the server.
/// </summary>
public sealed class UIGuildEmblem : Behaviour
{
    public const string HintKey = "ui_emblem_hint";
    public const string NoPickerKey = "ui_emblem_windows";
    public const string InvalidKey = "ui_emblem_invalid";
    public const string FailedKey = "ui_emblem_failed";
    public static readonly Color ErrorColor = new(221 / 255f, 139 / 255f, 105 / 255f, 1);
    public static readonly Color StatusColor = new(225 / 255f, 190 / 255f, 87 / 255f, 1);

    public Image? emblemImage;
    public Sprite? defaultEmblem;
    public Button? uploadButton;
    public TextLabel? statusText;
    public PlayerGuild? boundGuild;
    public bool selectingFile;
    /// <summary>Where the player picks the file; the platform's own unless replaced.</summary>
    public IGuildEmblemFilePicker picker = GuildEmblemFilePicker.Shipped;

    protected override void Start() => uploadButton?.OnClick.Set(SelectPng);

    protected override void OnDisable()
    {
        if (boundGuild != null) boundGuild.EmblemUploadStatus -= SetStatus;
        boundGuild = null;
    }

    protected override void Update()
    {
        var local = Player.localPlayer?.guild;
        if (local != boundGuild)
        {
            if (boundGuild != null) boundGuild.EmblemUploadStatus -= SetStatus;
            boundGuild = local;
            if (boundGuild != null) boundGuild.EmblemUploadStatus += SetStatus;
            SetStatus(HintKey);
        }
        var mayUpload = MayUpload();
        if (uploadButton != null)
        {
            uploadButton.SceneObject.SetActive(mayUpload);
            uploadButton.Interactable = mayUpload && !boundGuild!.EmblemUploadBusy && !selectingFile;
        }
        ShowEmblem();
    }

    bool MayUpload() => boundGuild is { InGuild: true } fleet && Player.localPlayer is { } captain
        && fleet.guild.HasPermission(captain.Name, GuildPermission.ChangeEmblem);

    void ShowEmblem()
    {
        if (emblemImage == null) return;
        var sprite = (boundGuild is { InGuild: true } fleet ? GuildEmblemCache.Get(fleet.guild.name) : null) ?? defaultEmblem;
        if (sprite != null) emblemImage.Sprite = sprite;
        emblemImage.Enabled = sprite != null;
    }

    /// <summary>The status line shows the key's text, in red-orange for a refused or failed file.</summary>
    public void SetStatus(string key)
    {
        if (IsDestroyed || statusText == null || statusText.IsDestroyed) return;
        statusText.Text = LocalizationManager.Get(key);
        statusText.Color = key is InvalidKey or FailedKey ? ErrorColor : StatusColor;
    }

    /// <summary>Starts the pick-and-upload; it goes on, on this world's thread, once the picker answers.</summary>
    public async void SelectPng()
    {
        if (boundGuild is not { } uploader || !MayUpload() || uploader.EmblemUploadBusy || selectingFile) return;
        selectingFile = true;
        var guildName = uploader.guild.name;
        try
        {
            var path = await picker.OpenAsync();
            if (!StillWanted(uploader, guildName) || string.IsNullOrEmpty(path)) return;
            if (ReadEmblem(path) is { } png) uploader.UploadGuildEmblem(png);
            else SetStatus(InvalidKey);
        }
        catch (NotSupportedException) { SetStatus(NoPickerKey); }
        catch (Exception e)
        {
            Log.Warning("[UIGuildEmblem] Guild emblem file could not be opened: " + LogText.SingleLine(e.Message));
            SetStatus(FailedKey);
        }
        finally { selectingFile = false; }
    }

    // A pick that ends after the fleet changed, the right went or the widget closed is dropped.
    bool StillWanted(PlayerGuild uploader, string? guildName) =>
        !IsDestroyed && IsActiveAndEnabled && !uploader.IsDestroyed && uploader == boundGuild && uploader.guild.name == guildName && MayUpload();

    /// <summary>The file's bytes when it may be an emblem; none when it is not.</summary>
    static byte[]? ReadEmblem(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || new FileInfo(path).Length > GuildEmblemPng.MaximumBytes) return null;
        var png = File.ReadAllBytes(path);
        // The picture only proves that the file decodes to an emblem; the server decodes it again.
        using var picture = GuildEmblemPng.Decode(png);
        return picture != null ? png : null;
    }
}
