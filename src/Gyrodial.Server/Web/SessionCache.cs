using System.Collections.Concurrent;

namespace Gyrodial.Server.Web;

/// <summary>
/// Sessions this server has checked lately, so a signed-in client's requests cost no store read
/// each. An entry is trusted for <see cref="Lifetime"/>; sign-out and cancellation through this
/// server drop it at once, so only a revocation made by another server on the same PostgreSQL
/// database can take up to that long to be seen here.
/// </summary>
public sealed class SessionCache
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(10);
    const int MaxEntries = 100_000;

    readonly ConcurrentDictionary<string, (long Uid, long CheckedAt)> _entries = new(StringComparer.Ordinal);
    int _count; // ConcurrentDictionary.Count takes every lock

    public long? Find(string tokenHash)
    {
        if (!_entries.TryGetValue(tokenHash, out var e))
            return null;
        if (Environment.TickCount64 - e.CheckedAt > (long)Lifetime.TotalMilliseconds)
        {
            Forget(tokenHash);
            return null;
        }
        return e.Uid;
    }

    public void Remember(string tokenHash, long uid)
    {
        if (Volatile.Read(ref _count) >= MaxEntries)
        {
            _entries.Clear();
            Volatile.Write(ref _count, 0);
        }
        if (_entries.TryAdd(tokenHash, (uid, Environment.TickCount64)))
            Interlocked.Increment(ref _count);
        else
            _entries[tokenHash] = (uid, Environment.TickCount64);
    }

    public void Forget(string tokenHash)
    {
        if (_entries.TryRemove(tokenHash, out _))
            Interlocked.Decrement(ref _count);
    }

    public void ForgetUser(long uid)
    {
        foreach (var (hash, e) in _entries)
        {
            if (e.Uid == uid)
                Forget(hash);
        }
    }
}
