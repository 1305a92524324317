using System.Data.Common;
using Dapper;
using Gyrodial.Server.Storage;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Jpeg;
using SixLabors.ImageSharp.Processing;

namespace Gyrodial.Server.Objects;

/// <summary>
/// Objects in a folder of the server's data, under keys the server issued. A key is issued to one
/// user for one kind of object, may be written once, by that user, within
/// <see cref="KeyLifetime"/>; an uploaded object remembers its owner, and a record that points
/// at it claims it once (<see cref="ClaimAsync"/>). Previews are made once per style and kept.
/// </summary>
public sealed class ObjectStore
{
    public static readonly TimeSpan KeyLifetime = TimeSpan.FromMinutes(15);
    const string StylesFolder = ".styles";

    public static readonly SchemaFamily Schema = new("objects",
    [
        new Migration(1, """
            CREATE TABLE upload_keys (
                obj_key TEXT PRIMARY KEY,
                kind TEXT NOT NULL,
                uid BIGINT NOT NULL,
                expires BIGINT NOT NULL,
                used INTEGER NOT NULL DEFAULT 0
            );
            CREATE INDEX upload_keys_expires ON upload_keys (expires);
            CREATE TABLE objects (
                obj_key TEXT PRIMARY KEY,
                kind TEXT NOT NULL,
                uid BIGINT NOT NULL,
                size BIGINT NOT NULL,
                created BIGINT NOT NULL,
                claimed INTEGER NOT NULL DEFAULT 0
            );
            CREATE INDEX objects_uid ON objects (uid);
            """),
    ]);

    public ObjectStore(string root)
    {
        Root = Path.GetFullPath(root);
        PrivateFolder.Create(Root);
    }

    /// <summary>The folder the objects live in.</summary>
    public string Root { get; }

    /// <summary>A fresh key for <paramref name="uid"/>; expired keys that were never used go on the way.</summary>
    public static async Task<string> IssueKeyAsync(DbConnection conn, ObjectKind kind, long uid, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        await conn.ExecuteAsync(new CommandDefinition("DELETE FROM upload_keys WHERE expires < @now", new { now }, cancellationToken: ct)).ConfigureAwait(false);
        var key = ObjectKey.Make(kind, uid);
        await conn.ExecuteAsync(new CommandDefinition(
            "INSERT INTO upload_keys (obj_key, kind, uid, expires, used) VALUES (@key, @kind, @uid, @expires, 0)",
            new { key, kind = kind.Name, uid, expires = now + (long)KeyLifetime.TotalSeconds }, cancellationToken: ct)).ConfigureAwait(false);
        return key;
    }

    /// <summary>The user a key was issued to, when it is still open for its upload.</summary>
    public static Task<long?> OpenKeyOwnerAsync(DbConnection conn, string key, CancellationToken ct) =>
        conn.QueryFirstOrDefaultAsync<long?>(new CommandDefinition(
            "SELECT uid FROM upload_keys WHERE obj_key = @key AND used = 0 AND expires >= @now",
            new { key, now = DateTimeOffset.UtcNow.ToUnixTimeSeconds() }, cancellationToken: ct));

    /// <summary>Uses the key up (once only) and stores the checked bytes under it; false when the key
    /// was used by a concurrent upload or has expired meanwhile.</summary>
    public async Task<bool> StoreAsync(DbConnection conn, string key, ObjectKind kind, long uid, byte[] data, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var taken = await conn.ExecuteAsync(new CommandDefinition(
            "UPDATE upload_keys SET used = 1 WHERE obj_key = @key AND uid = @uid AND used = 0 AND expires >= @now",
            new { key, uid, now }, cancellationToken: ct)).ConfigureAwait(false);
        if (taken != 1)
            return false;
        var path = PathOf(key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".part";
        await File.WriteAllBytesAsync(temp, data, ct).ConfigureAwait(false);
        File.Move(temp, path, overwrite: true);
        await conn.ExecuteAsync(new CommandDefinition(
            "INSERT INTO objects (obj_key, kind, uid, size, created, claimed) VALUES (@key, @kind, @uid, @size, @now, 0)",
            new { key, kind = kind.Name, uid, size = (long)data.Length, now }, cancellationToken: ct)).ConfigureAwait(false);
        return true;
    }

    /// <summary>Removes what an upload cut short left behind (the process was killed between
    /// writing the file and recording it): half-written ".part" files, and files under a key
    /// with no row, whose key is spent so no record can ever claim them. Run at start, before
    /// any upload. Gives how many files went.</summary>
    public async Task<int> SweepAsync(DbConnection conn, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(conn);
        var known = (await conn.QueryAsync<string>(new CommandDefinition("SELECT obj_key FROM objects", cancellationToken: ct)).ConfigureAwait(false))
            .ToHashSet(StringComparer.Ordinal);
        var styles = Path.Combine(Root, StylesFolder) + Path.DirectorySeparatorChar;
        var removed = 0;
        foreach (var path in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            if (path.EndsWith(".part", StringComparison.Ordinal))
            {
                File.Delete(path);
                removed++;
                continue;
            }
            if (path.StartsWith(styles, StringComparison.Ordinal))
                continue;
            var key = Path.GetRelativePath(Root, path).Replace(Path.DirectorySeparatorChar, '/');
            // Files that are not under a key are the operator's, not ours.
            if (ObjectKey.IsValid(key) && !known.Contains(key))
            {
                DeleteFiles([key]);
                removed++;
            }
        }
        return removed;
    }

    /// <summary>Claims an uploaded, unclaimed object of <paramref name="uid"/> for a record; false
    /// when there is no such object (never uploaded, someone else's, or claimed already).</summary>
    public static async Task<bool> ClaimAsync(DbConnection conn, DbTransaction? tx, string key, ObjectKind kind, long uid, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return await conn.ExecuteAsync(new CommandDefinition(
            "UPDATE objects SET claimed = 1 WHERE obj_key = @key AND kind = @kind AND uid = @uid AND claimed = 0",
            new { key, kind = kind.Name, uid }, tx, cancellationToken: ct)).ConfigureAwait(false) == 1;
    }

    /// <summary>Removes objects from the table (inside the caller's transaction); call
    /// <see cref="DeleteFiles"/> with the same keys once it has committed.</summary>
    public static Task ForgetAsync(DbConnection conn, DbTransaction? tx, IEnumerable<string> keys, CancellationToken ct) =>
        conn.ExecuteAsync(new CommandDefinition("DELETE FROM objects WHERE obj_key = @key",
            keys.Select(key => new { key }), tx, cancellationToken: ct));

    /// <summary>Every object and open key of a user (an account that is cancelled).</summary>
    public static async Task<IReadOnlyList<string>> ForgetUserAsync(DbConnection conn, DbTransaction? tx, long uid, CancellationToken ct)
    {
        var keys = (await conn.QueryAsync<string>(new CommandDefinition(
            "SELECT obj_key FROM objects WHERE uid = @uid", new { uid }, tx, cancellationToken: ct)).ConfigureAwait(false)).ToList();
        await conn.ExecuteAsync(new CommandDefinition("DELETE FROM objects WHERE uid = @uid", new { uid }, tx, cancellationToken: ct)).ConfigureAwait(false);
        await conn.ExecuteAsync(new CommandDefinition("DELETE FROM upload_keys WHERE uid = @uid", new { uid }, tx, cancellationToken: ct)).ConfigureAwait(false);
        return keys;
    }

    /// <summary>Deletes the files of the keys and their previews; a file already gone is fine.</summary>
    public void DeleteFiles(IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys.Where(ObjectKey.IsValid))
        {
            Delete(PathOf(key));
            foreach (var style in PreviewStyle.All)
                Delete(PreviewPathOf(key, style));
        }
    }

    static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (DirectoryNotFoundException)
        {
            // Never made (a preview nobody asked for): nothing to delete.
        }
    }

    /// <summary>The file of a stored object, or null when there is none.</summary>
    public string? Find(string key) =>
        ObjectKey.IsValid(key) && File.Exists(PathOf(key)) ? PathOf(key) : null;

    /// <summary>The reduced JPEG copy of a stored picture in <paramref name="style"/>, made on first
    /// use and kept (objects never change under their key). Null when the object is missing or is
    /// not a picture within the limits.</summary>
    public async Task<string?> PreviewAsync(string key, PreviewStyle style, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (ObjectKey.KindOf(key) is not { Picture: true })
            return null;
        var preview = PreviewPathOf(key, style);
        if (File.Exists(preview))
            return preview;
        var source = Find(key);
        if (source is null)
            return null;
        var data = await File.ReadAllBytesAsync(source, ct).ConfigureAwait(false);
        if (PictureCheck.Identify(data) != PictureCheck.Verdict.Ok)
            return null;
        try
        {
            using var image = Image.Load(data);
            if (image.Width > style.MaxSide || image.Height > style.MaxSide)
                image.Mutate(x => x.Resize(new ResizeOptions { Mode = ResizeMode.Max, Size = new Size(style.MaxSide, style.MaxSide) }));
            Directory.CreateDirectory(Path.GetDirectoryName(preview)!);
            var temp = preview + "." + Guid.NewGuid().ToString("N") + ".part";
            await image.SaveAsJpegAsync(temp, new JpegEncoder { Quality = 85 }, ct).ConfigureAwait(false);
            File.Move(temp, preview, overwrite: true);
            return preview;
        }
        catch (Exception e) when (PictureCheck.IsDecodeFailure(e))
        {
            return null;
        }
    }

    string PathOf(string key) => Path.Combine(Root, key.Replace('/', Path.DirectorySeparatorChar));

    string PreviewPathOf(string key, PreviewStyle style) =>
        Path.Combine(Root, StylesFolder, style.Name, key.Replace('/', Path.DirectorySeparatorChar) + ".jpg");
}
