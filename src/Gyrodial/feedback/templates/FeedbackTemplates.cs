/*
 * Ties each feedback panel's path to the method that builds it; the paths come from nameof, so
 * renaming a panel class changes its path too.
 */
namespace GyrodialApp;

/// <summary>The feedback panels, by their template paths.</summary>
public static class FeedbackTemplates
{
    public static void Register()
    {
        Templates.Register("Panels/" + nameof(FBMainPanel), FBMainPanelTemplate.Build);
        Templates.Register("Panels/" + nameof(FBSubmitPanel), FBSubmitPanelTemplate.Build);
        Templates.Register("Panels/" + nameof(FBAnswerPanel), FBAdminTemplates.BuildAnswer);
        Templates.Register("Panels/" + nameof(FBReasonPanel), FBAdminTemplates.BuildReason);
    }
}
