namespace GyrodialApp;

/// <summary>The shell's packaged templates: the splash scene, the consent panel and the text panels.</summary>
public static class ShellTemplates
{
    public static void Register()
    {
        TextPanelTemplates.Register();
        PrivacyPanelTemplate.Register();
    }
}
