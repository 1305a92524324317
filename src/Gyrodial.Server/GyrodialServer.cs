/*
 * Builds, starts and stops the web server with its database, log file and routes. StartAsync is
 * the only way to an instance: it prepares the folder and logging, builds the host, opens and
 * migrates the store, lets the api families fill a registry, maps the routes, and only then
 * listens. A failure on the way releases what was opened and is thrown on to the caller. StopAsync
 * releases the same things in the same order, and DisposeAsync goes through it.
 */
using Gyrodial.Server.Feedback;
using Microsoft.Extensions.Hosting;
using Gyrodial.Server.Apis;
using Gyrodial.Server.Logging;
using Gyrodial.Server.Objects;
using Gyrodial.Server.Pages;
using Gyrodial.Server.Storage;
using Gyrodial.Server.Texts;
using Gyrodial.Server.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Gyrodial.Server;

/// <summary>The Gyrodial back-end: embedded in the desktop application or run alone.</summary>
public sealed class GyrodialServer : IAsyncDisposable
{
    private static readonly byte[] HealthBody = "{\"code\":200,\"status\":\"ok\"}"u8.ToArray();

    private readonly WebApplication _app;
    private readonly Database _db;
    private readonly FileLoggerProvider? _logFile;
    /// <summary>
    /// 0 while running, 1 once a stop has begun; changed only through Interlocked in StopAsync.
    /// </summary>
    private int _stopped;

    private GyrodialServer(WebApplication app, Database db, FileLoggerProvider? logFile, ServerContext context, Uri baseAddress)
    {
        _app = app;
        _db = db;
        _logFile = logFile;
        Context = context;
        BaseAddress = baseAddress;
    }

    /// <summary>The bound address, ending in "/" (for example http://127.0.0.1:41234/).</summary>
    public Uri BaseAddress { get; }

    /// <summary>The parts the apis share (the store, the content).</summary>
    public ServerContext Context { get; }

    /// <summary>Opens and migrates the store, binds, and returns once the server is listening.</summary>
    public static async Task<GyrodialServer> StartAsync(ServerSettings settings, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var signer = new Signer(settings.SignTemplate);
        var dataDir = settings.ResolveDataDir();
        // Comes before the builder because the folder becomes the content root, which has to exist
        // by then.
        PrivateFolder.Create(dataDir);
        var target = DbTarget.Parse(settings.Db, dataDir);

        var certificate = TlsCertificate.Load(settings);
        // Ours to close: the host does not dispose providers handed to it.
        var logFile = string.IsNullOrEmpty(settings.LogFile) ? null : new FileLoggerProvider(settings.LogFile);
        // An empty builder brings no web server, routing or log providers, so what the server
        // needs is added explicitly below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GyrodialServer).Assembly.GetName().Name,
            ContentRootPath = dataDir,
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The general limit for request bodies; ObjectRoutes sets its own per upload according
            // to the object's kind.
            k.Limits.MaxRequestBodySize = Envelope.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.WebHost.UseUrls(settings.Urls);
        // UseKestrelCore leaves out HTTPS support, so it is switched on here, and only when there
        // is a certificate to serve.
        if (certificate is not null)
        {
            builder.WebHost.UseKestrelHttpsConfiguration();
            builder.WebHost.ConfigureKestrel(k => k.ConfigureHttpsDefaults(h => h.ServerCertificate = certificate));
        }
        // The last registration of a service wins, so this lifetime takes the place of a default
        // one from the host.
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
        builder.Services.AddRoutingCore();
        builder.Services.AddRateLimiter(o => SignInLimiter.Configure(o, settings));
        builder.Services.AddLogging(log =>
        {
            log.ClearProviders();
            log.SetMinimumLevel(LogLevel.Information);
            // The framework's own request lines name paths and queries; ours say only what is safe.
            log.AddFilter("Microsoft", LogLevel.Warning);
            // "Press Ctrl+C to shut down" means something only to the standalone program.
            log.AddFilter("Microsoft.Hosting.Lifetime", settings.LogToConsole ? LogLevel.Information : LogLevel.Warning);
            if (settings.LogToConsole)
                log.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss "; o.UseUtcTimestamp = true; });
            if (logFile is not null)
                log.AddProvider(logFile);
            if (settings.LoggerProvider is not null)
                log.AddProvider(new BorrowedLoggerProvider(settings.LoggerProvider));
        });

        WebApplication app;
        // Has its own try because there is no app to dispose yet: if Build throws, the log file is
        // the one thing to close.
        try
        {
            app = builder.Build();
        }
        catch
        {
            logFile?.Dispose();
            throw;
        }
        // Declared outside the try so that the catch can tell whether the store was opened; it
        // stays null until OpenAsync returns.
        Database? db = null;
        try
        {
            var loggers = app.Services.GetRequiredService<ILoggerFactory>();
            var content = new ContentStore(settings.ContentDir, loggers.CreateLogger("Gyrodial.Server.Content"));
            content.Validate();
            db = await Database.OpenAsync(target, ct).ConfigureAwait(false);
            var families = ApiFamilies.Create();
            // OfType drops the null of a family that has no schema, and Prepend puts the object
            // tables first. This must precede the sweep below, which works on the migrated store.
            await Migrator.MigrateAsync(db, families.Select(f => f.Schema).OfType<SchemaFamily>().Prepend(ObjectStore.Schema), ct).ConfigureAwait(false);

            var objects = new ObjectStore(Path.Combine(dataDir, "objects"));
            // Sweeping happens before the server listens, so no upload can be in progress while
            // unfinished ones are removed. The block gives the connection back before the rest of
            // the start.
            await using (var conn = await db.OpenConnectionAsync(ct).ConfigureAwait(false))
            {
                var swept = await objects.SweepAsync(conn, ct).ConfigureAwait(false);
                if (swept > 0)
                    ServerLog.UploadsSwept(loggers.CreateLogger("Gyrodial.Server.Objects"), swept);
            }
            var context = new ServerContext(settings, db, content, loggers, objects);
            var registry = new ApiRegistry();
            // The families fill the registry here, so the cleanups copied next and the admin
            // sections handed to AdminPage below must be read after this loop.
            foreach (var family in families)
                family.Map(registry);
            foreach (var cleanup in registry.AccountCleanups)
                context.AccountCleanups.Add(cleanup);
            var endpoint = new ApiEndpoint(registry, signer, context);

            // The order matters: RequestLog comes first and so surrounds everything after it, and
            // routing runs before the rate limiter so that the limiter can see which endpoint was
            // chosen.
            app.UseMiddleware<RequestLog>();
            app.UseRouting();
            app.UseRateLimiter();
            app.Map(ApiEndpoint.Pattern, endpoint.HandleAsync);
            app.MapGet("/health", async http =>
            {
                // This reply is written without ReplyWriter, so its code is put into Items by
                // hand.
                http.Items[ReplyWriter.CodeItem] = ApiCode.Ok;
                http.Response.ContentType = "application/json; charset=utf-8";
                await http.Response.Body.WriteAsync(HealthBody, http.RequestAborted).ConfigureAwait(false);
            });
            RawTextPage.Map(app, context);
            AppPage.Map(app, context);
            ObjectRoutes.Map(app, context);
            AdminPage.Map(app, context, [.. registry.AdminSections]);
            SharePage.Map(app, context);
            app.MapFallback(http => ReplyWriter.WriteAsync(http, ApiReply.Fail(ApiCode.NotFound, Tips.UnknownApi), StatusCodes.Status404NotFound));

            await app.StartAsync(ct).ConfigureAwait(false);
            var bound = app.Urls.FirstOrDefault() ?? throw new InvalidOperationException("the server bound no address");
            var logger = loggers.CreateLogger("Gyrodial.Server");
            ServerLog.Listening(logger, bound, db.Kind.ToString());
            return new GyrodialServer(app, db, logFile, context, new Uri(bound.TrimEnd('/') + "/"));
        }
        catch
        {
            // The app goes first because its requests use the store, and the log file goes last so
            // that lines logged during the shutdown still reach it.
            await app.DisposeAsync().ConfigureAwait(false);
            if (db is not null)
                await db.DisposeAsync().ConfigureAwait(false);
            logFile?.Dispose();
            throw;
        }
    }

    /// <summary>Stops listening and lets requests in progress finish (a few seconds at most).</summary>
    public async Task StopAsync()
    {
        // Exchange returns the old value, so only the first caller gets 0 and goes on. A later or
        // parallel call returns at once, without waiting for the first to finish.
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            await _app.StopAsync(cts.Token).ConfigureAwait(false);
        }
        finally
        {
            // In the finally so that the app, the store and the log file are released even when
            // stopping fails or runs past the five seconds.
            await _app.DisposeAsync().ConfigureAwait(false);
            await _db.DisposeAsync().ConfigureAwait(false);
            _logFile?.Dispose();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    /// <summary>The caller's provider stays the caller's: the server never disposes it.</summary>
    private sealed class BorrowedLoggerProvider(ILoggerProvider inner) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => inner.CreateLogger(categoryName);

        public void Dispose()
        {
        }
    }
}
