using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.SpecialMap;

/// <summary>
/// A captain at sea with the HUD against the game's server on a memory wire (<see cref="HudSession"/>),
/// with handles on the cauldron window, its special-map card and the special-map window. The run
/// state a window test wants is written into the client's copy of the synchronised state, as if
/// the server had sent it: the windows read nothing else.
/// </summary>
sealed class SpecialMapSession : IDisposable
{
    public SpecialMapSession()
    {
        Session = new HudSession();
        Card = Session.OnClient(() => Session.Client.Hud!.Canvas.SceneObject.GetComponent<UIDodurSpecialMaps>()!);
        Window = Card.details!;
        Boiler = Card.boiler!;
        Own = Session.OnClient(() => Session.Ship.GetComponent<PlayerSpecialMaps>()!);
    }

    public HudSession Session { get; }
    public UIDodurSpecialMaps Card { get; }
    public UISpecialMaps Window { get; }
    public UIDodurBoiler Boiler { get; }
    /// <summary>The client's copy of the captain's special-map state.</summary>
    public PlayerSpecialMaps Own { get; }

    public void Dispose()
    {
        On(() => LocalizationManager.SetLanguage("TR"));
        Session.Dispose();
    }

    public T On<T>(Func<T> read) => Session.OnClient(read);

    public void On(Action action) => Session.OnClient(action);

    public void Frame(int frames = 1) => Session.Client.Frame(frames);

    public void StepFor(double seconds) => Session.Client.StepFor(seconds);

    public string L(string key, params object[] args) => On(() => LocalizationManager.Get(key, args));

    public double NetworkNow => On(() => NetworkTime.TimeOf(Session.Client.World));

    public double UnscaledNow => On(() => GameTime.UnscaledTime);

    /// <summary>Writes run state into the client's copy, then lets one frame show it.</summary>
    public void Set(Action<PlayerSpecialMaps> change)
    {
        On(() => change(Own));
        Frame();
    }

    /// <summary>Back to an idle captain without a saved run.</summary>
    public void Idle() => Set(own =>
    {
        own.entryEndsAt = 0;
        (own.preparing, own.inRun, own.pendingReward) = (false, false, false);
        (own.currentWave, own.aliveNpcCount, own.resumeWave, own.deaths) = (0, 0, 0, 0);
    });

    public void GiveFragments(int amount)
    {
        Session.OnServer(() =>
        {
            var ship = Session.ServerShip!;
            Assert.True(ship.inventory!.Add(new Item(ship.GetComponent<PlayerSpecialMaps>()!.map!.fragment!), amount));
        });
        Assert.True(Session.Client.StepUntil(() => On(() => Own.FragmentCount) == amount));
    }

    public int Received(string command) => Session.Received(typeof(PlayerSpecialMaps), command);

    /// <summary>Presses a window button as a click does: nothing while it is not interactable.</summary>
    public void Press(Func<UISpecialMaps, Engine.UI.Button?> button)
    {
        On(() =>
        {
            var target = button(Window)!;
            if (target.IsInteractable()) target.OnClick.Invoke();
        });
        Frame();
    }

    public string Text(Func<Engine.UI.TextLabel?> label) => On(() => label()!.Text);
}
