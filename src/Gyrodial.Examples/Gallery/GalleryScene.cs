/*
 * Builds the gallery on a single canvas when the scene manager loads it by name. The two textures
 * are made first and shared by the pictures, the fading group and the clipped frame. The root then
 * goes to the text, link, 3D and control builders, so the texts and links become later siblings
 * than the elements placed here.
 */
using System.Numerics;
using GyrodialApp;

namespace Gyrodial.Examples;

/// <summary>A showcase of the toolkit: text with rich-text tags, pictures, turned and scaled elements, fading and clipping.</summary>
public static class GalleryScene
{
    public const string Name = Desktop.Runner.GalleryScene;

    public static void Register() => SceneManager.Register(Name, Build);

    static readonly Color Paper = new(0.95f, 0.91f, 0.82f);
    static readonly Color Ink = new(0.1f, 0.08f, 0.07f);
    static readonly Color Cinnabar = new(0.72f, 0.16f, 0.11f);
    static readonly Color Gold = new(0.78f, 0.62f, 0.27f);

    static void Build()
    {
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        // Positions and sizes below are in units of this 640 by 960 reference, not in window
        // pixels.
        scaler.ReferenceResolution = new Vector2(640, 960);
        scaler.MatchWidthOrHeight = 1f;
        _ = canvas;

        var bg = RectTransform.Create("Background", root);
        bg.Stretch();
        bg.SceneObject.AddComponent<Image>().Color = Paper;

        // 128 pixels in cells of 16 give an 8 by 8 board.
        var checker = GalleryPictures.Checker(128, 16, Cinnabar, Gold);
        var face = GalleryPictures.Rings(256);

        // Pictures, turned and scaled.
        var pics = RectTransform.Create("Pictures", root);
        pics.Place(new Vector2(0.5f, 1f), new Vector2(0, -340), new Vector2(600, 220), new Vector2(0.5f, 0.5f));
        for (int i = 0; i < 3; i++)
        {
            var p = RectTransform.Create("Picture" + i, pics.SceneObject);
            // The three pictures sit at x -200, 0 and 200, turned by 0, 22.5 and 45 degrees and
            // scaled to 1, 0.85 and 0.7.
            p.Place(new Vector2(0.5f, 0.5f), new Vector2(-200 + i * 200, 0), new Vector2(150, 150));
            p.RotationZ = i * 22.5f;
            p.LocalScale = new Vector3(1f - i * 0.15f, 1f - i * 0.15f, 1);
            p.SceneObject.AddComponent<Image>().Sprite = Sprite.Create(i == 1 ? face : checker);
            // Each picture gets a Spin, but only the middle one has a speed; the outer two have
            // zero.
            p.SceneObject.AddComponent<Spin>().DegreesPerSecond = i == 1 ? 20f : 0f;
        }

        // A fading group.
        var fade = RectTransform.Create("Fading", root);
        fade.Place(new Vector2(0.5f, 0.5f), new Vector2(-150, -120), new Vector2(260, 200));
        fade.SceneObject.AddComponent<CanvasGroup>();
        fade.SceneObject.AddComponent<Fader>();
        fade.SceneObject.AddComponent<Image>().Color = Cinnabar;
        var inner = RectTransform.Create("Inner", fade.SceneObject);
        inner.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        inner.SceneObject.AddComponent<Image>().Sprite = Sprite.Create(face);

        // A clipped area: a large turning picture shown only inside its frame.
        var clip = RectTransform.Create("Clipped", root);
        clip.Place(new Vector2(0.5f, 0.5f), new Vector2(150, -120), new Vector2(240, 200));
        clip.SceneObject.AddComponent<Image>().Color = Ink;
        clip.SceneObject.AddComponent<RectMask>();
        var big = RectTransform.Create("Big", clip.SceneObject);
        // The picture has to be a child of the masked frame to be clipped by it. The frame's half
        // diagonal is about 156 and half the picture's side is 180, so the picture covers the
        // frame's corners at every angle.
        big.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 360));
        big.SceneObject.AddComponent<Image>().Sprite = Sprite.Create(checker);
        big.SceneObject.AddComponent<Spin>().DegreesPerSecond = -15f;

        GalleryText.Build(root);
        GalleryLinks.Build(root);
        Gallery3D.Build(root);
        GalleryControls.Build(root);
    }
}
