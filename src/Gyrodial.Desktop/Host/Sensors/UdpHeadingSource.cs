using System.Net;
using System.Net.Sockets;

namespace Gyrodial.Desktop;

/// <summary>
/// Takes one JSON report per UDP datagram, from a phone or any program. Listens on loopback unless told
/// otherwise. Oversized or invalid datagrams are dropped and counted; the first one is named in a warning.
/// </summary>
public sealed class UdpHeadingSource : HeadingSource
{
    // Larger than any datagram, so an oversized one is seen whole and dropped rather than cut.
    const int BufferBytes = 65536;

    readonly Socket socket;
    readonly CancellationTokenSource stopping = new();
    Task? loop;
    int dropped, received, warned;
    EndPoint? lastSender;

    UdpHeadingSource(Socket socket, IPEndPoint local, int flags) : base($"udp:{local.Port} on {local.Address}", flags)
    {
        this.socket = socket;
        LocalEndPoint = local;
    }

    public IPEndPoint LocalEndPoint { get; }
    public int Port => LocalEndPoint.Port;

    /// <summary>Datagrams dropped as too large or not a valid report.</summary>
    public int Dropped => Volatile.Read(ref dropped);

    /// <summary>Datagrams accepted as reports.</summary>
    public int Received => Volatile.Read(ref received);

    /// <summary>
    /// Binds the socket at once, so a port in use is reported here rather than later. Port 0 takes any
    /// free port (see <see cref="Port"/>).
    /// </summary>
    public static UdpHeadingSource? Open(IPAddress address, int port, int flags, out string? error)
    {
        error = null;
        if (port is < 0 or > 65535)
        {
            error = $"UDP port {port} is out of range (0 to 65535)";
            return null;
        }
        var socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            if (address.AddressFamily == AddressFamily.InterNetworkV6 && address.Equals(IPAddress.IPv6Any))
                socket.DualMode = true;
            socket.Bind(new IPEndPoint(address, port));
            return new UdpHeadingSource(socket, (IPEndPoint)socket.LocalEndPoint!, flags);
        }
        catch (SocketException e)
        {
            socket.Dispose();
            error = e.SocketErrorCode switch
            {
                SocketError.AddressAlreadyInUse => $"UDP port {port} on {address} is already in use",
                SocketError.AddressNotAvailable => $"{address} is not an address of this machine",
                SocketError.AccessDenied => $"not allowed to listen on UDP port {port} on {address}",
                _ => $"cannot listen on UDP port {port} on {address}: {e.Message}",
            };
            return null;
        }
    }

    protected override void OnStart()
    {
        Log.Info($"{Name}: listening for heading reports");
        loop = Task.Run(ReceiveLoop);
    }

    async Task ReceiveLoop()
    {
        var buffer = new byte[BufferBytes];
        EndPoint any = LocalEndPoint.AddressFamily == AddressFamily.InterNetworkV6
            ? new IPEndPoint(IPAddress.IPv6Any, 0)
            : new IPEndPoint(IPAddress.Any, 0);
        while (!stopping.IsCancellationRequested)
        {
            SocketReceiveFromResult r;
            try
            {
                r = await socket.ReceiveFromAsync(buffer, SocketFlags.None, any, stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e)
            {
                if (stopping.IsCancellationRequested) return;
                // ICMP "port unreachable" echoes and the like; the socket itself is still good.
                if (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.MessageSize) continue;
                Log.Warning($"{Name}: receiving stopped: {e.Message}");
                return;
            }
            try
            {
                Take(buffer.AsSpan(0, r.ReceivedBytes), r.RemoteEndPoint);
            }
            catch (Exception e) // one bad report must never end the loop, whatever it throws
            {
                Drop(r.ReceivedBytes, r.RemoteEndPoint, $"{e.GetType().Name}: {e.Message}");
            }
        }
    }

    void Take(ReadOnlySpan<byte> datagram, EndPoint sender)
    {
        if (HeadingReport.TryParse(datagram, withTime: false, out var report, out _, out var why))
        {
            if (!sender.Equals(lastSender))
            {
                lastSender = sender;
                Log.Info($"{Name}: reports from {sender}");
            }
            Interlocked.Increment(ref received);
            Publish(report!);
            return;
        }
        Drop(datagram.Length, sender, why!);
    }

    void Drop(int bytes, EndPoint sender, string why)
    {
        Interlocked.Increment(ref dropped);
        if (Interlocked.Exchange(ref warned, 1) == 0)
            Log.Warning($"{Name}: dropped a datagram of {bytes} bytes from {sender} ({why}); further drops are only counted");
    }

    protected override void OnStop()
    {
        stopping.Cancel();
        socket.Dispose();
        // The loop ends by itself on the cancel; its token is let go once it has, without waiting here.
        if (loop == null) stopping.Dispose();
        else loop.ContinueWith(_ => stopping.Dispose(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
