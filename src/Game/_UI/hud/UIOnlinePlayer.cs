using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Server;
using ZAV.UI;

namespace Zav.Game.UI;

/// <summary>
/// The server cell of the top app bar: the online-player count (kept empty while
/// <see cref="ShowOnlineCount"/> is off) and, once at creation, the in-code layout of the whole bar:
/// its cells placed, framed like the menu bar's inventory button, and its texts styled. Without the
/// bar's "AppBar" ancestry or its cells the scene's own layout stays.
/// </summary>
public sealed class UIOnlinePlayer : Behaviour
{
    public const string BarName = "AppBar";
    public const string ServerCellName = "OnlineStatus";
    public const string SecondRowName = "Game Fbs - Ping";
    public const string FpsTextName = "FbsText";
    public const string PingTextName = "PingText";
    public const float FrameWidth = 114, FrameHeight = 30;

    public TextLabel? onlinePlayerText;
    public float refreshInterval = 0.5f;
    public string displayFormat = "Online: {0}";
    /// <summary>Off: no part of the client switches the count on, so its text stays empty.</summary>
    public static bool ShowOnlineCount;
    public float refreshTimer;

    protected override void Start()
    {
        onlinePlayerText ??= GetComponent<TextLabel>();
        ApplyServerInfoPresentation(null);
        Refresh();
    }

    protected override void Update()
    {
        refreshTimer -= GameTime.DeltaTime;
        if (refreshTimer > 0) return;
        refreshTimer = refreshInterval;
        Refresh();
    }

    public void Refresh() => UpdateOnlinePlayerCount();

    public void UpdateOnlinePlayerCount()
    {
        if (onlinePlayerText == null) return;
        onlinePlayerText.Text = ShowOnlineCount ? string.Format(CultureInfo.InvariantCulture, displayFormat, Count()) : "";
    }

    static int Count()
    {
        if (NetworkManagerMMO.singleton is not { } manager) return 0;
        if (manager.Server.active) return manager.Server.connections.Count;
        return manager.Client.active && Player.localPlayer is { } player ? player.globalOnlinePlayers : 0;
    }

    /// <summary>Places the bar's cells and styles its texts; skipped headless and without the bar's objects.</summary>
    public void ApplyServerInfoPresentation(Image? shortcutFrame)
    {
        if (World!.IsHeadless || onlinePlayerText == null || BarRoot(onlinePlayerText.RectTransform) is not { } root) return;
        if (root.Find(ServerCellName) is not RectTransform server || root.Find(SecondRowName) is not RectTransform row) return;
        shortcutFrame ??= GoldCoinUI.FindShortcutFrame(this);
        foreach (var group in root.SceneObject.GetComponentsInChildren<LayoutGroup>(includeInactive: true)) group.Enabled = false;
        foreach (var fitter in root.SceneObject.GetComponentsInChildren<ContentSizeFitter>(includeInactive: true)) fitter.Enabled = false;
        LayOutServerCell(server, shortcutFrame);
        LayOutSecondRow(row, shortcutFrame);
    }

    void LayOutServerCell(RectTransform server, Image? frame)
    {
        PlaceServerRect(server, 9, 6, 232, 30);
        FrameServerCell(server, frame);
        if (server.Find("Image") is RectTransform status)
        {
            PlaceServerRect(status, 0, 0, 32, 30);
            if (status.SceneObject.GetComponent<Image>() is { } own) own.Enabled = false;
            if (status.Find("StatusDot") is RectTransform dot) PlaceServerRect(dot, 10, 9, 12, 12);
        }
        onlinePlayerText!.Transform.SetParent(server, worldPositionStays: false);
        StyleServerText(onlinePlayerText, 34, 0, 186, 30);
    }

    static void LayOutSecondRow(RectTransform row, Image? frame)
    {
        PlaceServerRect(row, 9, 40, 232, 30);
        if (row.Find(FpsTextName)?.SceneObject.GetComponent<TextLabel>() is { } fps)
        {
            FrameServerCell(ServerFrame("FpsFrame", row, 0), frame);
            StyleServerText(fps, 8, 0, 98, 30);
        }
        if (row.Find(PingTextName)?.SceneObject.GetComponent<TextLabel>() is { } ping)
        {
            FrameServerCell(ServerFrame("PingFrame", row, 118), frame);
            StyleServerText(ping, 126, 0, 98, 30);
        }
    }

    /// <summary>The rectangle ancestor (or the text's own) whose parent is named "AppBar"; none outside a bar.</summary>
    static RectTransform? BarRoot(RectTransform from)
    {
        for (var rect = from; rect != null; rect = rect.ParentRect)
            if (rect.Parent?.SceneObject.Name == BarName) return rect;
        return null;
    }

    public static void PlaceServerRect(RectTransform rect, float x, float y, float width, float height) => GoldCoinUI.PlaceCurrency(rect, x, y, width, height);

    /// <summary>A picture that copies the source's look, when given; the cell never catches the pointer.</summary>
    public static void FrameServerCell(RectTransform rect, Image? source)
    {
        var image = rect.SceneObject.GetComponent<Image>() ?? rect.SceneObject.AddComponent<Image>();
        if (source != null)
        {
            image.Sprite = source.Sprite;
            image.Color = source.Color;
            image.Type = source.Type;
        }
        image.RaycastTarget = false;
    }

    public static void StyleServerText(TextLabel text, float x, float y, float width, float height)
    {
        PlaceServerRect(text.RectTransform, x, y, width, height);
        text.FontSize = 15;
        text.FontStyle = Zav.Engine.Text.FontStyle.Bold;
        text.MinFontSize = 11;
        text.MaxFontSize = 15;
        text.AutoSize = true;
        text.Alignment = TextAnchor.MiddleRight;
        text.WordWrap = false;
        text.RaycastTarget = false;
        foreach (var shadow in text.SceneObject.GetComponents<Outline>()) shadow.Enabled = false;
    }

    /// <summary>The parent's child of that name, or a new one, placed at (x, 0) and drawn behind its siblings.</summary>
    public static RectTransform ServerFrame(string name, RectTransform parent, float x)
    {
        if (parent.Find(name) is not RectTransform frame)
        {
            var created = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
            created.Transform.SetParent(parent, worldPositionStays: false);
            frame = (RectTransform)created.Transform;
        }
        PlaceServerRect(frame, x, 0, FrameWidth, FrameHeight);
        frame.SetAsFirstSibling();
        return frame;
    }
}
