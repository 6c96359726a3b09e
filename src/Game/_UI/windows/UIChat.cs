using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.Text;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The captain's chat window: the rows of every line that reached this client (they are the
/// history; a tab only switches rows on and off), the tabs all, fleet and group, the input with its
/// send button, a button that puts the text in a bubble over the captain's ship and one that shows
/// or hides the panel. Typed lines go to the local captain's <see cref="PlayerChat.OnSubmit"/>;
/// the chat's receivers hand their rows to this window. While chat is closed or this session is
/// kicked the input is locked.
/// </summary>
public sealed class UIChat : Behaviour, IChatWindow
{
    public enum ChatTab
    {
        Global = 0,
        Filo = 1,
        Grup = 2,
    }

    public const double CaretMoveDelay = 0.1;
    public static readonly Color GameMasterMessageColor = new(1, 0.84313726f, 0, 1);

    static readonly WorldLocal<UIChat?> first = new();

    /// <summary>The first chat window of this client; the chat and the bubbles reach it through here.</summary>
    public static UIChat? singleton => first.Value;

    public SceneObject? panel;
    public InputField? messageInput;
    public Button? sendButton;
    public Button? sendShipButton;
    public Button? toggleButton;
    public RectTransform? content;
    public ScrollRect? scrollRect;
    public List<KeyCode> activationKeys = [KeyCode.Return, KeyCode.KeypadEnter];
    public int keepHistory = 100;
    public ChatTab currentTab = ChatTab.Global;
    public Button? tabGlobalButton;
    public Button? tabFiloButton;
    public Button? tabGrupButton;
    public Color activeTabColor = new(0.8f, 0.8f, 0.8f, 1);
    public Color inactiveTabColor = new(0.322f, 0.322f, 0.322f, 1);
    public bool eatActivation;
    public bool wasLoggedIn;

    /// <summary>The row template of each channel, handed to the local captain's chat.</summary>
    public SceneObject? localRowTemplate, whisperRowTemplate, partyRowTemplate, guildRowTemplate, infoRowTemplate;

    int IChatWindow.currentTab => (int)currentTab;

    protected override void Awake()
    {
        if (!ClientOnly.Check(this, nameof(Awake)))
        {
            Enabled = false;
            return;
        }
        first.Value ??= this;
        ChatWindows.Registered ??= this;
    }

    protected override void Start()
    {
        tabGlobalButton?.OnClick.Set(() => SwitchToTab((int)ChatTab.Global));
        tabFiloButton?.OnClick.Set(() => SwitchToTab((int)ChatTab.Filo));
        tabGrupButton?.OnClick.Set(() => SwitchToTab((int)ChatTab.Grup));
        if (messageInput != null)
        {
            messageInput.OnEndEdit.RemoveAllListeners();
            messageInput.OnEndEdit.AddListener(OnInputEndEdit);
        }
        sendButton?.OnClick.Set(OnSendClicked);
        sendShipButton?.OnClick.Set(OnShipClicked);
        toggleButton?.OnClick.Set(TogglePanel);
        UpdateTabButtonsVisuals();
        UpdateGroupTabVisibility();
    }

    protected override void Update()
    {
        UpdateGroupTabVisibility();
        if (Player.localPlayer is not { chat: { } chat } local)
        {
            panel?.SetActive(false);
            toggleButton?.SceneObject.SetActive(false);
            wasLoggedIn = false;
            return;
        }
        if (!wasLoggedIn)
        {
            panel?.SetActive(true);
            toggleButton?.SceneObject.SetActive(true);
            wasLoggedIn = true;
        }
        GiveRowTemplates(chat);
        var open = !PlayerChat.ClientChatClosed && !PlayerChat.ClientSessionChatKicked;
        if (messageInput != null)
        {
            messageInput.Interactable = open;
            messageInput.CharacterLimit = chat.EffectiveMaxLength;
        }
        if (sendButton != null) sendButton.Interactable = open;
        if (sendShipButton != null) sendShipButton.Interactable = CanSendShipMessage(local, chat);
        if (ActivationKeyDown() && !eatActivation)
        {
            panel?.SetActive(true);
            messageInput?.ActivateInputField();
        }
        eatActivation = false;
    }

    bool CanSendShipMessage(Player local, PlayerChat chat) =>
        !PlayerChat.ClientChatClosed && local.health is { current: > 0 } && chat.CanSubmitShipMessage
        && PlayerChat.TryPrepareShipMessage(messageInput?.Text, chat.maxLength, out _);

    bool ActivationKeyDown()
    {
        var input = InputState.Of(World!);
        return activationKeys.Any(input.GetKeyDown);
    }

    // Templates are this window's; the captain's chat picks his rows' template by channel.
    void GiveRowTemplates(PlayerChat chat)
    {
        if (ReferenceEquals(chat.localChannel.textPrefab, localRowTemplate)) return;
        chat.localChannel.textPrefab = localRowTemplate;
        chat.whisperChannel.textPrefab = whisperRowTemplate;
        chat.partyChannel.textPrefab = partyRowTemplate;
        chat.guildChannel.textPrefab = guildRowTemplate;
        chat.infoChannel.textPrefab = infoRowTemplate;
    }

    // ---- the input ----

    // Only Enter sends: clicking elsewhere ends the edit and sends nothing.
    void OnInputEndEdit(string text)
    {
        if (ActivationKeyDown() && Player.localPlayer?.chat is { } chat && messageInput != null)
        {
            messageInput.Text = chat.OnSubmit(text) ?? "";
            messageInput.MoveTextEnd();
            eatActivation = true;
        }
        UIUtils.DeselectCarefully();
    }

    void OnSendClicked()
    {
        if (Player.localPlayer?.chat is { } chat && messageInput != null)
        {
            messageInput.Text = chat.OnSubmit(messageInput.Text) ?? "";
            messageInput.MoveTextEnd();
        }
        UIUtils.DeselectCarefully();
    }

    void OnShipClicked()
    {
        if (Player.localPlayer?.chat is { } chat && messageInput != null && chat.SubmitShipMessage(messageInput.Text))
        {
            messageInput.Text = "";
            messageInput.MoveTextEnd();
        }
        UIUtils.DeselectCarefully();
    }

    public void TogglePanel() => panel?.SetActive(!panel.ActiveSelf);

    public void MoveTextEnd() => messageInput?.MoveTextEnd();

    // ---- tabs ----

    public static bool HasLocalParty => Player.localPlayer?.party is { InParty: true };

    public void SwitchToTab(int tab)
    {
        var chosen = (ChatTab)tab;
        if (chosen == ChatTab.Grup && !HasLocalParty) chosen = ChatTab.Global;
        currentTab = chosen;
        UpdateTabButtonsVisuals();
        FilterMessages();
        AutoScroll();
        if (messageInput == null || Player.localPlayer?.chat is not { } chat) return;
        var typed = messageInput.Text.Trim();
        if (typed.Length > 0 && typed != chat.guildChannel.command && typed != chat.partyChannel.command) return;
        messageInput.Text = chosen switch
        {
            ChatTab.Filo => chat.guildChannel.command + " ",
            ChatTab.Grup => chat.partyChannel.command + " ",
            _ => "",
        };
    }

    public void UpdateTabButtonsVisuals()
    {
        Tint(tabGlobalButton, currentTab == ChatTab.Global);
        Tint(tabFiloButton, currentTab == ChatTab.Filo);
        Tint(tabGrupButton, currentTab == ChatTab.Grup);
    }

    void Tint(Button? tab, bool current)
    {
        if (tab == null) return;
        var colors = tab.Colors;
        tab.Colors = ColorBlock.AllStates(current ? activeTabColor : inactiveTabColor, colors.ColorMultiplier, colors.FadeDuration);
    }

    public void UpdateGroupTabVisibility()
    {
        var hasParty = HasLocalParty;
        if (tabGrupButton != null && tabGrupButton.SceneObject.ActiveSelf != hasParty) tabGrupButton.SceneObject.SetActive(hasParty);
        if (!hasParty && currentTab == ChatTab.Grup) SwitchToTab((int)ChatTab.Global);
    }

    public static bool IsMessageVisibleInTab(ChatMessage message, ChatTab tab)
    {
        var chat = Player.localPlayer?.chat;
        return tab switch
        {
            ChatTab.Global => true,
            ChatTab.Filo => IsTemplate(message, chat?.guildChannel) || message.identifier is "(Klan)" or "(Filo)",
            ChatTab.Grup => IsTemplate(message, chat?.partyChannel) || message.identifier is "(Parti)" or "(Grup)",
            _ => false,
        };
    }

    // Templates live outside the world, so they are compared as references, not as live objects.
    static bool IsTemplate(ChatMessage message, ChannelInfo? channel) =>
        message.textPrefab is { } template && ReferenceEquals(template, channel?.textPrefab);

    public void FilterMessages()
    {
        if (content == null) return;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var row = content.GetChild(i).SceneObject;
            if (row.GetComponent<UIChatEntry>() is { } entry) row.SetActive(IsMessageVisibleInTab(entry.message, currentTab));
        }
    }

    public void AutoScroll()
    {
        if (scrollRect == null || World == null) return;
        UiSystem.Of(World).UpdateCanvases();
        scrollRect.VerticalNormalizedPosition = 0;
    }

    // ---- rows ----

    public void AddMessage(ChatMessage message) => AddRow(message);

    /// <summary>A notice row: the line in that colour, bold when asked.</summary>
    public void AddMessage(ChatMessage message, Color colour, bool bold)
    {
        if (AddRow(message) is not { } text) return;
        text.Color = colour;
        if (bold) text.FontStyle = FontStyle.Bold;
    }

    TextLabel? AddRow(ChatMessage message)
    {
        if (PlayerChat.ClientSessionChatKicked || content == null) return null;
        var template = message.textPrefab is { } own ? own : localRowTemplate;
        if (template == null) return null;
        if (content.ChildCount >= keepHistory)
            for (var i = content.ChildCount / 2 - 1; i >= 0; i--) RemoveRow(content.GetChild(i).SceneObject);
        var row = EngineObject.Instantiate(template, content);
        var entry = row.GetComponent<UIChatEntry>();
        var text = entry?.text ?? row.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (text != null)
        {
            text.Text = message.Construct();
            if (message.senderIsGameMaster) text.Color = GameMasterMessageColor;
            FitRow((RectTransform)row.Transform, text);
        }
        if (entry != null) entry.message = message;
        row.SetActive(IsMessageVisibleInTab(message, currentTab));
        AutoScroll();
        return text;
    }

    // A row is measured once, when it arrives: the column then only stacks the rows' own heights,
    // instead of wrapping every text of the history again at each new line.
    void FitRow(RectTransform row, TextLabel text)
    {
        var width = content!.Size.X - (content.SceneObject.GetComponent<LayoutGroup>()?.Padding.Horizontal ?? 0);
        row.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
        row.SetSizeWithCurrentAnchors(Axis.Vertical, text.GetPreferredHeight(width));
    }

    public void RemoveMessage(string messageId)
    {
        if (content == null) return;
        for (var i = content.ChildCount - 1; i >= 0; i--)
        {
            var row = content.GetChild(i).SceneObject;
            if (row.GetComponent<UIChatEntry>() is { } entry && entry.message.messageId == messageId) RemoveRow(row);
        }
    }

    public void ClearChatHistory()
    {
        if (content == null) return;
        for (var i = content.ChildCount - 1; i >= 0; i--) RemoveRow(content.GetChild(i).SceneObject);
    }

    // Off the list at once, so counts and layout no longer see it; the object goes at the frame's end.
    static void RemoveRow(SceneObject row)
    {
        row.SetActive(false);
        row.Transform.SetParent(null, worldPositionStays: false);
        EngineObject.Destroy(row);
    }

    // ---- clicks on rows ----

    public void OnEntryClicked(UIChatEntry entry, PointerButton button)
    {
        if (button == PointerButton.Right)
        {
            if (!string.IsNullOrWhiteSpace(entry.message.sender)) UIChatModeration.ShowMessageMenu(this, entry.message);
            return;
        }
        if (string.IsNullOrWhiteSpace(entry.message.replyPrefix) || messageInput == null) return;
        messageInput.Text = entry.message.replyPrefix;
        messageInput.ActivateInputField();
        Invoke(MoveTextEnd, CaretMoveDelay);
    }
}
