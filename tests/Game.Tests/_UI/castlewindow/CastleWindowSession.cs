using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Skills;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.CastleWindow;

/// <summary>
/// A captain at sea with the castle window of the HUD, against the game's server on a memory wire
/// whose delay a test may set; the captain holds castle tokens and the window is opened with R.
/// </summary>
sealed class CastleWindowSession : IDisposable
{
    public CastleWindowSession(Func<World, ClientWindow>? window = null) => Session = new HudSession(window);

    public HudSession Session { get; }
    public UICastleSystem Window => Session.OnClient(() => Session.Client.Hud!.Canvas.SceneObject.GetComponent<UICastleSystem>()!);
    public CastleSkillUpgradeDetails Details => Session.OnClient(() => Window.upgradeDetails!);
    public bool Open => Session.OnClient(() => Window.panel!.ActiveSelf);
    SimulatedInput Keys => Session.OnClient(() => (SimulatedInput)(InputState.Current.Source ??= new SimulatedInput()));

    public void Dispose() => Session.Dispose();

    public void Tap(KeyCode key)
    {
        Keys.Press(key);
        Session.Client.Frame();
        Keys.Release(key);
        Session.Client.Frame();
    }

    public void GiveTokens(int amount) => Session.OnServer(() =>
    {
        Assert.True(ScriptableItem.TryGetByName(UICastleSystemLayout.CrystalItem, out var token));
        Assert.True(Session.ServerShip!.inventory!.Add(new Item(token), amount));
    });

    public int ClientTokens => Session.OnClient(() =>
        ScriptableItem.TryGetByName(UICastleSystemLayout.CrystalItem, out var token) ? Session.Ship.inventory!.Count(new Item(token)) : -1);

    public int ClientLevel(string skill) => Session.OnClient(() =>
    {
        var skills = Session.Ship.skills!;
        return skills.skills[skills.GetSkillIndexByName(skill)].level;
    });

    public void ServerLevel(string skill, int level) => Session.OnServer(() =>
    {
        var skills = Session.ServerShip!.skills!;
        var index = skills.GetSkillIndexByName(skill);
        var record = skills.skills[index];
        record.level = level;
        skills.skills[index] = record;
    });

    /// <summary>Opens the window with R and waits for its slots and the first card's selection.</summary>
    public void OpenWithR()
    {
        Tap(KeyCode.R);
        Assert.True(Session.Client.StepUntil(() => Open && Session.OnClient(() => Details.HasSelection)), "R did not open the castle window with a card selected");
        Session.Client.Frame(2);
    }

    /// <summary>The card on the slot of that skill.</summary>
    public CastleSkillUpgradeView Card(string skill) => Session.OnClient(() =>
        Window.categories.SelectMany(c => Enumerable.Range(0, c.content!.ChildCount).Select(i => (c, i)))
            .Select(p => p.c.content!.GetChild(p.i).GetComponent<UISkillSlot>()!)
            .First(s => s.castleUpgrade!.Definition?.name == skill).castleUpgrade!);

    public UISkillSlot Slot(int category, int position) => Session.OnClient(() =>
        Window.categories[category].content!.GetChild(position).GetComponent<UISkillSlot>()!);

    /// <summary>Castle upgrade commands the server received so far.</summary>
    public int CastleCommands => Session.Received(typeof(PlayerSkills), nameof(PlayerSkills.CmdCastleUpgrade));
}
