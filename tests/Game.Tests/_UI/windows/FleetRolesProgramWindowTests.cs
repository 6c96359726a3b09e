/*
 * Plays one fleet's life from founding to deletion through three clients and a separate server
 * process, in a single test whose steps build on each other. After Found, Join and Promote have
 * set up the members, MakeRoles, GiveRole, Remove, Emblem, HandOver and Delete run in that order,
 * each starting from the fleet and the open panels its predecessor left. Clicks and typing go
 * through a view's Client, while On reads or changes client state. Waits usually step A's client
 * even when their condition reads B or C. Commands answered by a line of text go through Answer,
 * which repeats those the server asks to delay.
 */
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.Tests.Social;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The fleet's ranks, membership and emblem under Xvfb against the `--server` program and its
/// SQLite file: leader A ("Amiral", on screen), his Vice B ("Bosun") and member C ("Cadet"). A makes
/// a role, gives it to B, removes C, uploads the emblem that B's window then shows, and hands the
/// leadership to B, who deletes the fleet. Kept as "roles-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class FleetRolesProgramWindowTests : IDisposable
{
    const string Password = ReconnectAtSeaTests.Password;
    const string FleetName = "Sea_Wolves";
    /// <summary>
    /// The one reply Answer treats as "not yet". It is compared exactly, so if the server's wording
    /// changed, Answer would hand this text to the caller and the caller's comparison would fail.
    /// </summary>
    const string WaitText = "Biraz bekleyip tekrar dene.";
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each run its own directory and
    /// no stored captain or fleet carries over.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-roles-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, hence the check. The test's own using
        // variables are disposed before xUnit calls this, so the server has been disposed by the
        // time its files are deleted.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void A_leader_makes_and_gives_a_role_removes_a_member_uploads_the_emblem_and_hands_over_and_the_heir_deletes_the_fleet()
    {
        // Using declarations are disposed in reverse order: the three clients go first and the
        // server last.
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var a = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        using var b = FleetProgramWindowTests.Windowless(server.Port);
        using var c = FleetProgramWindowTests.Windowless(server.Port);
        // This must come before the shared waits: later steps call StepUntil on A's client with
        // conditions about B or C, which can only come true if those clients advance as well.
        FleetProgramWindowTests.StepTogether(a, b, c);
        SailOutAsNewcomer(a, "Amiral", Password);
        SailOutAsNewcomer(b, "Bosun", Password);
        SailOutAsNewcomer(c, "Cadet", Password);
        // The grant comes before Found, which has to meet the creation price.
        FleetProgramWindowTests.GiveStoredGold(a, server, "Amiral", GuildSystem.CreationPrice);
        var viewA = new FleetWindowsView(a);
        var viewB = new FleetWindowsView(b);
        var viewC = new FleetWindowsView(c);
        // The order matters: Join expects the search to list exactly one fleet, and Promote needs
        // Bosun's row in the member list.
        Found(viewA);
        Join(viewB, viewA);
        Join(viewC, viewA);
        Promote(viewA, "Bosun");

        // GiveRole expects Bosun to be Vice still, and replaces that rank with the role from
        // MakeRoles. Emblem then relies on that role lacking the emblem right, and HandOver makes
        // Bosun the leader whom Delete needs.
        MakeRoles(viewA);
        GiveRole(viewA);
        Remove(viewA, viewC);
        Emblem(viewA, viewB);
        HandOver(viewA, viewB);
        Delete(viewB, viewA);
    }

    /// <summary>
    /// Clicks the shortcut without looking at what is open; ShowPanel is the variant that checks
    /// first. A captain without a fleet gets the browser, a member gets the fleet panel.
    /// </summary>
    static void OpenFleetWindow(FleetWindowsView view)
    {
        view.Client.Click(view.Client.Hud!.Shortcuts.guildButton!);
        view.Client.Frame(2);
    }

    /// <summary>The member's fleet panel open, whatever was open before.</summary>
    static void ShowPanel(FleetWindowsView view)
    {
        // The shortcut is clicked only while the panel is hidden, so a panel left open by an
        // earlier step is not clicked away.
        if (!view.Shown(view.Panel.panel)) OpenFleetWindow(view);
        Assert.True(view.Shown(view.Panel.panel));
    }

    static void Found(FleetWindowsView a)
    {
        OpenFleetWindow(a);
        a.Client.Click(a.Browser.createTab!);
        a.Client.Type(a.Browser.createNameInput!, FleetName);
        a.Client.Type(a.Browser.createAbbreviationInput!, "SW");
        a.Client.Click(a.Browser.createButton!);
        Assert.True(a.Client.StepUntil(() => a.On(() => a.Fleet.InGuild)), "the fleet was not founded");
    }

    /// <summary>
    /// Takes a captain from search to membership: he applies from the result row, the leader
    /// accepts on the applications page, and both clients must then agree. It expects one fleet in
    /// the search and no other application pending.
    /// </summary>
    static void Join(FleetWindowsView member, FleetWindowsView a)
    {
        // Taken before anything is sent, so that acceptance shows as exactly one more member: 1
        // becomes 2 for Bosun, 2 becomes 3 for Cadet.
        var count = a.View.members!.Length;
        OpenFleetWindow(member);
        Assert.True(a.Client.StepUntil(() => member.Rows<UIGuildSearchResultSlot>(member.Browser.searchContent).Count == 1), "the fleet was not listed");
        var result = member.Rows<UIGuildSearchResultSlot>(member.Browser.searchContent)[0];
        Assert.True(a.Client.StepUntil(() => member.Enabled(result.applyButton)));
        // Read before the click. Taken later, it might already include the answer being waited
        // for, and the loop would then wait for yet another one.
        var searched = member.On(() => member.Fleet.searchResultsRevision);
        member.Client.Click(result.applyButton!);
        // The row shows the application at once; only a search answered after the click confirms it.
        // A search inside the server's throttle of the application itself goes unanswered: searched again.
        for (var tries = 0; !a.Client.StepUntil(() => member.On(() => member.Fleet.searchResultsRevision > searched && !member.Browser.waitingForResults), 5); tries++)
        {
            // Tries 0 to 5 each send one more search; if the seventh wait also ends without an
            // answer, tries is 6 and the test fails here.
            Assert.True(tries < 6, "no search was answered after the application");
            // Frames on the manual clock leave the client's estimate of the server's clock behind.
            Assert.True(member.Client.CatchUpWithServerClock());
            // A click on a disabled button would send nothing and waste a try, so the button has
            // to be usable again first.
            Assert.True(member.Client.StepInRealTimeUntil(() => member.Enabled(member.Browser.searchButton), 10));
            member.Client.Click(member.Browser.searchButton!);
        }
        // This reads the search result the client holds, not the row, because the row changes
        // before the server has confirmed anything.
        Assert.True(member.On(() => member.Fleet.searchResults.Count == 1 && member.Fleet.searchResults[0].hasApplied), "the next search did not confirm the application");
        OpenFleetWindow(a);
        a.Client.Click(a.Panel.applyButton!);
        // A request inside the server's throttle of risky actions goes unanswered: the refresh asks again.
        for (var tries = 0; !a.Client.StepUntil(() => a.Rows<UIGuildApplicationsSlot>(a.Panel.applicationsContent).Count == 1, 5); tries++)
        {
            // The message is built on each pass, even when the check holds, so the leader's member
            // list must not be null here.
            Assert.True(tries < 6, $"the application was not listed: page {a.Shown(a.Panel.applyPanel)}, held {a.On(() => a.Fleet.syncApplications.Count)}, members {a.View.members!.Length}");
            // Frames on the manual clock leave the client's estimate of the server's clock behind.
            Assert.True(a.Client.CatchUpWithServerClock());
            Assert.True(a.Client.StepInRealTimeUntil(() => a.Enabled(a.Panel.refreshApplicationsButton), 10));
            a.Client.Click(a.Panel.refreshApplicationsButton!);
        }
        // The loop ended with exactly one row, so index 0 exists and belongs to this applicant; an
        // earlier member's application has already been accepted.
        var row = a.Rows<UIGuildApplicationsSlot>(a.Panel.applicationsContent)[0];
        Assert.True(a.Client.StepUntil(() => a.Enabled(row.acceptButton)), "accepting never became possible");
        a.Client.Click(row.acceptButton!);
        // Both sides are needed: the leader's list has grown by one and the new member's own
        // client knows he is in a fleet. The null-conditional access lets the wait go on if the
        // list is missing for a moment.
        Assert.True(a.Client.StepUntil(() => a.View.members?.Length == count + 1 && member.On(() => member.Fleet.InGuild)), "the captain did not join");
        // Returns to the main page and clicks the shortcut that opened each window, so that the
        // next Join or Promote can begin with OpenFleetWindow again.
        a.Client.Click(a.Panel.mainButton!);
        member.Client.Click(member.Client.Hud!.Shortcuts.guildButton!);
        a.Client.Click(a.Client.Hud!.Shortcuts.guildButton!);
    }

    /// <summary>
    /// Finds a row by the name it displays, not by the fleet data, and waits until it is listed.
    /// Callers look it up again for each use instead of keeping a row across a change.
    /// </summary>
    static UIGuildMemberSlot RowOf(FleetWindowsView view, string member)
    {
        Assert.True(view.Client.StepUntil(() => view.Rows<UIGuildMemberSlot>(view.Panel.memberContent).Any(r => view.Text(r.nameText) == member)), member + " is not listed");
        return view.Rows<UIGuildMemberSlot>(view.Panel.memberContent).First(r => view.Text(r.nameText) == member);
    }

    /// <summary>
    /// Leaves the leader's panel open on the member list, where MakeRoles goes on without opening
    /// it.
    /// </summary>
    static void Promote(FleetWindowsView a, string member)
    {
        OpenFleetWindow(a);
        a.Client.Click(RowOf(a, member).promoteButton!);
        Assert.True(a.Client.StepUntil(() => a.View.members!.Any(m => m.name == member && m.rank == GuildRank.Vice)), member + " was not made Vice");
    }

    /// <summary>
    /// Clicks, sees the sending text, and waits for the server's answer in the answer line; a command
    /// inside the server's short spacing between role commands is told to wait and sent again.
    /// </summary>
    static string Answer(FleetWindowsView view, Button send, TextLabel sendingLine, string sending, TextLabel? answerLine = null)
    {
        // Role commands show the sending text and the answer in one line. Leadership commands show
        // the sending text in the confirmation but the answer in the member panel, so they pass a
        // second line.
        var answer = answerLine ?? sendingLine;
        while (true)
        {
            // Without this, the answer to an earlier command could be taken for the answer to this
            // one.
            view.On(() => answer.Text = "");
            view.Client.Click(send);
            // Checked before any further step, so the click itself must have set the text.
            Assert.Equal(Shown(view, sending), view.Text(sendingLine));
            // The synchronised role list may arrive first and select the role, with the editor's own hint.
            Assert.True(view.Client.StepUntil(() => view.Text(answer) is var text && text != "" && text != Shown(view, sending) && text != Shown(view, UIGuildRoles.EditRoleText)),
                "no answer came");
            // Any other text goes back to the caller, refusals included: MakeRoles receives "Bu
            // rütbe adı kullanılıyor." this way and compares it itself.
            if (view.Text(answer) != WaitText) return view.Text(answer);
        }
    }

    /// <summary>A check box takes clicks on its box; its text catches none.</summary>
    internal static Engine.Core.Component Box(ClientWindowsView view, Toggle toggle) => view.On(() => toggle.TargetGraphic!);

    /// <summary>
    /// Translates a constant as the interface does, so comparisons hold in the client's current
    /// language. It is not view.Shown, which tells whether an object is visible.
    /// </summary>
    static string Shown(FleetWindowsView view, string literal) => view.On(() => LocalizationManager.TranslateVisibleText(literal));

    static void MakeRoles(FleetWindowsView a)
    {
        var roles = a.Roles;
        Assert.True(a.Enabled(roles.openEditorButton));
        a.Client.Click(roles.openEditorButton!);
        Assert.True(a.Shown(roles.editorPanel));
        Assert.Equal(Shown(a, UIGuildRoles.NewRoleText), a.Text(roles.editorStatus));
        Assert.False(a.Enabled(roles.saveRoleButton), "a role without a name could be saved");
        Assert.False(a.Enabled(roles.deleteRoleButton), "a new role could be deleted");
        a.Client.Type(roles.roleNameInput!, "Gözcü");
        // Index 1 is the recruitment group, as the label checked next confirms; GiveRole later
        // expects the same label as this role's only permission.
        a.Client.Click(Box(a, roles.permissionToggles[1]));
        Assert.Equal("Üye alımı ve başvurular", a.On(() => roles.permissionToggles[1].GetComponentInChildren<TextLabel>()!.Text));
        Assert.Equal("Rütbe kaydedildi.", Answer(a, roles.saveRoleButton!, roles.editorStatus!, UIGuildRoles.SavingText));
        // The answer and the synchronised list arrive separately, and the role can be selected
        // only once listed. An id above 0 marks a stored role, 0 a new one.
        Assert.True(a.Client.StepUntil(() => a.On(() => roles.roleButtons.Count == 1 && roles.selectedRoleId > 0)), "the new role was not selected");
        Assert.Equal(("Gözcü", Gold), a.On(() => (roles.roleButtons[0].GetComponentInChildren<TextLabel>()!.Text, roles.roleButtons[0].GetComponentInChildren<TextLabel>()!.Color)));
        Assert.Equal("Gözcü", a.On(() => roles.roleNameInput!.Text));
        Assert.Equal([false, true, false, false, false, false, false, false, false], a.On(() => roles.permissionToggles.Select(t => t.IsOn).ToArray()));
        a.Client.Shot("roles-01-editor.png");

        a.Client.Click(roles.newRoleButton!);
        // The only custom role is "Gözcü", so this refusal shows that names other than those of
        // listed custom roles can be taken too.
        a.Client.Type(roles.roleNameInput!, "vice");
        Assert.Equal("Bu rütbe adı kullanılıyor.", Answer(a, roles.saveRoleButton!, roles.editorStatus!, UIGuildRoles.SavingText));
        // That nothing gets selected cannot be waited for, so a late synchronisation is given time
        // to arrive before the check.
        a.Client.StepFor(1);
        Assert.Equal((0, ""), a.On(() => (roles.selectedRoleId, roles.pendingName)));
        Assert.Single(a.View.customRoles!);
        a.Client.Click(roles.closeEditorButton!);
        Assert.False(a.Shown(roles.editorPanel));
    }

    static readonly Engine.Rendering.Color Gold = Game.Server.Client.NavalUiWidgets.GoldColor;

    static void GiveRole(FleetWindowsView a)
    {
        var roles = a.Roles;
        a.Client.Click(RowOf(a, "Bosun").permissionsButton!);
        Assert.True(a.Shown(roles.memberPanel));
        var dropdown = roles.memberRoleDropdown!;
        // "Yardımcı" is listed because Bosun holds that rank now; once he has a custom role, the
        // list checked at the end of this method lacks it.
        Assert.Equal(["Üye", "Yardımcı", "Gözcü"], a.On(() => dropdown.Options.Select(o => o.Text).ToArray()));
        Assert.Equal(1, a.On(() => dropdown.Value));
        Assert.Equal("Mevcut rütbe: Yardımcı", a.Text(roles.memberCurrentRoleText));
        Assert.False(a.Enabled(roles.memberConfirmButton), "the built-in Vice entry could be confirmed");
        a.Client.Shot("roles-02-member-vice.png");

        // Index 2 is "Gözcü" in the list above. The frame lets the panel take up the choice before
        // its text and button are read.
        a.On(() => dropdown.Value = 2);
        a.Client.Frame();
        Assert.Equal("• Üye alımı ve başvurular", a.Text(roles.memberPermissionsText));
        Assert.True(a.Enabled(roles.memberConfirmButton));
        Assert.Equal("Üyenin rütbesi güncellendi.", Answer(a, roles.memberConfirmButton!, roles.memberStatus!, UIGuildRoles.AssigningText));
        Assert.False(a.Shown(roles.memberPanel), "the member panel stayed open after the assignment");
        // The row is looked up on each pass, so the check does not rest on one found before the
        // assignment.
        Assert.True(a.Client.StepUntil(() => a.Text(RowOf(a, "Bosun").rankText) == "Gözcü"), "B's row does not show his new role");

        a.Client.Click(RowOf(a, "Bosun").permissionsButton!);
        Assert.Equal(["Üye", "Gözcü"], a.On(() => dropdown.Options.Select(o => o.Text).ToArray()));
        Assert.Equal(("Mevcut rütbe: Gözcü", "• Üye alımı ve başvurular"), (a.Text(roles.memberCurrentRoleText), a.Text(roles.memberPermissionsText)));
    }

    static void Remove(FleetWindowsView a, FleetWindowsView c)
    {
        var roles = a.Roles;
        // GiveRole left the panel open on Bosun, so the name check that follows proves it has
        // switched to Cadet.
        a.Client.Click(RowOf(a, "Cadet").permissionsButton!);
        Assert.Equal("Cadet", a.Text(roles.memberNameText));
        a.Client.Click(Box(a, roles.kickToggle!));
        Assert.Equal("Onayladığında bu üye filodan çıkarılacak.", a.Text(roles.memberPermissionsText));
        Assert.False(a.On(() => roles.memberRoleDropdown!.Interactable), "the dropdown stayed usable beside the kick");
        a.Client.Shot("roles-03-member-kick.png");
        a.Client.Click(roles.memberConfirmButton!);
        // Read straight after the click: a kick closes the panel at once, whereas an assignment
        // first shows its sending text and waits for the answer.
        Assert.False(a.Shown(roles.memberPanel), "the panel waited for a kick");
        Assert.True(a.Client.StepUntil(() => a.View.members!.Length == 2 && !c.On(() => c.Fleet.InGuild)), "C was not removed");
    }

    /// <summary>
    /// Hands over the path as a completed task, so the upload goes ahead without a file dialog.
    /// </summary>
    sealed class FilePicker(string path) : IGuildEmblemFilePicker
    {
        public Task<string> OpenAsync() => Task.FromResult(path);
    }

    static void Emblem(FleetWindowsView a, FleetWindowsView b)
    {
        // Lies outside root, which Dispose clears, so this method deletes it itself in the finally
        // block.
        var path = Path.Combine(Path.GetTempPath(), "zav-roles-emblem-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(path, TestPngs.Emblem(5));
        try
        {
            ShowPanel(b);
            var emblemA = a.Emblem;
            var emblemB = b.Emblem;
            var fallback = a.On(() => emblemA.defaultEmblem);
            Assert.NotNull(fallback);
            Assert.True(a.Client.StepUntil(() => a.On(() => emblemA.emblemImage!.Sprite == fallback && emblemA.emblemImage.Enabled)), "a fleet without an emblem shows no default");
            Assert.Equal(a.On(() => LocalizationManager.Get(UIGuildEmblem.HintKey)), a.Text(emblemA.statusText));
            Assert.True(a.Shown(emblemA.uploadButton!.SceneObject));
            // Bosun's role holds only the recruitment group, so he may see the emblem but not
            // change it.
            Assert.False(b.Shown(emblemB.uploadButton!.SceneObject), "a member without the emblem right was offered the upload");
            a.On(() => emblemA.picker = new FilePicker(path));
            a.Client.Click(emblemA.uploadButton!);
            Assert.Equal((a.On(() => LocalizationManager.Get("ui_emblem_uploading")), UIGuildEmblem.StatusColor), a.On(() => (emblemA.statusText!.Text, emblemA.statusText.Color)));
            Assert.True(a.Client.StepUntil(() => a.Text(emblemA.statusText) == a.On(() => LocalizationManager.Get("ui_emblem_saved")), 30), "the upload was not saved");
            // B never touches the file, so his image must have come by way of the server. The
            // check is only that the sprite differs from the default, not what it depicts.
            foreach (var (view, widget) in new[] { (a, emblemA), (b, emblemB) })
                Assert.True(a.Client.StepUntil(() => view.On(() => widget.emblemImage!.Sprite is { } shown && shown != widget.defaultEmblem), 45), view.Ship.Name + "'s window does not show the new emblem");
            a.Client.Shot("roles-04-emblem.png");
        }
        finally { File.Delete(path); }
    }

    static void HandOver(FleetWindowsView a, FleetWindowsView b)
    {
        var roles = a.Roles;
        a.Client.Click(RowOf(a, "Bosun").permissionsButton!);
        Assert.True(a.Shown(roles.transferLeadershipButton!.SceneObject));
        a.Client.Click(roles.transferLeadershipButton!);
        Assert.True(a.Shown(roles.confirmationPanel));
        Assert.Equal(Shown(a, UIGuildRoles.TransferTitle), a.Text(roles.confirmationTitle));
        Assert.Equal("Yeni lider: Bosun\n\nLiderlik bu üyeye geçecek. Sen Üye rütbesine döneceksin.\n\nDevretmek istiyor musun?", a.Text(roles.confirmationMessage));
        Assert.Equal(Shown(a, UIGuildRoles.TransferAcceptText), a.Label(roles.confirmationAccept!));
        a.Client.Shot("roles-05-confirm-transfer.png");
        // The sending text is expected in the confirmation's message and the answer in the member
        // panel's status line, hence the extra argument.
        Assert.Equal("Liderlik devredildi. Sen artık Üye rütbesindesin.", Answer(a, roles.confirmationAccept!, roles.confirmationMessage!, UIGuildRoles.ApplyingText, roles.memberStatus));
        Assert.True(a.Client.StepUntil(() => b.View.IsLeader("Bosun") && !a.View.IsLeader("Amiral")), "the leadership did not pass");
        // The wait above watches fleet data; one more frame lets the widgets follow it before they
        // are read.
        a.Client.Frame();
        Assert.False(a.Shown(roles.confirmationPanel));
        Assert.False(a.Enabled(roles.openEditorButton), "the former leader could still open the editor");
        Assert.False(a.Shown(roles.disbandButton!.SceneObject));
    }

    static void Delete(FleetWindowsView b, FleetWindowsView a)
    {
        var roles = b.Roles;
        ShowPanel(b);
        // The button depends on B's own client having learned that he leads, hence a wait and not
        // a plain check.
        Assert.True(b.Client.StepUntil(() => b.Shown(roles.disbandButton!.SceneObject)), "the new leader has no delete button");
        b.Client.Click(roles.disbandButton!);
        Assert.Equal(Shown(b, UIGuildRoles.DisbandTitle), b.Text(roles.confirmationTitle));
        Assert.Equal(FleetName + " filosu silinecek.\n\nTüm üyeler filodan ayrılır; rütbeler, başvurular ve diplomasi kayıtları kaldırılır. Adalar sahipsiz kalır.\n\nBu işlem geri alınamaz. Devam edilsin mi?",
            b.Text(roles.confirmationMessage));
        Assert.Equal(Shown(b, UIGuildRoles.DisbandAcceptText), b.Label(roles.confirmationAccept!));
        Assert.Equal("Filo silindi; tüm üyeler ayrıldı.", Answer(b, roles.confirmationAccept!, roles.confirmationMessage!, UIGuildRoles.ApplyingText, roles.memberStatus));
        // Both remaining members must be out of the fleet; Cadet was removed earlier and is not
        // checked.
        Assert.True(b.Client.StepUntil(() => !b.On(() => b.Fleet.InGuild) && !a.On(() => a.Fleet.InGuild)), "the fleet was not deleted");
        b.Client.Frame();
        Assert.False(b.Shown(b.Panel.panel), "the fleet window stayed open");
        Assert.False(b.Shown(roles.confirmationPanel));
    }
}
