using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Gyrodial.Desktop;

/// <summary>
/// The per-user socket over which a second start hands its link to the window that owns the data
/// folder. The socket lives in a folder only the user may enter, named after the data folder, so
/// two windows on two data folders each get their own links.
/// </summary>
public sealed class SchemeSocket : IDisposable
{
    readonly Socket listener;
    readonly Action<string> deliver;
    readonly CancellationTokenSource stop = new();

    public string Path { get; }

    SchemeSocket(string path, Socket listener, Action<string> deliver)
    {
        Path = path;
        this.listener = listener;
        this.deliver = deliver;
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>Where the socket of <paramref name="dataDirectory"/> lives for this user.</summary>
    public static string PathFor(string dataDirectory)
    {
        string runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } r && Directory.Exists(r)
            ? System.IO.Path.Combine(r, "gyrodial")
            : System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gyrodial-" + Environment.UserName);
        string name = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(System.IO.Path.GetFullPath(dataDirectory))))[..16];
        return System.IO.Path.Combine(runtime, name + ".sock");
    }

    /// <summary>Listens at <paramref name="path"/>; each valid link goes to <paramref name="deliver"/> (on a worker thread).</summary>
    public static SchemeSocket Listen(string path, Action<string> deliver)
    {
        ArgumentNullException.ThrowIfNull(deliver);
        string dir = System.IO.Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The data-folder lock is held, so a socket file left here is a dead window's.
        File.Delete(path);
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(new UnixDomainSocketEndPoint(path));
            socket.Listen(8);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return new SchemeSocket(path, socket, deliver);
    }

    /// <summary>Hands <paramref name="link"/> to the window listening at <paramref name="path"/>; false when none answers.</summary>
    public static bool TryHandOver(string path, string link)
    {
        if (!SchemeLink.IsLink(link) || !File.Exists(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = 2000;
            socket.ReceiveTimeout = 2000;
            socket.Connect(new UnixDomainSocketEndPoint(path));
            socket.Send(Encoding.UTF8.GetBytes(link + "\n"));
            // The window answers once it has taken the link.
            var ack = new byte[1];
            return socket.Receive(ack) == 1 && ack[0] == (byte)'+';
        }
        catch (SocketException)
        {
            return false;
        }
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    void Serve(Socket client)
    {
        using (client)
        {
            try
            {
                client.ReceiveTimeout = 2000;
                var buffer = new byte[SchemeLink.MaxLength + 2];
                int n = 0;
                while (n < buffer.Length)
                {
                    int got = client.Receive(buffer, n, buffer.Length - n, SocketFlags.None);
                    if (got == 0) break;
                    n += got;
                    if (Array.IndexOf(buffer, (byte)'\n', 0, n) >= 0) break;
                }
                int end = Array.IndexOf(buffer, (byte)'\n', 0, n);
                string link = Encoding.UTF8.GetString(buffer, 0, end < 0 ? n : end);
                bool ok = end >= 0 && SchemeLink.IsLink(link);
                if (ok) deliver(link);
                client.Send([(byte)(ok ? '+' : '-')]);
            }
            catch (SocketException)
            {
                // A caller that went away takes its link with it.
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        try { File.Delete(Path); } catch (IOException) { }
        stop.Dispose();
    }
}
