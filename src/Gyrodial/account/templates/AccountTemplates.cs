/*
 * Hands three panel paths to Templates, each paired with the Build method of the template class
 * that makes that panel's object tree.
 */
namespace GyrodialApp;

/// <summary>The account panels, by their template paths.</summary>
public static class AccountTemplates
{
    public static void Register()
    {
        Templates.Register(LoginPanelTemplate.Path, LoginPanelTemplate.Build);
        Templates.Register(ChangePinPanelTemplate.Path, ChangePinPanelTemplate.Build);
        Templates.Register(ProfilePageTemplate.Path, ProfilePageTemplate.Build);
    }
}
