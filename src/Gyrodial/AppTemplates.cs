/*
 * Defines the capture layers and then registers the templates by path or group, with a
 * process-wide flag making repeat calls return at once.
 */
namespace GyrodialApp;

/// <summary>Registers every packaged template (floats, panels, scenes, models) once per process.</summary>
public static class AppTemplates
{
    static bool done;

    public static void RegisterAll()
    {
        if (done) return;
        // Set before the work starts, so a nested call returns immediately, and a registration
        // that throws is not repeated by a later call.
        done = true;
        LayerMask.Define(SceneBuilder.CaptureLayer, "Capture");
        SortingLayers.Define("Capture");
        FloatTemplates.Register();
        HelpPanels.Register();
        FaceModels.RegisterTemplates();
        DialogTemplates.Register();
        OptionTemplates.Register();
        Templates.Register(PhonePairPanelTemplate.Path, PhonePairPanelTemplate.Build);
        CameraTemplates.Register();
        AccountTemplates.Register();
        CommunityTemplates.Register();
        ReadingTemplates.Register();
        ShellTemplates.Register();
        ShellOptionTemplates.Register();
        FeedbackTemplates.Register();
        ShareTemplates.Register();
    }
}
