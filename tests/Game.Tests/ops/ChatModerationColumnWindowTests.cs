using System.Numerics;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Operations.ChatModerationColumnTests;

namespace Zav.Game.Tests.Operations;

/// <summary>
/// The chat column in the client's window under Xvfb against a real server, the game master signed
/// in through the identity stand-in: the feed filled from a reply kept as "chatmod-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class ChatModerationColumnWindowTests
{
    const double FeedWait = 60;

    static string L(string key) => LocalizationManager.Get(key);

    [DisplayFact]
    public void A_game_master_opens_the_column_beside_the_panel_and_the_feed_is_asked_for_again_every_five_seconds_until_the_right_goes()
    {
        using var rig = new GameMasterPanelRig(window: world => TestWindows.Open(world, "zav chat moderation test"));
        var width = rig.OnClient(() => ((RectTransform)rig.Panel.panel!.Transform).Width);
        Assert.Equal(UIGameMasterToolLayout.Width + UIChatModeration.Widening, width);
        Assert.Equal(width, rig.OnClient(() => ((RectTransform)rig.Panel.confirmationPanel!.Transform).Width));
        var (addon, close) = rig.OnClient(() =>
        {
            var bar = (RectTransform)rig.Panel.panel!.Transform.Find("WindowAddon")!;
            return (bar.Width, ((RectTransform)bar.Find("ButtonClose")!).AnchoredPosition.X);
        });
        Assert.Equal((width, UIGameMasterToolLayout.Width - 96 + UIChatModeration.Widening), (addon, close));
        rig.Press(KeyCode.F10);
        Assert.True(rig.Client.StepUntil(() => rig.ChatLog.Count > 0), "the column asked for nothing");
        var column = Column(rig);
        var rect = rig.OnClient(() => (RectTransform)rig.Panel.panel!.Transform.Find(UIChatModeration.ColumnName)!);
        Assert.Equal((new Vector2(UIGameMasterToolLayout.Width + 16, -62), new Vector2(350, 530)), rig.OnClient(() => (rect.AnchoredPosition, rect.SizeDelta)));
        Assert.Equal(new ChatColumnRequest("", 0, 0, 0), rig.ChatLog[0]);
        Assert.Equal(UIChatModeration.FeedView, rig.OnClient(() => column.viewAction));

        // The column's request takes nothing from the panel's own: an inspection right after it is answered.
        rig.Inspect(rig.OwnId);

        Reply(rig, ThreeLinesFixture);
        rig.Client.Frame(3);
        rig.Client.Shot("chatmod-01-feed.png");
        // Five seconds of the client's clock: a busy machine steps few frames in the real seconds a wait allows.
        Assert.True(rig.Client.StepUntil(() => rig.ChatLog.Count(r => r.IsFeed) >= 2, FeedWait), "the feed was not asked for again");

        // The request just counted is still being checked; the list read off the main thread may
        // come after the edit below on a loaded machine, answer it denied and leave no next request.
        Settle(rig);
        rig.WriteRights("uid-of-someone-else");
        var before = Texts(rig, column);
        var asked = rig.ChatLog.Count;
        Assert.True(rig.Client.StepUntil(() => rig.ChatLog.Count > asked, FeedWait), "no next request");
        Assert.True(rig.Client.StepUntil(() => rig.Text(column.heading!) == L("promo_denied")), rig.Text(column.heading!));
        Assert.Equal(before, Texts(rig, column));
    }

}
