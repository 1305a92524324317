/*
 * Checks when the consent panel appears at start, what each answer to it records, and that nothing
 * reaches the server before consent. The application talks to a SlowFront set to no delay, whose
 * request list shows what was sent. StartUntilConsent builds the splash and runs frames until the
 * panel opens or the splash moves on. Tests of a later start call Restart and then touch
 * UISystem.instance before building the splash again. The recorded times in Option are what a
 * later start compares with the server's.
 */
using Gyrodial.Tests.ui.http;

namespace Gyrodial.Tests.shell;

/// <summary>Consent at the first start and after the server's texts change: accepted, refused, read again, accepted again.</summary>
public class ConsentTests : ShellTest, IAsyncLifetime
{
    LiveServer _live = null!;
    SlowFront _front = null!;

    /// <summary>
    /// The front needs the live server's address, so the server starts first, and the application
    /// is pointed at the front, not at the server.
    /// </summary>
    public Task InitializeAsync()
    {
        _live = LiveServer.Start();
        // No delay: the front only counts what reaches the server.
        _front = new SlowFront(_live.Root, "/none", TimeSpan.Zero);
        UseServer(_front.Root);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The front goes first because it forwards to the live server.
    /// </summary>
    public async Task DisposeAsync()
    {
        _front.Dispose();
        await _live.DisposeAsync();
    }

    PrivacyPanelEx StartUntilConsent()
    {
        SplashSceneTemplate.Build();
        PrivacyPanelEx? panel = null;
        // The wait also ends when the splash moves on without asking, so a missing panel fails at
        // the next assertion and not after the full 20 seconds.
        Assert.True(RealTime(() => (panel = OpenPanel<PrivacyPanelEx>()) != null || Went, 20));
        Assert.NotNull(panel);
        return panel!;
    }

    [Fact]
    public void TheFirstStartAsksBeforeAnythingIsSentAndAcceptingGoesOn()
    {
        var panel = StartUntilConsent();
        Assert.False(panel.objectHasUpdate!.ActiveSelf);
        // The condition never holds, so this simply runs frames for 1.5 seconds, longer than the
        // splash's own second, to show that it neither sends nor leaves while the question is
        // open.
        RealTime(() => false, 1.5);
        Assert.Empty(_front.Requests);
        Assert.False(Went);

        panel.OnButtonYes();
        Assert.True(RealTime(() => Went));
        Assert.Contains(_front.Requests, r => r.Path == "/gyrodial/config.php");
        Assert.True(Option.AgreePrivacy.Get());
        // Only the packaged texts were there to read: their time is the moment of consent.
        Assert.Matches("^[0-9]{14}$", Option.PolicyTime.Get().str);

        // A new process: consent is remembered and nothing asks again.
        Restart();
        _ = UISystem.instance;
        Assert.True(Option.AgreePrivacy.Get());
        SplashSceneTemplate.Build();
        // Stops at whichever comes first, the move or a second question; the next line tells them
        // apart.
        Assert.True(RealTime(() => Went || OpenPanel<PrivacyPanelEx>() != null));
        Assert.True(Went);
    }

    [Fact]
    public void RefusingAsksFirstReadingAgainRecordsNothingAndConfirmingEndsTheApplication()
    {
        var panel = StartUntilConsent();
        PrivacyPanelEx.OnButtonNo();
        Engine.Current.Step();
        var confirm = OpenPanel<ConfirmPanel>()!;
        Assert.Equal(Global.Lang("若不同意《用户协议》和《隐私政策》，应用将退出。"), confirm.TxtInfo!.Value);
        Assert.Equal(Global.Lang("确认退出"), confirm.TxtOK!.Value);
        Assert.Equal(Global.Lang("重新阅读"), confirm.TxtCancel!.Value);

        // "No" on the confirmation means reading again: the same panel instance is on top once
        // more, nothing is recorded and no exit is sent.
        confirm.OnButtonNo();
        Engine.Current.Step();
        Assert.Same(panel, OpenPanel<BasePanel>());
        Assert.False(Option.AgreePrivacy.Get());
        Assert.Equal("", Option.PolicyTime.Get().str);
        Assert.DoesNotContain(Host.Commands, c => c.cmd == "exit_app");
        // The back key must not get past the question, so the panel stays open.
        panel.OnKeyBack();
        Engine.Current.Step();
        Assert.Same(panel, OpenPanel<BasePanel>());

        PrivacyPanelEx.OnButtonNo();
        Engine.Current.Step();
        OpenPanel<ConfirmPanel>()!.OnButtonYes();
        Assert.Contains(("exit_app", "0", "exit"), Host.Commands);
        Assert.False(Option.AgreePrivacy.Get());
        Assert.Empty(_front.Requests);
    }

    [Fact]
    public void ANewerPolicyOnTheServerAsksAgainWithTheMarkerAndAcceptingRecordsItsTime()
    {
        // Accepted before, with the server's current texts.
        AcceptedEarlier();
        SplashSceneTemplate.Build();
        Assert.True(RealTime(() => Went));
        string agreement = ResSystem.Get("agreement").time;
        string policy = ResSystem.Get("policy").time;
        Assert.Matches("^[0-9]{14}$", policy);
        // AcceptedEarlier recorded the present moment; these writes replace it with the texts' own
        // times, so that a later stamp on one text is what triggers the question. The last write
        // flushes, since a restart follows.
        Option.AgreementTime.Write(new GString(agreement));
        Option.PolicyTime.Write(new GString(policy), flush: true);

        // The operator edits the policy: a later time stamp.
        string file = Path.Combine(_live.ContentDir, "texts", "policy.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "天池罗经隐私政策（修订）\n\n新的条款。");
        // Five minutes ahead puts the file's time after the recorded one, whatever the speed of
        // the test.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(5));

        Restart();
        ResSystem.Reset();
        _ = UISystem.instance;
        // Went looks for "create_banner" among the host's commands. The first start left one
        // there, and without this it would be true before the second start had done anything.
        Host.Commands.Clear();
        var panel = StartUntilConsent();
        Assert.True(panel.objectHasUpdate!.ActiveSelf);
        Assert.False(Went);
        string newer = ResSystem.Get("policy").time;
        Assert.True(string.CompareOrdinal(newer, policy) > 0);
        Assert.Equal("天池罗经隐私政策（修订）\n\n新的条款。", WebTextPanel.ReadLocal("privacy"));

        panel.OnButtonYes();
        Assert.True(RealTime(() => Went));
        Assert.Equal(newer, Option.PolicyTime.Get().str);
        // Only the policy changed, so accepting leaves the agreement's recorded time as it was.
        Assert.Equal(agreement, Option.AgreementTime.Get().str);
    }

    /// <summary>
    /// Times compare as text, which for 14 digits is also order in time: ...101010 is newer than
    /// ...101009, but not than itself. An empty server time is never newer, while any server time
    /// is newer than an empty record.
    /// </summary>
    [Theory]
    [InlineData("20261220101010", "20261220101009", true)]
    [InlineData("20261220101010", "20261220101010", false)]
    [InlineData("20261220101010", "20261221000000", false)]
    [InlineData("", "20261220101010", false)]
    [InlineData("", "", false)]
    [InlineData("20261220101010", "", true)]
    [InlineData("v2", "v1", true)]
    [InlineData("v1", "v1", false)]
    public void AServerTimeIsNewerOnlyWhenItIsLater(string current, string accepted, bool newer) =>
        Assert.Equal(newer, ConsentTimes.IsNewer(current, accepted));
}
