/*
 * Runs the server as a console process. Main answers the help switch, lets Read turn the arguments
 * and other configuration sources into ServerSettings, starts GyrodialServer and waits for a
 * signal before stopping it. The exit code is 0 after help or a normal stop, 2 for settings that
 * Read rejects and 1 for a failed start. Read checks the database target, signing template and
 * certificate itself, so such mistakes are reported as settings errors.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;

namespace Gyrodial.Server;

/// <summary>The standalone server: settings from appsettings.json, GYRODIAL_ variables and the
/// command line (in rising order of weight), then the same start as the embedded one.</summary>
internal static class Program
{
    /// <summary>
    /// Not an interpolated string, so {0} and {1} are printed as they stand. The defaults named
    /// here are copies of those in ServerSettings and must be changed along with them.
    /// </summary>
    private const string Usage = """
        Gyrodial.Server: the Gyrodial back-end on its own.

          --urls URLS            addresses to listen on, ';' between them (default http://127.0.0.1:0)
          --db sqlite:PATH       SQLite file (default: gyrodial.db in the data folder)
          --db postgres:CONN     PostgreSQL connection string (Host=...;Database=...;Username=...)
          --data DIR             the server's writable folder
          --content DIR          operator content (config.json, texts/NAME.txt) over the shipped one
          --cert FILE            TLS certificate for https addresses (PEM, or .pfx/.p12)
          --cert-key FILE        the certificate's PEM private key (when not inside FILE)
          --log FILE             also append the log to FILE
          --help                 this text

        The same settings as configuration keys (appsettings.json beside the program or in the working
        folder, or environment variables with GYRODIAL_ and '__' for ':'): Urls, Db, DataDir, ContentDir,
        LogFile, Https:Certificate, Https:Key, Https:Password, Signing:Template (default
        "tarnwick-gyrodial|{0}|{1}"), AdminKey (opens the moderation page /admin/), SignInsPerMinute (sign-in posts per client address,
        default 20), ApprovePosts (true: new posts are shown at once; default false: they wait for review).
        """;

    /// <summary>
    /// Used twice in Read: as the list of permitted options and as the map from option to
    /// configuration key. An option without an entry here is refused. Lookup is case-sensitive, so
    /// "--Urls" is unknown.
    /// </summary>
    private static readonly Dictionary<string, string> Switches = new()
    {
        ["--urls"] = "Urls",
        ["--db"] = "Db",
        ["--data"] = "DataDir",
        ["--content"] = "ContentDir",
        ["--log"] = "LogFile",
        ["--cert"] = "Https:Certificate",
        ["--cert-key"] = "Https:Key",
    };

    private static async Task<int> Main(string[] args)
    {
        // Comes before Read, which would refuse the help switch as an unknown option.
        if (args.Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        ServerSettings settings;
        try
        {
            settings = Read(args);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidDataException or FileNotFoundException)
        {
            await Console.Error.WriteLineAsync("Gyrodial.Server: " + e.Message + " (--help lists the options)").ConfigureAwait(false);
            return 2;
        }

        GyrodialServer server;
        try
        {
            server = await GyrodialServer.StartAsync(settings).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // any start failure ends the program with its reason, not a trace
        catch (Exception e)
#pragma warning restore CA1031
        {
            await Console.Error.WriteLineAsync("Gyrodial.Server could not start: " + e.Message).ConfigureAwait(false);
            return 1;
        }

        // Without this option, completing the task could run the rest of Main, shutdown included,
        // inside the signal handler.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnSignal(PosixSignalContext ctx)
        {
            // Suppresses the default ending of the process, so StopAsync gets its turn.
            ctx.Cancel = true;
            // The Try form tolerates a second signal, where SetResult would throw.
            stop.TrySetResult();
        }
        using (PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal))
        using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal))
        {
            Console.WriteLine("Gyrodial.Server listening on " + server.BaseAddress + " (Ctrl+C stops it)");
            await stop.Task.ConfigureAwait(false);
        }
        // Both registrations are disposed by now, so OnSignal no longer holds back a further
        // signal during a slow stop.
        await server.StopAsync().ConfigureAwait(false);
        return 0;
    }

    private static ServerSettings Read(string[] args)
    {
        foreach (var a in args)
        {
            if (a.StartsWith('-') && !Switches.ContainsKey(a.Split('=', 2)[0]))
                throw new ArgumentException($"unknown option '{a.Split('=', 2)[0]}'");
        }
        // Later sources override earlier ones: the file beside the program, then the working
        // folder's, then the environment, then the command line. GYRODIAL_Https__Key, for example,
        // sets Https:Key.
        var config = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
            .AddEnvironmentVariables("GYRODIAL_")
            .AddCommandLine(args, Switches)
            .Build();
        var settings = new ServerSettings { LogToConsole = true };
        // Assigned only when given, so the default in ServerSettings survives; the same holds for
        // the template, the sign-in limit and ApprovePosts.
        if (config["Urls"] is { Length: > 0 } urls) settings.Urls = urls;
        settings.Db = Empty(config["Db"]);
        settings.DataDir = Empty(config["DataDir"]);
        settings.ContentDir = Empty(config["ContentDir"]);
        settings.LogFile = Empty(config["LogFile"]);
        settings.AdminKey = Empty(config["AdminKey"]);
        settings.CertificateFile = Empty(config["Https:Certificate"]);
        settings.CertificateKeyFile = Empty(config["Https:Key"]);
        settings.CertificatePassword = Empty(config["Https:Password"]);
        if (config["Signing:Template"] is { Length: > 0 } template) settings.SignTemplate = template;
        if (config["SignInsPerMinute"] is { Length: > 0 } perMinute)
        {
            // Digits only: "30" passes, while "0", "-5" and "1e3" throw, which Main turns into
            // exit code 2.
            if (!int.TryParse(perMinute, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
                throw new ArgumentException("SignInsPerMinute must be a whole number of at least 1");
            settings.SignInsPerMinute = n;
        }
        if (config["ApprovePosts"] is { Length: > 0 } approve)
        {
            if (!bool.TryParse(approve, out var yes))
                throw new ArgumentException("ApprovePosts must be true or false");
            settings.ApprovePosts = yes;
        }
        // Settings that cannot work are reported before anything starts.
        _ = Storage.DbTarget.Parse(settings.Db, settings.ResolveDataDir());
        Web.Signer.Check(settings.SignTemplate);
        // Loaded only to bring out errors early; the result is dropped.
        _ = TlsCertificate.Load(settings);
        return settings;
    }

    /// <summary>
    /// Turns a blank value into null, so an empty key in a settings file counts as not set.
    /// </summary>
    private static string? Empty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
