using GyrodialApp;

namespace Gyrodial.Desktop;

/// <summary>Opens the window, starts the application core and the host, builds the first scene and runs the loop.</summary>
public static class Runner
{
    /// <summary>Where the application starts when no scene is named.</summary>
    public const string FirstScene = LaunchSceneTemplate.Name;

    /// <summary>Runs the application; <paramref name="opened"/> sees the world as soon as the window is open (the start-up benchmark).</summary>
    public static int Run(Options options, Action<Engine, WindowBackend>? opened = null)
    {
        FontLibrary.Configure(options.Font, options.BoldFont, options.SymbolFont);
        _ = FontLibrary.Shared; // a missing font stops start-up here, naming its package and option
        AppPaths.Configure("Tarnwick", "Gyrodial", options.DataDir);

        // A bad picture is refused before any window opens.
        if (options.Background != null)
        {
            var picture = WebCamTexture.AddPictureSource(options.Background, out var pictureError);
            if (picture == null)
            {
                Console.Error.WriteLine("Gyrodial: --background: " + pictureError);
                return 2;
            }
            PictureBackground.StartupDevice = picture;
        }
        var backend = new WindowBackend(options.Width, options.Height, "Gyrodial", samples: options.Msaa);
        var engine = Engine.Create(backend);
        opened?.Invoke(engine, backend);
        if (options.BakeFaces != null)
        {
            AppTemplates.RegisterAll();
            int code = FaceBaker.Run(options.BakeFaces, engine);
            backend.Shutdown();
            return code;
        }
        var host = new DesktopHost(AppPaths.DataDirectory, HostLanguage.Resolve(options.Lang));
        Install(host);
        var source = HeadingSourceFactory.Create(options.Sensor, options.SensorFlags, options.SensorBind, out var sensorError);
        if (source == null)
        {
            backend.Shutdown();
            Console.Error.WriteLine("Gyrodial: --sensor: " + sensorError);
            return 2;
        }
        Connect(host, source, engine);
        RegisterScenes();

        string first = options.Gallery ? GalleryScene.Name : options.Scene ?? FirstScene;
        if (!SceneManager.IsRegistered(first))
        {
            backend.Shutdown();
            Console.Error.WriteLine($"Gyrodial: no scene named '{first}' (known: {string.Join(", ", SceneManager.Names.Order())})");
            return 2;
        }
        GameBoot.Start();
        SceneManager.LoadScene(first);

        if (options.Frames is int frames)
        {
            engine.Step(frames);
            bool saved = options.Screenshot == null || ScreenCapture.CaptureScreenshot(options.Screenshot);
            source.Dispose();
            backend.Shutdown();
            return saved ? 0 : 1;
        }
        engine.Run();
        source.Dispose();
        return 0;
    }

    static void RegisterScenes()
    {
        AppTemplates.RegisterAll();
        GalleryScene.Register();
        FaceLab.Register();
        DialogLab.Register();
        ListLab.Register();
        Player2DSceneTemplate.Register();
        LaunchSceneTemplate.Register();
        OptionLab.Register();
        Player3DSceneTemplate.Register();
    }

    /// <summary>The host answers the bridge; the toolkit's own warnings go to the host's log too.</summary>
    static void Install(DesktopHost host)
    {
        PlatformUtils.Host = host;
        var warn = Log.Warning;
        var error = Log.Error;
        Log.Warning = m =>
        {
            host.Log.Write("warning: " + m);
            warn(m);
        };
        Log.Error = m =>
        {
            host.Log.Write("error: " + m);
            error(m);
        };
    }

    /// <summary>
    /// The heading source answers the sensor commands; its reports reach the current scene between
    /// frames, before Update. A report wakes the loop, so it is on screen at the next swap rather
    /// than after the wait for the next tick.
    /// </summary>
    public static void Connect(DesktopHost host, IHeadingSource source, Engine engine)
    {
        host.SensorFlags = () => source.Flags;
        host.SetMagnetic = source.SetMagnetic;
        source.ReportArrived = engine.Wake;
        source.Start();
        var reports = new List<string>();
        string? last = null;
        object? lastTarget = null;
        engine.AddHook(FramePhase.Input, () =>
        {
            source.Tick(Time.DeltaTime);
            reports.Clear();
            source.Drain(reports);
            // The last report stays in force: a scene that opens after it was sent still gets it.
            var scene = UISystem.mInstance?.GetScene();
            object? target = (scene as BaseScene)?.GetScreen() ?? (object?)scene;
            if (target != lastTarget && target != null && last != null && reports.Count == 0) reports.Add(last);
            lastTarget = target;
            foreach (var json in reports) PlatformUtils.update_sensor(json);
            if (reports.Count > 0) last = reports[^1];
        });
    }

}
