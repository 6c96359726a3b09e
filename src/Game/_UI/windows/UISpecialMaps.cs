using System.Runtime.CompilerServices;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Worlds;

namespace Zav.Game.UI;

/// <summary>
/// The special map's window and its wave strip. Every frame they show the captain's synchronised
/// run state and decide nothing: enter, cancel and leave are the server's to refuse. Only the
/// leave waits three seconds of real time on this side, and is dropped when the run ends, a prize
/// becomes due or the captain changes meanwhile.
/// </summary>
public sealed partial class UISpecialMaps : Behaviour
{
    public const double LeaveSeconds = 3;
    public static readonly Color EnabledLabelColor = new(0.9f, 0.73f, 0.29f, 1);
    public static readonly Color DisabledLabelColor = new(0.46f, 0.47f, 0.46f, 1);

    public SceneObject? mapPanel;
    public TextLabel? title;
    public TextLabel? description;
    public TextLabel? fragmentText;
    public TextLabel? statusText;
    public Image? mapImage;
    public Image? fragmentImage;
    public Image? progress;
    public Button? enterButton;
    public Button? closeButton;
    public TextLabel? enterLabel;
    public SceneObject? waveHud;
    public TextLabel? waveText;
    public Button? leaveButton;
    public TextLabel? leaveLabel;
    /// <summary>Unscaled time at which the armed leave is sent; 0 when none is armed.</summary>
    public double leaveAt;
    public Player? leavingPlayer;

    /// <summary>An entry was asked from this window since it was last opened (the cauldron's card then stays closed).</summary>
    public bool EntryRequested { get; private set; }

    public bool IsOpen => mapPanel is { IsDestroyed: false, ActiveSelf: true };

    public bool LeaveArmed => leaveAt > 0;

    protected override void Start()
    {
        if (!ClientOnly.IsActive(this))
        {
            Enabled = false;
            return;
        }
        closeButton?.OnClick.Set(CloseWindow);
        enterButton?.OnClick.Set(Enter);
        leaveButton?.OnClick.Set(Leave);
    }

    protected override void OnDisable() => DisarmLeave();

    /// <summary>Shows the window over the others, the inventory hidden.</summary>
    public void OpenWindow()
    {
        EntryRequested = false;
        UIInventory.singleton?.panel?.SetActive(false);
        mapPanel?.SetActive(true);
        Transform.SetAsLastSibling();
    }

    public void CloseWindow() => mapPanel?.SetActive(false);

    // The client's estimate of the server's clock can step back after a ping: within one countdown
    // the seconds shown never rise again.
    static readonly ConditionalWeakTable<PlayerSpecialMaps, StrongBox<(double endsAt, int shown)>> countdowns = new();

    /// <summary>Whole seconds left of the entry countdown on the network clock, never more than shown before; 0 once its end has passed.</summary>
    public static int Remaining(PlayerSpecialMaps maps)
    {
        var left = (int)Math.Max(0, Math.Ceiling(maps.entryEndsAt - NetworkTime.TimeOf(maps.World!)));
        var countdown = countdowns.GetValue(maps, _ => new StrongBox<(double, int)>((double.NaN, 0)));
        if (countdown.Value.endsAt != maps.entryEndsAt || left < countdown.Value.shown) countdown.Value = (maps.entryEndsAt, left);
        return countdown.Value.shown;
    }

    static PlayerSpecialMaps? LocalMaps() => Player.localPlayer?.GetComponent<PlayerSpecialMaps>();

    void Enter()
    {
        if (LocalMaps() is not { CanEnter: true } maps) return;
        EntryRequested = true;
        maps.RequestEnter();
        CloseWindow();
    }

    // Before the run the button cancels the entry; in it, it arms the leave once.
    void Leave()
    {
        if (LocalMaps() is not { } maps) return;
        if (maps.entryEndsAt > 0 || maps.preparing)
        {
            maps.RequestCancelEntry();
            return;
        }
        if (!maps.inRun || maps.pendingReward || LeaveArmed) return;
        leaveAt = GameTime.UnscaledTime + LeaveSeconds;
        leavingPlayer = Player.localPlayer;
    }

    void DisarmLeave()
    {
        leaveAt = 0;
        leavingPlayer = null;
    }

    protected override void Update()
    {
        var player = Player.localPlayer;
        var maps = player?.GetComponent<PlayerSpecialMaps>();
        UpdatePendingLeave(player, maps);
        if (player == null) CloseWindow();
        if (maps?.map == null)
        {
            waveHud?.SetActive(false);
            if (enterButton != null) enterButton.Interactable = false;
            return;
        }
        if (IsOpen) FillWindow(maps, maps.map);
        FillStrip(maps, maps.map);
    }

    void UpdatePendingLeave(Player? player, PlayerSpecialMaps? maps)
    {
        if (!LeaveArmed) return;
        if (player != leavingPlayer || maps == null || !maps.inRun || maps.pendingReward)
        {
            DisarmLeave();
            return;
        }
        if (GameTime.UnscaledTime < leaveAt) return;
        DisarmLeave();
        maps.RequestLeave();
    }
}
