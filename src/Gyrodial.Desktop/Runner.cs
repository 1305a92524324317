namespace Gyrodial.Desktop;

/// <summary>Opens the window, builds the first scene and runs the loop.</summary>
public static class Runner
{
    public static int Run(Options options)
    {
        FontLibrary.Configure(options.Font, options.BoldFont, options.SymbolFont);
        _ = FontLibrary.Shared; // a missing font stops start-up here, naming its package and option
        AppPaths.Configure("Tarnwick", "Gyrodial", options.DataDir);

        var backend = new WindowBackend(options.Width, options.Height, "Gyrodial");
        var engine = Engine.Create(backend);
        GalleryScene.Register();
        FaceLab.Register();
        ListLab.Register();

        string first = options.Gallery ? GalleryScene.Name : options.Scene ?? GalleryScene.Name;
        if (!SceneManager.IsRegistered(first))
        {
            backend.Shutdown();
            Console.Error.WriteLine($"Gyrodial: no scene named '{first}' (known: {string.Join(", ", SceneManager.Names)})");
            return 2;
        }
        SceneManager.LoadSceneNow(first);

        if (options.Frames is int frames)
        {
            engine.Step(frames);
            if (options.Screenshot != null && !ScreenCapture.CaptureScreenshot(options.Screenshot))
            {
                backend.Shutdown();
                return 1;
            }
            backend.Shutdown();
            return 0;
        }
        engine.Run();
        return 0;
    }
}
