namespace GyrodialApp;

/// <summary>The application's options: theme colour, personalised advertising, suggestions and the about panel.</summary>
public class OptionPanel : BasePanel
{
    public static void OnButtonBGColor() => UIManager.ShowPanel("ColorPanel");

    public static void OnButtonSuggest() => UIManager.ShowPanel("SuggestPanel");

    public static void OnButtonDomain() => UIManager.ShowPanel("DomainPanel");

    /// <summary>The maker's page of its other products; opened without a reachability check.</summary>
    public static void OnButtonOtherApp() => UIManager.OpenURL(OtherAppURL);

    public static string OtherAppURL => GApp.SERVER_ROOT + "compass";
}
