namespace Gyrodial.Desktop;

/// <summary>The gallery's text samples.</summary>
internal static class GalleryText
{
    public static void Build(SceneObject root) { }
}
