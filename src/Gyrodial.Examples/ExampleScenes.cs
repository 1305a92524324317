namespace Gyrodial.Examples;

/// <summary>Registers the toolkit gallery and the developers' workbench scenes.</summary>
public static class ExampleScenes
{
    public static void Register()
    {
        GalleryScene.Register();
        FaceLab.Register();
        DialogLab.Register();
        ListLab.Register();
        OptionLab.Register();
    }
}
