using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Hud.SeaViewWindowTests;
using ServiceNpc = Zav.Game.Worlds.Npc;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// A newcomer's first screens in the client's window under Xvfb, in Turkish and in English,
/// against the game's server on loopback: sign-in, registration, creation, the HUD at sea, the
/// harbour master's dialogue and quest board, the trader's dialogue and shop. Each is kept as
/// "lang-TR-*.png" / "lang-EN-*.png" and its visible texts are read for words of the other language.
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class OneLanguageWindowTests
{
    const string TurkishLetters = "çğıöşüÇĞİÖŞÜ";

    [DisplayFact]
    public void A_Turkish_newcomer_sees_no_English_text_from_sign_in_to_the_shop() => Walk("TR");

    [DisplayFact]
    public void An_English_newcomer_sees_no_Turkish_text_from_sign_in_to_the_shop() => Walk("EN");

    static void Walk(string language)
    {
        var foreign = ForeignTexts(language);
        var problems = new List<string>();
        void Look(ClientScreenRig client, string screen)
        {
            client.Frame(2);
            client.Shot($"lang-{language}-{screen}.png");
            problems.AddRange(VisibleTexts(client).Where(text => IsForeign(language, foreign, text)).Select(text => $"{screen}: \"{text}\""));
        }

        using var session = new HudSession(OpenWindow, language, Look);
        var client = session.Client;
        var input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        Assert.True(client.StepUntil(() => Vector3.Distance(CameraAt(client), FollowPoint(client)) < 0.05f, 20));
        Look(client, "sea");

        var master = Open(session, input, "Harbour Master");
        Look(client, "harbour-master");
        client.Click(OfferButton(session, master, "Quests"));
        Assert.True(client.StepUntil(() => session.OnClient(() => UINpcQuests.singleton!.panel!.ActiveSelf)));
        Look(client, "quest-board");

        var trader = Open(session, input, "Trader");
        Look(client, "trader");
        client.Click(OfferButton(session, trader, "Buy/Sell Items"));
        Assert.True(client.StepUntil(() => session.OnClient(() => UINpcTrading.singleton!.panel!.ActiveSelf)));
        Look(client, "shop");

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static ServiceNpc Open(HudSession session, SimulatedInput input, string name)
    {
        var (_, npc) = SeaLooksWindowTests.Moor(session, name, new Vector3(0, 0, 5.5f));
        session.Client.Frame();
        SeaLooksWindowTests.OpenByItsLook(session, input, npc);
        return npc;
    }

    static Button OfferButton(HudSession session, ServiceNpc npc, string offerName) => session.OnClient(() =>
    {
        var shown = npc.OffersFor(session.Ship).Single(o => o.GetOfferName() == offerName).GetDisplayName();
        var panel = UINpcDialogue.singleton!.offerPanel!;
        return Enumerable.Range(0, panel.ChildCount).Select(i => panel.GetChild(i).SceneObject.GetComponent<Button>()!)
            .Single(b => b.GetComponentInChildren<TextLabel>()!.Text == shown);
    });

    static List<string> VisibleTexts(ClientScreenRig client) => client.OnWorld(() => client.World.Scene.FindObjectsOfType<TextLabel>()
        .Where(l => l.Enabled && l.SceneObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(l.Text)).Select(l => l.Text).ToList());

    /// <summary>Texts only the other language's table holds: an English screen must show none, nor a Turkish letter.</summary>
    static HashSet<string> ForeignTexts(string language)
    {
        var own = LanguageTables.Get(language);
        var other = LanguageTables.Get(language == "TR" ? "EN" : "TR");
        var ownTexts = own.Entries.Select(e => e.Value).ToHashSet(StringComparer.Ordinal);
        return other.Entries.Where(e => own.TryGetValue(e.Key, out var mine) && mine != e.Value && !ownTexts.Contains(e.Value) && e.Value.Any(char.IsLetter))
            .Select(e => e.Value).ToHashSet(StringComparer.Ordinal);
    }

    // The captain's own name is his, in any language.
    static bool IsForeign(string language, HashSet<string> foreign, string text) => text != HudSession.Account
        && (foreign.Contains(text) || (language == "EN" && text.IndexOfAny(TurkishLetters.ToCharArray()) >= 0));
}
