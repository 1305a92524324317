using System.Globalization;

namespace GyrodialApp;

/// <summary>A button with one fixed function of the application shell, chosen in its template.</summary>
public class FuncButton : Component
{
    public enum Style
    {
        None = 0,
        Exit = 1,
        Option = 2,
        Update = 3,
        Theme = 4,
        Feedback = 5,
        Suggest = 6,
        Domain = 7,
        MoreApp = 8,
        AgreementAndPrivacy = 9,
        Permission = 10,
        Log = 11,
        Share = 12,
        Agreement = 13,
        Privacy = 14,
        SubscribePolicy = 15,
        PersonInfoList = 16,
        ThirdShareList = 17,
        Contact = 18,
    }

    public const string FEEDBACK_PANEL = "FBMainPanel";
    const string FeedbackSoon = "意见反馈功能即将上线，敬请期待";

    public Style style;

    protected override void Start()
    {
        if (style == Style.Update && !IsUpdateOffered(GConfig.Get("update", "ver", "0"), GApp.VER_CODE))
            SceneObject.SetActive(false);
        BaseUI.AddButtonListener(GetComponent<Button>(), OnClick);
    }

    /// <summary>
    /// Whether the server's version number is newer than this build's. Both are compared as
    /// integers ("999" is older than 1023); a value that is not an integer offers nothing.
    /// </summary>
    public static bool IsUpdateOffered(string? ver, int verCode) =>
        int.TryParse(ver, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int v) && v > verCode;

    /// <summary>The download page: the "update" section's address when it is http or https, else the application's page.</summary>
    public static string UpdateURL(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.AbsoluteUri
            : GApp.URL_ROOT;

    public void OnClick() => Run(style);

    public static void Run(Style style)
    {
        switch (style)
        {
            case Style.Exit:
                GFunc.ExitApp();
                break;
            case Style.Option:
                UIManager.ShowPanel<OptionPanel>();
                break;
            case Style.Update:
                UIManager.OpenURL(UpdateURL(GConfig.Get("update", "url", "")));
                break;
            case Style.Theme:
                UIManager.ShowPanel<ThemePanel>();
                break;
            case Style.Feedback:
                OpenFeedback();
                break;
            case Style.Suggest:
                if (GApp.PLATFORM == "iOS" || (GApp.IsEditor && Application.Platform == "OSX")) OpenFeedback();
                else UIManager.ShowPanel("SuggestPanel");
                break;
            case Style.Domain:
                UIManager.ShowPanel("DomainPanel");
                break;
            case Style.Log:
                UIManager.ShowPanel<LogPanel>();
                break;
            case Style.Share:
                GFunc.ShareApp();
                break;
            case Style.AgreementAndPrivacy:
                GFunc.ShowPackagedPrivacy();
                break;
            case Style.Permission:
                GFunc.ShowPermission();
                break;
            case Style.Agreement:
                GFunc.ShowUserAgreement();
                break;
            case Style.Privacy:
                GFunc.ShowPrivacyPolicy();
                break;
            case Style.SubscribePolicy:
                GFunc.ShowSubscribePolicy();
                break;
            case Style.PersonInfoList:
                GFunc.ShowPersonInfoList();
                break;
            case Style.ThirdShareList:
                GFunc.ShowThirdShareList();
                break;
            case Style.Contact:
                GFunc.ShowContact();
                break;
        }
    }

    /// <summary>The feedback panel once this build has it; until then a tip says it is coming.</summary>
    static void OpenFeedback()
    {
        if (Templates.Exists("Panels/" + FEEDBACK_PANEL)) UIManager.ShowPanel(FEEDBACK_PANEL);
        else UIManager.ShowFloat(FeedbackSoon, "FloatTips");
    }
}
