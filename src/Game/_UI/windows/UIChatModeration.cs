using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The chat's widgets built in code: small builders placing nodes from the parent's top-left
/// corner (y downwards), the player menu a right click on a captain's chat line opens, and the
/// chat column the game-master panel carries (the component's own half).
/// </summary>
public sealed partial class UIChatModeration : Behaviour
{
    public const string MenuName = "Chat player menu";
    public const float MenuWidth = 270;
    public const float MenuHeight = 170;
    public const float ButtonHeight = 32;
    public static readonly Color LabelColor = Color.FromBytes(230, 224, 203);
    public static readonly Color ButtonColor = Color.FromBytes(39, 39, 32);
    public static readonly Color ButtonOutlineColor = Color.FromBytes(153, 120, 61);
    public static readonly Color MenuColor = Color.FromBytes(15, 22, 24);

    static readonly WorldLocal<SceneObject?> openMenu = new();

    /// <summary>The open player menu of this client, if any; there is at most one.</summary>
    public static SceneObject? menu
    {
        get => openMenu.Value is { } shown && EngineObject.IsAlive(shown) ? shown : null;
        private set => openMenu.Value = value;
    }

    /// <summary>The text of a key in the current language.</summary>
    public static string T(string key) => LocalizationManager.Get(key);

    /// <summary>A named rectangle under the parent, on its layer, at (x, y) from its top-left corner.</summary>
    public static RectTransform Node(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var node = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
        var rect = (RectTransform)node.Transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
        return rect;
    }

    /// <summary>Plain text (markup shows as written) that takes no pointer hits.</summary>
    public static TextLabel Label(RectTransform parent, string text, float x, float y, float w, float h, float size)
    {
        var label = Node(parent, "Label", x, y, w, h).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = LabelColor;
        label.RichText = false;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A 32-high button named after its key, its label following the language.</summary>
    public static Button Button(RectTransform parent, string key, float x, float y, float w, Action click)
    {
        var rect = Node(parent, key, x, y, w, ButtonHeight);
        var background = rect.SceneObject.AddComponent<Image>();
        background.Color = ButtonColor;
        var outline = rect.SceneObject.AddComponent<Outline>();
        outline.EffectColor = ButtonOutlineColor;
        outline.EffectDistance = new Vector2(1, 1);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var label = Label(rect, T(key), 4, 2, w - 8, 28, 14);
        label.Alignment = TextAnchor.MiddleCenter;
        label.AutoSize = true;
        label.MinFontSize = 10;
        label.MaxFontSize = 15;
        label.Overflow = TextOverflow.Ellipsis;
        label.SceneObject.AddComponent<LocalizedText>().key = key;
        button.OnClick.Set(click);
        ClientUiAudio.Attach(rect.SceneObject);
        return button;
    }

    /// <summary>
    /// The menu of a captain's line in the middle of the chat's canvas: his name, his profile, a
    /// report of the line (not of one's own line, nor of a line without an id) and closing.
    /// A new menu replaces the open one.
    /// </summary>
    public static void ShowMessageMenu(UIChat chat, ChatMessage message)
    {
        if (ClientSettings.IsHeadless || Player.localPlayer is not { } local) return;
        CloseMenu();
        if (chat.Transform is not RectTransform chatRect || chatRect.RootCanvas is not { } canvas) return;
        var rect = Node((RectTransform)canvas.Transform, MenuName, 0, 0, MenuWidth, MenuHeight);
        rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MenuWidth, MenuHeight));
        rect.SceneObject.AddComponent<Image>().Color = MenuColor;
        menu = rect.SceneObject;

        Label(rect, PlayerChat.StripPlayerRichText(message.sender), 12, 10, 245, 28, 18);
        var sender = message.sender;
        var messageId = message.messageId;
        Button(rect, "chat_view_profile", 12, 48, 245, () =>
        {
            local.chat?.RequestChatProfile(sender);
            CloseMenu();
        });
        var report = Button(rect, "chat_report_message", 12, 88, 245, () =>
        {
            local.chat?.RequestReportChat(messageId);
            CloseMenu();
        });
        report.Interactable = !string.IsNullOrEmpty(messageId) && message.senderId != local.playerId;
        Button(rect, "chat_close", 12, 128, 245, CloseMenu);
    }

    static void CloseMenu()
    {
        if (menu is not { } shown) return;
        shown.SetActive(false);
        EngineObject.Destroy(shown);
        openMenu.Value = null;
    }
}
