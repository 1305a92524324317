namespace GyrodialApp;

/// <summary>The shell's option, theme, colour, about, suggestion and log panels, by their template paths.</summary>
public static class ShellOptionTemplates
{
    public static void Register()
    {
        Templates.Register(OptionPanelTemplate.Path, OptionPanelTemplate.Build);
        Templates.Register(ColorPanelTemplate.Path, ColorPanelTemplate.Build);
        Templates.Register(ThemePanelTemplate.Path, ThemePanelTemplate.Build);
        Templates.Register(DomainPanelTemplate.Path, DomainPanelTemplate.Build);
        Templates.Register(LogPanelTemplate.Path, LogPanelTemplate.Build);
        Templates.Register(SuggestPanelTemplate.Path, SuggestPanelTemplate.Build);
    }
}
