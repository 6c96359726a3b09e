/*
 * Runs the emblem widget and the leadership commands of a client against a game server held in the
 * same session. The constructor founds a two-member fleet and opens its panel, so each test starts
 * as leader with the window shown. Tests change the fleet on the server through Publish or Found,
 * which return only once the client's view has caught up, and then act by clicks. What the client
 * sent is read back as recorded commands: Begun counts upload starts, and LastCall gives the
 * arguments of a role or leadership command.
 */
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Social;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Social;
using Zav.Game.UI;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The emblem widget and the leader's commands against the game's server on a memory hub: a pick is
/// checked on the client before anything is sent, a late pick is dropped, and the role and leadership
/// commands carry what the window shows (the administrator's other groups, the fleet's name).
/// </summary>
public sealed class FleetEmblemSessionTests : IDisposable
{
    const string FleetName = "Sea_Wolves";
    const string Spare = "Yedek";
    readonly HudSession session = new();
    readonly FleetWindowsView view;
    /// <summary>
    /// xUnit builds a new instance for each test, and the Guid keeps the PNG files of one test
    /// apart from those of another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "zav-emblem-" + Guid.NewGuid().ToString("N"));

    public FleetEmblemSessionTests()
    {
        // The fleet must be founded and seen by the client before the click, because the fleet
        // button leads to the panel only for a captain who has a fleet.
        view = new FleetWindowsView(session.Client);
        Directory.CreateDirectory(folder);
        Found(FleetName);
        session.Client.Click(session.Bar.guildButton!);
        Assert.True(view.Shown(view.Panel.panel));
    }

    public void Dispose()
    {
        session.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    UIGuildEmblem Emblem => view.Emblem;

    void Found(string name)
    {
        // The captain is stored with rank 5 and the second member with 2. The wait below needs the
        // name and both members, since a view that arrived between the two server calls would
        // already carry the name.
        session.OnServer(() =>
        {
            Assert.True(GuildSystem.CreateGuild(HudSession.Account, 5, name, "SW"));
            Assert.True(GuildSystem.AddToGuild(name, HudSession.Account, Spare, 2, fromApplication: false));
        });
        Assert.True(session.Client.StepUntil(() => view.View.name == name && view.View.members?.Length == 2), "the captain did not see his fleet");
    }

    /// <summary>Gives the fleet's view to the captain as the server publishes a change.</summary>
    void Publish(Func<Guild, Guild> change)
    {
        // The change starts from the server's present record, looked up under FleetName, so this
        // fails once that fleet is disbanded. Only the members are compared on arrival: a change
        // that leaves them equal is not waited for.
        var changed = session.OnServer(() => change(GuildSystem.guilds[FleetName]));
        session.OnServer(() => Assert.True(GuildSystem.PublishRoleChange(changed)));
        Assert.True(session.Client.StepUntil(() => view.View.members!.SequenceEqual(changed.members!)), "the change did not arrive");
    }

    /// <summary>
    /// Every member is rewritten, not just the new leader, so one Master is left and custom roles
    /// are cleared. Leading(fleet, Spare) thus makes the captain a plain Member and takes his
    /// emblem right. A name outside the fleet would leave it without a Master.
    /// </summary>
    static Guild Leading(Guild fleet, string leader) =>
        fleet with { members = fleet.members!.Select(m => m with { rank = m.name == leader ? GuildRank.Master : GuildRank.Member, customRoleId = 0 }).ToArray() };

    /// <summary>
    /// This method hides System.IO.File inside the class, which is why the write below spells out
    /// the full name.
    /// </summary>
    string File(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// A file dialog that stays open until the test completes next. The opened counter shows
    /// whether a click really reached the picker.
    /// </summary>
    sealed class Picker : IGuildEmblemFilePicker
    {
        public TaskCompletionSource<string> next = new();
        public int opened;

        public Task<string> OpenAsync()
        {
            opened++;
            return next.Task;
        }
    }

    (string text, Color colour) Status => view.On(() => (Emblem.statusText!.Text, Emblem.statusText.Color));

    string Text(string key) => view.On(() => LocalizationManager.Get(key));

    int Begun()
    {
        // Commands still on their way must reach the server before counting, or a count of 0 would
        // prove nothing. The count runs over the whole session, so one upload after several
        // refused picks gives 1.
        session.AwaitCommands();
        return session.Received(typeof(PlayerGuild), nameof(PlayerGuild.CmdBeginGuildEmblem));
    }

    void Pick(string path)
    {
        // The result is set before the click, so the widget finds the choice already made and
        // callers can check the status right after Pick returns.
        var picker = new Picker();
        picker.next.SetResult(path);
        view.On(() => Emblem.picker = picker);
        session.Client.Click(Emblem.uploadButton!);
    }

    [Fact]
    public void A_pick_is_checked_before_it_is_sent_and_a_file_of_the_largest_size_is_uploaded_and_shown()
    {
        Assert.Equal((Text(UIGuildEmblem.HintKey), UIGuildEmblem.StatusColor), Status);
        Assert.True(view.On(() => Emblem.emblemImage!.Sprite == Emblem.defaultEmblem && Emblem.emblemImage.Enabled), "a fleet without an emblem shows no default");

        // No test picker is set yet, so this click meets the widget's own one. Its failure must
        // end in the hint text and leave the button usable.
        session.Client.Click(Emblem.uploadButton!);
        Assert.Equal((Text(UIGuildEmblem.NoPickerKey), UIGuildEmblem.StatusColor), Status);
        Assert.True(view.Enabled(Emblem.uploadButton), "the button stayed off after the shipped picker failed");

        var emblem = TestPngs.Emblem(3);
        // Three refusals by different rules: one byte over the limit, good PNG bytes under a .jpg
        // name, and a 256 by 256 image. The data of the last is 256 rows of one filter byte and
        // 256 four-byte pixels, 256 * 1025 = 262400 bytes.
        foreach (var path in new[]
        {
            File("big.png", TestPngs.PaddedTo(emblem, GuildEmblemPng.MaximumBytes + 1)),
            File("emblem.jpg", emblem),
            File("small.png", TestPngs.Build(256, 256, 6, 8, 0, new byte[256 * (256 * 4 + 1)])),
        })
        {
            Pick(path);
            Assert.Equal((Text(UIGuildEmblem.InvalidKey), UIGuildEmblem.ErrorColor), Status);
        }
        // A path with no file behind it takes another way than a bad file: the failed text instead
        // of the invalid one, and a line in the client's log.
        Pick(Path.Combine(folder, "gone.png"));
        Assert.Equal((Text(UIGuildEmblem.FailedKey), UIGuildEmblem.ErrorColor), Status);
        Assert.Contains(session.Client.Lines, l => l.StartsWith("[UIGuildEmblem] Guild emblem file could not be opened: ", StringComparison.Ordinal));
        Assert.Equal(0, Begun());

        // Exactly MaximumBytes is still accepted, one byte less than the refused big.png, and the
        // upper-case extension counts as PNG.
        Pick(File("x.PNG", TestPngs.PaddedTo(emblem, GuildEmblemPng.MaximumBytes)));
        Assert.Equal((Text("ui_emblem_uploading"), UIGuildEmblem.StatusColor), Status);
        Assert.False(view.Enabled(Emblem.uploadButton), "a second upload could start during the first");
        Assert.True(session.Client.StepUntil(() => Status.text == Text("ui_emblem_saved"), 30), "the upload was not saved");
        Assert.Equal(1, Begun());
        // The saved message can come before the picture is shown, so the sprite has its own wait.
        // The pattern also rules out a null sprite, which would otherwise differ from the default
        // and pass.
        Assert.True(session.Client.StepUntil(() => view.On(() => Emblem.emblemImage!.Sprite is { } shown && shown != Emblem.defaultEmblem), 60), "the new emblem is not shown");

        // Without the right the emblem stays and the upload goes.
        Publish(fleet => Leading(fleet, Spare));
        session.Client.Frame();
        Assert.False(view.Shown(Emblem.uploadButton!.SceneObject));
        Assert.True(view.On(() => Emblem.emblemImage!.Enabled && Emblem.emblemImage.Sprite != Emblem.defaultEmblem));
    }

    [Fact]
    public void A_pick_that_ends_after_its_premise_went_is_dropped_and_a_second_click_meanwhile_does_nothing()
    {
        var path = File("emblem.png", TestPngs.Emblem(4));
        var picker = new Picker();
        view.On(() => Emblem.picker = picker);
        // Each case takes away one thing the open pick relied on: the window, the right to upload,
        // or the fleet itself. In the last the captain leads a fleet again, so only its identity
        // has changed.
        void Premise(string change)
        {
            switch (change)
            {
                case "closed":
                    session.Client.Click(session.Bar.guildButton!);
                    break;
                case "revoked":
                    Publish(fleet => Leading(fleet, Spare));
                    break;
                case "fleet":
                    session.OnServer(() => Assert.True(GuildSystem.DisbandGuild(FleetName, HudSession.Account)));
                    Assert.True(session.Client.StepUntil(() => !view.On(() => view.Fleet.InGuild)));
                    Found("Other_Fleet");
                    break;
            }
        }
        // The order matters: "fleet" comes last because it disbands FleetName, which Publish needs
        // for its lookup.
        foreach (var change in new[] { "closed", "revoked", "fleet" })
        {
            // Undoes the round before: "closed" left the window shut, and "revoked" left Spare as
            // leader, who alone could then upload or disband.
            if (!view.Shown(view.Panel.panel)) session.Client.Click(session.Bar.guildButton!);
            if (change == "fleet") Publish(fleet => Leading(fleet, HudSession.Account));
            // A completed task cannot be completed again, so each round needs a fresh one.
            picker.next = new TaskCompletionSource<string>();
            var opened = picker.opened;
            session.Client.Click(Emblem.uploadButton!);
            Assert.True(view.On(() => Emblem.selectingFile));
            Assert.False(view.Enabled(Emblem.uploadButton));
            var widget = Emblem;
            // The button is off, so the method is called directly to show that the widget itself
            // refuses a second dialog. The counter must have risen by one, not two.
            view.On(() => widget.SelectPng());
            Assert.Equal(opened + 1, picker.opened);
            var before = Status;
            Premise(change);
            // The file is a valid emblem, so only the lost premise can keep the upload from
            // starting.
            view.On(() => picker.next.SetResult(path));
            session.Client.Frame(2);
            Assert.False(view.On(() => Emblem.selectingFile), change);
            Assert.Equal(0, Begun());
            if (change != "closed") Assert.Equal(before, Status);
        }
    }

    /// <summary>The server spaces one captain's role commands.</summary>
    void AwaitRoleSpacing() =>
        Assert.True(session.Client.StepUntil(() => session.OnServer(() => Engine.Networking.NetworkTime.time >= session.ServerShip!.guild!.nextRoleChange + 0.1)));

    [Fact]
    public void The_editor_sends_the_groups_under_the_administrator_and_both_leadership_commands_name_the_fleet()
    {
        var roles = view.Roles;
        session.Client.Click(roles.openEditorButton!);
        session.Client.Type(roles.roleNameInput!, "Kurmay");
        // Groups 2 and 7 are ticked before the administrator's group 0. The command carries all
        // three, while the server stores Administrator alone, and the editor then shows only the
        // first box ticked.
        foreach (var group in new[] { 2, 7, 0 })
            session.Client.Click(FleetRolesProgramWindowTests.Box(view, view.On(() => roles.permissionToggles[group])));
        session.Client.Click(roles.saveRoleButton!);
        Assert.True(session.Client.StepUntil(() => view.Text(roles.editorStatus) == "Rütbe kaydedildi."), view.Text(roles.editorStatus));
        session.AwaitCommands();
        var save = session.LastCall(typeof(PlayerGuild), nameof(PlayerGuild.CmdSaveGuildRole));
        // Arguments are read in the order they were written: role id, name, permissions. The id 0
        // belongs to a role not saved yet; the saved one gets an id above 0.
        Assert.Equal((0, "Kurmay"), (save.Read<int>(), save.Read<string>()));
        Assert.Equal(GuildPermission.Administrator | GuildRolePermissionGroups.Masks[2] | GuildRolePermissionGroups.Masks[7], (GuildPermission)save.Read<int>());
        Assert.True(session.Client.StepUntil(() => roles.selectedRoleId > 0), "the saved role was not selected");
        Assert.Equal(GuildPermission.Administrator, view.View.customRoles!.Single().permissions);
        Assert.Equal([true, false, false, false, false, false, false, false, false], view.On(() => roles.permissionToggles.Select(t => t.IsOn).ToArray()));

        view.On(() => roles.OpenMember(Spare));
        session.Client.Click(roles.transferLeadershipButton!);
        // Saving the role started the server's spacing, so the confirmation waits until 0.1 past
        // nextRoleChange; accepted earlier, the command could be refused.
        AwaitRoleSpacing();
        session.Client.Click(roles.confirmationAccept!);
        Assert.True(session.Client.StepUntil(() => view.View.IsLeader(Spare)), "the leadership did not pass");
        var transfer = session.LastCall(typeof(PlayerGuild), nameof(PlayerGuild.CmdTransferGuildLeadership));
        Assert.Equal((Spare, FleetName), (transfer.Read<string>(), transfer.Read<string>()));

        // The transfer made Spare the leader, so the captain is put back on the server before he
        // can disband.
        Publish(fleet => Leading(fleet, HudSession.Account));
        session.Client.Frame();
        session.Client.Click(roles.disbandButton!);
        AwaitRoleSpacing();
        session.Client.Click(roles.confirmationAccept!);
        Assert.True(session.Client.StepUntil(() => !view.On(() => view.Fleet.InGuild)), "the fleet was not deleted");
        var disband = session.LastCall(typeof(PlayerGuild), nameof(PlayerGuild.CmdDisbandGuild));
        Assert.Equal(FleetName, disband.Read<string>());
        Assert.Equal("Filo silindi; tüm üyeler ayrıldı.", view.Text(roles.memberStatus));
    }
}
