using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Skills;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Castle;

/// <summary>
/// The castle upgrade details panel on the client's screens without a server: the shipped "Reload
/// Mastery" on a test card owned by a test window whose pending request a test sets, as the castle
/// window would. The panel sends nothing, so none is needed.
/// </summary>
sealed class CastlePanelStandIn : IDisposable
{
    public CastlePanelStandIn(Func<World, ClientWindow>? window = null, float width = 470, float height = 762)
    {
        Client = new ClientScreenRig(window: window);
        using (Client.World.Enter())
        {
            var canvas = new SceneObject("CastleCanvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            var root = (RectTransform)canvas.Transform;
            Panel = CastleUpgradeDetailsLayout.Build(root, 10, 10);
            ((RectTransform)Panel.Transform).SizeDelta = new Vector2(width, height);
            Window = new SceneObject("CastleWindow").AddComponent<UICastleSystem>();
            // Without a captain the window would drop the test's pending request at its next frame.
            Window.Enabled = false;
            Card = NewCard("Reload Mastery", 3, Stats(4));
            Other = NewCard("Reload Mastery", 5, Stats(2));
        }
        Client.Frame(2);
    }

    public ClientScreenRig Client { get; }
    public CastleSkillUpgradeDetails Panel { get; }
    public UICastleSystem Window { get; }
    public CastleSkillUpgradeView Card { get; }
    public CastleSkillUpgradeView Other { get; }
    public CastleUpgradePresentation Forge => On(() => Panel.forge!);

    public T On<T>(Func<T> read) => Client.OnWorld(read);

    public void On(Action action) => Client.OnWorld(() => { action(); return 0; });

    public string Text(string key, params object[] args) => On(() => LocalizationManager.Get(key, args));

    CastleSkillUpgradeView NewCard(string skill, int level, List<CastleSkillStat> stats)
    {
        var card = new SceneObject("Card " + level).AddComponent<CastleSkillUpgradeView>();
        card.Owner = Window;
        card.SkillIndex = level;
        card.Definition = ScriptableSkill.TryGetByName(skill, out var definition) ? definition : null;
        card.Ready = true;
        card.Title = "Reload Mastery";
        card.Status = "Ready to upgrade";
        card.StatusColor = new Color(0.61f, 0.90f, 0.45f, 1);
        card.Currency = "Mythic Crystal: <color=#9DE278>12 / 4</color>";
        card.NextLevel = "Next level: " + (level + 1);
        card.Requirement = "Captain level 20";
        card.Description = "Your gun crews reload faster with every level of this castle skill.";
        card.ActionText = LocalizationManager.Get("ui_skill_upgrade");
        card.LevelText = LocalizationManager.Get("ui_castle_level", level, 10);
        card.Stats = stats;
        return card;
    }

    public static List<CastleSkillStat> Stats(int count) =>
        Enumerable.Range(0, count).Select(i => new CastleSkillStat("Reload " + i, $"-{i}%", $"-{i + 1}%", i % 2 == 0)).ToList();

    /// <summary>Shows the card, with a pending request at its level when asked, and runs the frame that draws it.</summary>
    public void Select(CastleSkillUpgradeView card) { On(() => Panel.Show(card)); Client.Frame(); }

    /// <summary>The window sends the card's request: the charge starts.</summary>
    public void Attempt(CastleSkillUpgradeView card, int level)
    {
        On(() =>
        {
            Window.BeginPending(card.SkillIndex, level);
            Panel.BeginAttempt(card, level);
        });
        Client.Frame();
    }

    /// <summary>The window reveals an answer to the attempt.</summary>
    public void Reveal(CastleSkillUpgradeView card, CastleUpgradeResult result)
    {
        On(() =>
        {
            Window.ClearPending();
            Panel.ShowAttemptResult(card, result);
        });
        Client.Frame();
    }

    public static CastleUpgradeResult Result(CastleUpgradeOutcome outcome, int from = 3, int to = 3, int spent = 4) =>
        new(1, 3, 0, from, to, 70, spent, outcome);

    public (string status, Color colour, string level, int forge) Read() => On(() =>
        (Panel.status!.Text, Panel.status.Color, Panel.levelText!.Text, Panel.forge!.seal!.result));

    public void Dispose() => Client.Dispose();
}
