namespace GyrodialApp;

/// <summary>The application's options: theme colour, personalised advertising, programs and rhythms and their sharing, suggestions and the about panel.</summary>
public class OptionPanel : BasePanel
{
    public static void OnButtonBGColor() => UIManager.ShowPanel("ColorPanel");

    /// <summary>Saving and applying programs, recording and playing rhythms.</summary>
    public static void OnButtonProgramRhythm() => UIManager.ShowPanel<ProgramRhythmPanel>();

    public static void OnButtonShareFile() => UIManager.ShowPanel<ShareOptionPanel>();

    public static void OnButtonSuggest() => UIManager.ShowPanel("SuggestPanel");

    public static void OnButtonDomain() => UIManager.ShowPanel("DomainPanel");

    /// <summary>The maker's page of its other products; opened without a reachability check.</summary>
    public static void OnButtonOtherApp() => UIManager.OpenURL(OtherAppURL);

    public static string OtherAppURL => GApp.SERVER_ROOT + "compass";
}
