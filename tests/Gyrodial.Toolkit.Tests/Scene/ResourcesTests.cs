/*
 * Checks loading by path without extension, from files and from registered templates. The
 * constructor fills a temporary folder and points the static Resources.Root at it. Dispose
 * restores the old root and deletes the folder, so each test sees only its own files.
 */
namespace Gyrodial.Toolkit.Tests.Scene;

public sealed class ResourcesTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "gyrodial-res-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read before the constructor body changes the root, so Dispose has the right value to put
    /// back.
    /// </summary>
    readonly string oldRoot = Resources.Root;

    public ResourcesTests()
    {
        // The template below creates scene objects, which need a current world.
        Engine.CreateHeadless();
        Directory.CreateDirectory(Path.Combine(root, "Configs"));
        Directory.CreateDirectory(Path.Combine(root, "Items"));
        File.WriteAllText(Path.Combine(root, "Configs", "CX.json"), "[\"子\"]");
        File.WriteAllBytes(Path.Combine(root, "Items", "raw.bytes"), [1, 2, 3]);
        var pic = new Texture2D(3, 2);
        pic.Fill(new Color32(9, 8, 7, 255));
        File.WriteAllBytes(Path.Combine(root, "Items", "face.png"), pic.EncodeToPng());
        File.WriteAllText(Path.Combine(root, "Items", "broken.png"), "not a png");
        Resources.Root = root;
    }

    public void Dispose()
    {
        Resources.Root = oldRoot;
        Directory.Delete(root, true);
    }

    [Theory]
    [InlineData("Configs/CX", "[\"子\"]")]
    [InlineData("Configs/missing", null)]
    [InlineData("", null)]
    public void TextsByPathWithoutExtension(string path, string? expected) => Assert.Equal(expected, Resources.LoadText(path));

    [Fact]
    public void BytesPicturesAndTemplates()
    {
        Assert.Equal([1, 2, 3], Resources.LoadBytes("Items/raw"));
        var face = Resources.Load<Texture2D>("Items/face")!;
        Assert.Equal((3, 2), (face.Width, face.Height));
        // A second load returns the same instance, so changes to a loaded texture are seen by its
        // other users.
        Assert.Same(face, Resources.Load<Texture2D>("Items/face"));
        Assert.Equal(new Vector2(3, 2), Resources.Load<Sprite>("Items/face")!.Rect.Size);
        // The file exists but does not decode; the result is null rather than an exception.
        Assert.Null(Resources.Load<Texture2D>("Items/broken"));

        Templates.Register("Panels/Demo", () =>
        {
            var o = new SceneObject("Demo");
            o.AddComponent<RectTransform>();
            return o;
        });
        Assert.NotNull(Resources.Load<SceneObject>("Panels/Demo"));
        // Asking for a component type gives the one on the template's object.
        Assert.NotNull(Resources.Load<RectTransform>("Panels/Demo"));
        Assert.Null(Resources.Load<SceneObject>("Panels/None"));
        Assert.True(Resources.Exists("Panels/Demo"));
        Assert.True(Resources.Exists("Configs/CX"));
    }
}
