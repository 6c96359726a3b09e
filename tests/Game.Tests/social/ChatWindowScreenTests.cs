/*
 * Plays one conversation through three clients, then walks Anne's window through its tabs and the
 * player menu, checking the row counts and saving a picture at each stop. Only Anne's client has a
 * real window, so the captures come from her. The steps build on each other: the lines must have
 * arrived before a tab is opened.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Social;

/// <summary>Anne's chat window drawn under Xvfb while real captains talk on loopback: each tab and the player menu, kept as screenshots.</summary>
[Collection(ClientWindowCollection.Name)]
public sealed class ChatWindowScreenTests
{
    static ClientWindow OpenWindow(World world) => TestWindows.Open(world, "zav chat test");

    static void Say(ChatWindowRig rig, string name, string text)
    {
        rig.Type(name, text);
        rig.PressEnter(name);
    }

    /// <summary>
    /// A capture is only requested here and filled by a later drawn frame, so frames are stepped
    /// before IsReady is checked.
    /// </summary>
    static void Shot(ChatWindowRig rig, string fileName)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "artefacts", fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var capture = rig.Clients["Anne"].Window!.CaptureNextFrame(path);
        rig.Frames(2);
        Assert.True(capture.IsReady);
    }

    [DisplayFact]
    public void Each_tab_and_the_player_menu_show_the_lines_of_the_talk()
    {
        using var rig = new ChatWindowRig(OpenWindow);
        var chat = rig.Chats["Anne"];
        Say(rig, "Anne", "hello");
        Say(rig, "Cara", "<b>ahoy</b> captains, the wind turns west and the merchants leave the harbour at dawn");
        Say(rig, "Bart", "/g fleet gathers at the north isle");
        Say(rig, "Bart", "/p party: follow me");
        Say(rig, "Bart", "/w Anne a word in private");
        // Anne is in the fleet and the party and is the whisper's receiver, so all five lines
        // reach her.
        Assert.True(rig.WaitForRows("Anne", 5));
        rig.Frames(5);
        Assert.True(rig.On("Anne", () => chat.panel!.ActiveInHierarchy));
        Shot(rig, "chat-01-all.png");
        Assert.Equal(5, rig.Shown("Anne").Count);

        rig.Click("Anne", chat.tabFiloButton!);
        Assert.Single(rig.Shown("Anne"));
        Shot(rig, "chat-02-fleet.png");

        rig.Click("Anne", chat.tabGrupButton!);
        Assert.Single(rig.Shown("Anne"));
        Shot(rig, "chat-03-party.png");

        rig.Click("Anne", chat.tabGlobalButton!);
        // Rows run oldest first, so index 1 is Cara's line, which the party tab hid until the tab
        // was switched back.
        rig.Click("Anne", rig.Rows("Anne")[1], PointerButton.Right);
        Assert.NotNull(rig.On("Anne", () => UIChatModeration.menu));
        Shot(rig, "chat-04-player-menu.png");
    }
}
