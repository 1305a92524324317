using System.Runtime.InteropServices;
using GyrodialApp;

namespace Gyrodial.Desktop;

/// <summary>Opens the window, starts the application core and the host, builds the first scene and runs the loop.</summary>
public static class Runner
{
    /// <summary>Where the application starts when no scene is named.</summary>
    public const string FirstScene = SplashSceneTemplate.Name;

    /// <summary>The scene --gallery opens; the examples program registers it.</summary>
    public const string GalleryScene = "Gallery";

    /// <summary>Exit code when another process holds the data folder.</summary>
    public const int FolderInUse = 3;

    /// <summary>
    /// Runs the application. Each start-up step that needs undoing pushes its undo, and they all
    /// run, newest first, however the run ends; a refusal is a <see cref="StartupException"/>.
    /// <paramref name="registerExamples"/> adds the examples program's scenes; <paramref name="opened"/>
    /// sees the world as soon as the window is open (the start-up benchmark). <paramref name="link"/> is a
    /// "gyrodial:" link to deliver as "on_scheme_info"; when another window holds the data folder it is
    /// handed to that one, and this start ends.
    /// </summary>
    public static int Run(Options options, Action? registerExamples = null, Action<Engine, WindowBackend>? opened = null, string? link = null)
    {
        var undo = new Stack<Action>();
        try
        {
            AppPaths.Configure("Tarnwick", "Gyrodial", options.DataDir);
            var folder = DataDirectoryLock.TryAcquire(AppPaths.DataDirectory);
            if (folder == null && link != null && SchemeSocket.TryHandOver(SchemeSocket.PathFor(AppPaths.DataDirectory), link))
            {
                Console.WriteLine("Gyrodial: the link went to the window already open");
                return 0;
            }
            _ = folder ?? throw new StartupException(
                $"another Gyrodial window is using the data folder {AppPaths.DataDirectory}; " +
                "close it first, or start this one with --data-dir naming another folder", FolderInUse);
            undo.Push(folder!.Dispose);
            // Not for a run that only bakes faces: its record would replace the window's.
            if (options.BakeFaces == null) StartupProfile.Start(AppPaths.DataDirectory);
            // The links socket is set up by a worker while the window opens: naming it loads the
            // hashing library and looks up the user, tens of milliseconds on the way to frame 1.
            var links = Task.Run(ListenForLinks);
            // After the last frame, and the worker took milliseconds: nothing is left waiting on it.
            undo.Push(() => Result(links)?.Dispose());

            // The fonts are found (fontconfig's start) and opened by a worker while the window
            // opens; a font the text cannot do without is still refused before anything else is
            // said, and nothing draws text before they are in.
            var fonts = Task.Run(() =>
            {
                var library = DesktopFonts.Load(options.Font, options.BoldFont, options.SymbolFont);
                // The first screen's glyphs as the last start recorded them, rasterised while the window opens.
                if (options.BakeFaces == null) StartupGlyphs.MakeAhead(library, AppPaths.DataDirectory);
                return library;
            });
            undo.Push(() => Unload(fonts));

            string first = options.Gallery ? GalleryScene : options.Scene ?? FirstScene;
            IHeadingSource? source = null;
            Task<(DesktopHost Host, EmbeddedServer? Server)>? hosting = null;
            bool hosted = false;
            WindowBackend backend;
            try
            {
                // A bad picture, an unknown scene or a sensor that cannot start is refused before any window opens.
                if (options.Background != null)
                {
                    var picture = PictureCameraSource.Load(options.Background, out var fault, out var pictureError);
                    if (picture == null)
                        throw new StartupException(fault == PictureFault.NotFound
                            ? $"--background: file not found: '{options.Background}'"
                            : "--background: " + pictureError, 2);
                    WebCamTexture.AddSource(picture);
                    PictureBackground.StartupDevice = picture.Name;
                    PictureBackground.StartupPath = options.Background;
                }
                RegisterScenes();
                registerExamples?.Invoke();
                if (options.BakeFaces == null && !SceneManager.IsRegistered(first))
                {
                    string examples = registerExamples == null ? "; the gallery and the Lab scenes are in Gyrodial.Examples" : "";
                    throw new StartupException($"no scene named '{first}' (known: {string.Join(", ", SceneManager.Names.Order())}){examples}", 2);
                }
                if (options.BakeFaces == null)
                {
                    if (options.CompanionBind != null && PhoneHeadingSource.TryParseBind(options.CompanionBind, out var phoneAt, out var phonePort, out _))
                        (PhoneHeadingSource.BindAddress, PhoneHeadingSource.BindPort) = (phoneAt, phonePort);
                    source = HeadingSourceFactory.Create(options.Sensor, options.SensorFlags, options.SensorBind, options.SensorSmooth, out var sensorError)
                        ?? throw new StartupException("--sensor: " + sensorError, 2);
                    undo.Push(source.Dispose);
                }
                // Held until the window has its own connection (see X11Display); checked before the
                // worker below, so a start without a display leaves the data folder as it was.
                using var display = X11Display.Connect() ?? throw new StartupException(NoDisplay, 1);
                if (source != null)
                {
                    // The host's files, the preferences and the server's key are read by a worker
                    // while the window opens, once the fonts are in (a start they refuse leaves the
                    // data folder as it was); the host is in place first, so its log has the
                    // preferences' warnings. A server made for a window that did not open is let go.
                    hosting = fonts.ContinueWith(loaded =>
                    {
                        var made = new DesktopHost(AppPaths.DataDirectory, HostLanguage.Resolve(options.Lang));
                        Install(made);
                        _ = UserDefault.instance;
                        return (made, UseServer(options));
                    }, CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
                    undo.Push(() =>
                    {
                        Settle(hosting);
                        if (!hosted && hosting.IsCompletedSuccessfully) Result(hosting).Server?.Dispose();
                    });
                }
                backend = OpenWindow(options);
            }
            catch (StartupException)
            {
                _ = Result(fonts); // a font refusal is said first, as when the fonts were looked for first
                throw;
            }
            undo.Push(backend.Shutdown);
            // Waited for once the window is open: by then the worker is done, or nearly.
            FontLibrary.Install(Result(fonts));
            var engine = Engine.Create(backend);
            opened?.Invoke(engine, backend);
            if (source == null)
                return FaceBaker.Run(options.BakeFaces!, engine);

            // SIGTERM and Ctrl+C close the window as its close button does, so every undo step runs
            // (the server stops, the data folder is let go).
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
                undo.Push(PosixSignalRegistration.Create(signal, ctx =>
                {
                    ctx.Cancel = true;
                    MainThread.Post(Application.Quit);
                    engine.Wake();
                }).Dispose);

            // Nothing on this thread has asked for the preferences or the server before this.
            var (host, server) = Result(hosting!);
            hosted = true;
            PlanChooser.PicturesFolder = () => host.Media.PicturesDir;
            PlanChooser.DesktopChooser = () => new DesktopFileChooser { StartFolder = host.Media.PicturesDir }.ChooseAsync();
            undo.Push(Connect(host, source, engine));
            // The start-up record ends once frame 1 is on screen, before the built-in server's start.
            AfterFirstFrame(engine, StartupProfile.Stop);
            // A kilobyte or two, written here so a start that ends at once still leaves it.
            AfterFirstFrame(engine, () =>
            {
                StartupGlyphs.Save(FontLibrary.Shared.DescribeMadeGlyphs(), AppPaths.DataDirectory);
                FontLibrary.Shared.DropAhead();
            });
            if (server != null)
            {
                undo.Push(server.Dispose);
                // The built-in server binds once the first frame is on screen: nothing in it asks the
                // server, and its start-up would take processor time from it.
                AfterFirstFrame(engine, server.Begin);
            }

            GameBoot.Start();
            // The start-up components start now and the first scene is built now, not at the end of
            // frame 1, so the first frame shown already has the scene.
            engine.StartNewComponents();
            SceneManager.LoadSceneNow(first);
            PrepareFirstGlyphs(engine);

            if (link != null)
            {
                if (SchemeLink.IsLink(link)) DeliverLink(link);
                else Console.Error.WriteLine("Gyrodial: not a link this application opens: " + link[..Math.Min(link.Length, 80)]);
            }

            if (options.Frames is int frames)
            {
                engine.Step(frames);
                bool saved = options.Screenshot == null || ScreenCapture.CaptureScreenshot(options.Screenshot);
                return ServerFailed(server) || !saved ? 1 : 0;
            }
            engine.Run();
            return ServerFailed(server) ? 1 : 0;
        }
        finally
        {
            while (undo.TryPop(out var step)) step();
        }
    }

    /// <summary>
    /// Frame 1 brings every glyph of the first screen: laid out after its layout pass and before its
    /// first quad, they reach the glyph atlas in one upload rather than one a label.
    /// </summary>
    static void PrepareFirstGlyphs(Engine engine)
    {
        Action? once = null;
        once = () =>
        {
            engine.RemoveHook(once!);
            foreach (var root in engine.Roots.ToArray())
                foreach (var text in root.GetComponentsInChildren<Text>())
                    text.PrepareGlyphs();
        };
        engine.AddHook(FramePhase.Layout, once, order: int.MaxValue, name: "first glyphs");
    }

    /// <summary>Runs <paramref name="then"/> at the start of frame 2, in order of asking: none of it is work for frame 1.</summary>
    static void AfterFirstFrame(Engine engine, Action then)
    {
        Action? once = null;
        once = () =>
        {
            engine.FrameDrawn -= once;
            MainThread.Post(then);
        };
        engine.FrameDrawn += once;
    }

    /// <summary>A start-up worker's result, or its fault (a font refusal is a <see cref="StartupException"/>) thrown here.</summary>
    static T Result<T>(Task<T> work)
    {
#pragma warning disable RS0030
        return work.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>Lets the fonts go; a fault of their loading was reported where they were wanted.</summary>
    static void Unload(Task<FontLibrary> fonts)
    {
        Settle(fonts);
        if (!fonts.IsCompletedSuccessfully) return;
        FontLibrary.Configure(null);
        Result(fonts).Dispose();
    }

    /// <summary>Waits for a worker of the start-up; its fault, if any, was reported where its result was wanted.</summary>
    static void Settle(Task work)
    {
        try
        {
#pragma warning disable RS0030
            work.Wait();
#pragma warning restore RS0030
        }
        catch (AggregateException)
        {
        }
    }

    /// <summary>The socket of later starts' links; without one (a path too long, no room) links come only on the command line.</summary>
    static SchemeSocket? ListenForLinks()
    {
        try
        {
            return SchemeSocket.Listen(SchemeSocket.PathFor(AppPaths.DataDirectory), DeliverLink);
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("Gyrodial: links from later starts will not reach this window: " + e.Message);
            return null;
        }
    }

    /// <summary>A link reaches the application as the host would send it: Base64 of the link.</summary>
    static void DeliverLink(string link)
    {
        MainThread.Post(() => GDebug.LogFormat("scheme link: {0}", link));
        DesktopHost.RaiseEvent("on_scheme_info", GCrypto.Base64Encode(link));
    }

    /// <summary>The remote server of "--server", or the built-in one, binding while the window opens.</summary>
    static EmbeddedServer? UseServer(Options options)
    {
        Feedback.SetAdmin(options.AdminKey);
        if (options.Server == null)
            return EmbeddedServer.Start(AppPaths.DataDirectory, options.AdminKey, deferred: true);
        GApp.SetServerRoot(options.Server);
        return null;
    }

    static bool ServerFailed(EmbeddedServer? server)
    {
        if (server?.Failure is not string failure)
            return false;
        Console.Error.WriteLine("Gyrodial: " + failure);
        return true;
    }

    const string NoDisplay = "the window could not be opened (is a display available? under a server, run with xvfb-run)";

    static WindowBackend OpenWindow(Options options)
    {
        try
        {
            return new WindowBackend(options.Width, options.Height, "Gyrodial", samples: options.Msaa);
        }
        catch (InvalidOperationException e)
        {
            // The only refusal the window makes: no display to open it on.
            throw new StartupException(e.Message, 1, e);
        }
    }

    static void RegisterScenes()
    {
        AppTemplates.RegisterAll();
        Player2DSceneTemplate.Register();
        LaunchSceneTemplate.Register();
        SplashSceneTemplate.Register();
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
    /// <returns>The undo step: disposes whichever source is current.</returns>
    public static Action Connect(DesktopHost host, IHeadingSource first, Engine engine)
    {
        var source = first;
        host.SensorFlags = () => source.Flags;
        host.SetMagnetic = m => source.SetMagnetic(m);
        // The launch screen's "use a phone" takes over from whatever source there was.
        host.Phone = (cmd, _) =>
        {
            if (cmd == "phone_open" && source is not PhoneHeadingSource)
            {
                var phone = new PhoneHeadingSource { ReportArrived = engine.Wake };
                if (source.Method >= 0) phone.SetMagnetic(source.Method);
                source.Dispose();
                source = phone;
                phone.Start();
            }
            return PhoneHeadingSource.Answer(source, cmd);
        };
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
        return () => source.Dispose();
    }

}
