using Gyrodial.Server.Storage;
using Gyrodial.Server.Texts;
using Microsoft.Extensions.Logging;

namespace Gyrodial.Server;

/// <summary>The parts every api reaches: the store, the content and the settings.</summary>
public sealed class ServerContext
{
    public ServerContext(ServerSettings settings, Database database, ContentStore content, ILoggerFactory loggers, Objects.ObjectStore objects)
    {
        Objects = objects;
        Settings = settings;
        Database = database;
        Content = content;
        Loggers = loggers;
    }

    public ServerSettings Settings { get; }
    public Database Database { get; }
    public ContentStore Content { get; }
    public ILoggerFactory Loggers { get; }

    /// <summary>Public topic pages read lately (see <see cref="Community.PublicPages"/>).</summary>
    public Community.PublicPages PublicPages { get; } = new();

    /// <summary>Uploaded objects (pictures of posts, shared files).</summary>
    public Objects.ObjectStore Objects { get; }

    /// <summary>What the families delete when an account is cancelled (see <see cref="Web.ApiRegistry.AddAccountCleanup"/>).</summary>
    public IList<Web.AccountCleanup> AccountCleanups { get; } = [];

    /// <summary>Sessions checked lately (see <see cref="Web.SessionCache"/>).</summary>
    public Web.SessionCache Sessions { get; } = new();
}
