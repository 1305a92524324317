using Gyrodial.Tests.ui.http;

namespace Gyrodial.Tests.account;

using Compass = GyrodialApp.Compass;

/// <summary>The launch screen with its badge over a real server on loopback, and the steps a user takes.</summary>
public abstract class AccountTest : NetTest, IAsyncLifetime
{
    protected LiveServer Live = null!;
    protected Compass Compass = null!;

    public virtual Task InitializeAsync()
    {
        BasePanel.stackPanels.Clear();
        Game.once = false;
        Live = LiveServer.Start();
        UseServer(Live.Root);
        Compass = Global.AddMember<Compass>()!;
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        BasePanel.stackPanels.Clear();
        Game.once = false;
        await Live.DisposeAsync();
    }

    protected static LaunchScreen Launch()
    {
        LaunchSceneTemplate.Register();
        SceneManager.LoadSceneNow(LaunchScreen.SCENE_NAME);
        Engine.Current.Step();
        var scene = Assert.IsAssignableFrom<BaseScene>(UISystem.instance.GetScene());
        return Assert.IsType<LaunchScreen>(scene.GetScreen());
    }

    protected static BaseScene Scene => (BaseScene)UISystem.instance.GetScene()!;
    protected static ProfileBoard Board => Scene.SceneObject.GetComponentsInChildren<ProfileBoard>().Single();
    protected static UserInfo User => Session.User;

    protected static T Open<T>() where T : BasePanel
    {
        var panel = UIManager.ShowPanel<T>();
        Assert.NotNull(panel);
        Engine.Current.Step();
        return panel!;
    }

    /// <summary>The account page in its panel, as the badge opens it.</summary>
    protected static ProfilePage OpenPage()
    {
        var panel = UIManager.ShowPanel(ProfilePage.PANEL_NAME);
        Assert.NotNull(panel);
        Engine.Current.Step();
        return panel!.SceneObject.GetComponentsInChildren<ProfilePage>().Single();
    }

    protected static T? Top<T>() where T : BasePanel => BasePanel.stackPanels.OfType<T>().FirstOrDefault(p => !p.IsDestroyed);

    protected static List<string> Tips() =>
        Scene.floatLayer!.GetComponentsInChildren<BaseFloat>().Select(f => f.textTips?.Value ?? "").ToList();

    protected List<string> Posts(string api) => NetLog.Where(l => l.StartsWith($"network post <{api}>", StringComparison.Ordinal)).ToList();

    /// <summary>The sign-in panel with the agreement ticked.</summary>
    protected static LoginPanel LoginPanel(bool agree = true)
    {
        var panel = Open<LoginPanel>();
        panel.toggleAgree!.IsOn = agree;
        return panel;
    }

    /// <summary>Signs in with e-mail and password and waits for the badge's full record.</summary>
    protected void SignIn(string mail = "ann@example.org", string password = "correct horse")
    {
        var panel = LoginPanel();
        panel.inputMail!.Text = mail;
        panel.inputPassword!.Text = password;
        panel.OnButtonLogin();
        Assert.True(Until(() => !User.IsNull() && Posts("userinfo").Count > 0 && Pending == 0), "signed in");
    }

    protected void ChangePin(string pin)
    {
        var panel = Open<ChangePinPanel>();
        panel.inputNewPin!.Text = pin;
        int tips = Tips().Count;
        panel.OnButtonConfirm();
        Assert.True(Until(() => panel.IsDestroyed || Tips().Count > tips));
    }

    /// <summary>Posts still waiting for their reply (from the log: each post ends in a reply or an error line).</summary>
    protected int Pending =>
        NetLog.Count(l => l.StartsWith("network post", StringComparison.Ordinal))
        - NetLog.Count(l => l.StartsWith("network resp", StringComparison.Ordinal) || l.StartsWith("network error", StringComparison.Ordinal));

    protected bool Settle() => Until(() => Pending == 0);
}
