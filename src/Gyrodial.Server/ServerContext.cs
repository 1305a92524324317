using Gyrodial.Server.Storage;
using Gyrodial.Server.Texts;
using Microsoft.Extensions.Logging;

namespace Gyrodial.Server;

/// <summary>The parts every api reaches: the store, the content and the settings.</summary>
public sealed class ServerContext
{
    public ServerContext(ServerSettings settings, Database database, ContentStore content, ILoggerFactory loggers)
    {
        Settings = settings;
        Database = database;
        Content = content;
        Loggers = loggers;
    }

    public ServerSettings Settings { get; }
    public Database Database { get; }
    public ContentStore Content { get; }
    public ILoggerFactory Loggers { get; }

    /// <summary>Sessions checked lately (see <see cref="Web.SessionCache"/>).</summary>
    public Web.SessionCache Sessions { get; } = new();
}
