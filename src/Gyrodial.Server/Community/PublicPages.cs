using System.Collections.Concurrent;

namespace Gyrodial.Server.Community;

/// <summary>
/// Pages of the public topic list read lately, so a busy board costs no store read per request.
/// Any change this server makes to the posts drops them all; a page is trusted for
/// <see cref="Lifetime"/> at most, which bounds how late a change made by another server on the
/// same PostgreSQL store shows.
/// </summary>
public sealed class PublicPages
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(2);
    const int MaxPages = 10_000;

    readonly ConcurrentDictionary<(long? Cursor, int Count), (IReadOnlyList<Post> Rows, long Version, long ReadAt)> _pages = new();
    long _version;

    /// <summary>The version to read under; a page read under an older one is not kept.</summary>
    public long Version => Interlocked.Read(ref _version);

    public IReadOnlyList<Post>? Find(long? cursor, int count)
    {
        if (!_pages.TryGetValue((cursor, count), out var page))
            return null;
        return page.Version == Version && Environment.TickCount64 - page.ReadAt <= (long)Lifetime.TotalMilliseconds ? page.Rows : null;
    }

    public void Keep(long? cursor, int count, IReadOnlyList<Post> rows, long version)
    {
        if (version != Version)
            return;
        if (_pages.Count >= MaxPages)
            _pages.Clear();
        _pages[(cursor, count)] = (rows, version, Environment.TickCount64);
    }

    /// <summary>Posts changed: every kept page goes.</summary>
    public void Changed()
    {
        Interlocked.Increment(ref _version);
        _pages.Clear();
    }
}
