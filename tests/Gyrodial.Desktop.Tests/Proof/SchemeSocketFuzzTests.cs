/*
 * Throws randomly damaged messages at the link hand-over socket and checks that only valid links
 * come out. Each round damages a seed message, works out which link, if any, it may deliver, sends
 * it over a new connection and either reads the answer or leaves. The links allowed and the links
 * delivered are gathered separately and compared at the end, after one undamaged link has been
 * handed over to show that the listener survived.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Gyrodial.Desktop.Tests.Proof;

/// <summary>The link hand-over socket fed damaged messages for a bounded time: bytes that are no
/// UTF-8, control characters, no newline, several lines, over the length, callers that go away
/// half-way. Only a whole valid link is delivered, each caller is answered "-" or let go, and the
/// window still takes a real link afterwards. GYRODIAL_FUZZ_SECONDS sets the budget.</summary>
public sealed class SchemeSocketFuzzTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// 1.5 s when the variable is missing or no number; otherwise held between half a second and an
    /// hour.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(
        double.TryParse(Environment.GetEnvironmentVariable("GYRODIAL_FUZZ_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? Math.Clamp(s, 0.5, 3600) : 1.5);

    private readonly string _dir = Directory.CreateTempSubdirectory("gyrodial-scheme-fuzz-").FullName;

    /// <summary>
    /// Valid links, two links in one message, control characters, bytes that are not UTF-8 (0xED
    /// 0xA0 0x80 would encode a lone surrogate), a foreign scheme, an empty line, an empty message,
    /// an overlong link and one without a newline.
    /// </summary>
    private static readonly byte[][] Seeds =
    [
        "gyrodial://share?share=42\n"u8.ToArray(), "gyrodial:\n"u8.ToArray(), "GYRODIAL:x\n"u8.ToArray(), "gyrodial://share?share=1\ngyrodial:2\n"u8.ToArray(),
        "gyrodial:\u0007bell\n"u8.ToArray(), "gyrodial:\u001b[2J\n"u8.ToArray(), [.. "gyrodial:"u8, 0xFF, 0xFE, 0xC0, 0xAF, (byte)'\n'],
        [.. "gyrodial:"u8, 0xED, 0xA0, 0x80, (byte)'\n'], "https://example.org/\n"u8.ToArray(), "\n"u8.ToArray(), [],
        [.. "gyrodial:"u8, .. Enumerable.Repeat((byte)'a', 2100), (byte)'\n'], "gyrodial:no-newline"u8.ToArray(), "gyrodial:\r\n"u8.ToArray(),
    ];

    [Fact]
    public void Damaged_messages_deliver_nothing_and_the_socket_keeps_listening()
    {
        var path = Path.Combine(_dir, "s", "f.sock");
        // A concurrent queue, as links may be delivered on another thread than the one sending.
        var got = new ConcurrentQueue<string>();
        using var listening = SchemeSocket.Listen(path, got.Enqueue);
        var seed = Environment.TickCount;
        var rnd = new Random(seed);
        var clock = Stopwatch.StartNew();
        var (cases, answered) = (0, 0);
        var sentValid = new HashSet<string>(StringComparer.Ordinal);
        // Bounded by time and by count: at most 6000 messages in the default 1.5 s.
        while (clock.Elapsed < Budget && cases < 4000 * Budget.TotalSeconds)
        {
            var message = Damage(rnd, Seeds[rnd.Next(Seeds.Length)]);
            var newline = Array.IndexOf(message, (byte)'\n');
            if (newline >= 0 && newline <= SchemeLink.MaxLength + 1)
            {
                var line = Encoding.UTF8.GetString(message, 0, newline);
                if (SchemeLink.IsLink(line))
                    sentValid.Add(line);
            }
            // The timeouts turn a listener that hangs into a TimedOut error.
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = 5000, SendTimeout = 5000 };
            socket.Connect(new UnixDomainSocketEndPoint(path));
            try
            {
                socket.Send(message);
                // Half the callers stop sending; the others go away without waiting for the answer.
                if (rnd.Next(2) == 0)
                {
                    // Closing only the sending side marks the end of the message, even one without
                    // a newline, and still lets the answer come back.
                    socket.Shutdown(SocketShutdown.Send);
                    var ack = new byte[1];
                    // Zero bytes means the caller was let go without an answer, which is allowed
                    // but not counted.
                    if (socket.Receive(ack) == 1)
                    {
                        Assert.True(ack[0] is (byte)'+' or (byte)'-', $"seed {seed}: answered {ack[0]}");
                        answered++;
                    }
                }
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.Shutdown or SocketError.TimedOut)
            {
                // A reset or broken connection is acceptable for a damaged message; a timeout is
                // caught only to be reported as a failure.
                Assert.NotEqual(SocketError.TimedOut, e.SocketErrorCode);
            }
            cases++;
        }
        // The window still takes a real link, and took nothing but whole valid ones.
        Assert.True(SchemeSocket.TryHandOver(path, "gyrodial://share?share=4242"));
        // Delivery may lag behind the hand-over, so the link gets up to 10 s to appear.
        var deadline = Stopwatch.StartNew();
        while (!got.Contains("gyrodial://share?share=4242") && deadline.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(10);
        Assert.Contains("gyrodial://share?share=4242", got);
        Assert.All(got, link => Assert.True(SchemeLink.IsLink(link) && (sentValid.Contains(link) || link == "gyrodial://share?share=4242"), $"seed {seed}: delivered '{link}'"));
        // Guards against a run too short, or too often unanswered, to mean anything.
        Assert.True(cases > 20 && answered > 0, $"seed {seed}: {cases} messages, {answered} answered");
        output.WriteLine($"hand-over socket fuzz: {cases} cases, {answered} answered, {got.Count} links delivered");
    }

    /// <summary>
    /// Makes up to three random edits on a copy, leaving the seed as it is. Zero edits are
    /// possible, so intact links are sent as well.
    /// </summary>
    private static byte[] Damage(Random rnd, byte[] message)
    {
        var b = new List<byte>(message);
        for (var n = rnd.Next(0, 4); n > 0; n--)
        {
            var at = b.Count == 0 ? 0 : rnd.Next(b.Count);
            // On an empty message, removing or replacing a byte is impossible and falls through to
            // the default, which inserts a run.
            switch (rnd.Next(5))
            {
                case 0 when b.Count > 0: b.RemoveAt(at); break;
                case 1: b.Insert(at, (byte)rnd.Next(256)); break;
                case 2 when b.Count > 0: b[at] = (byte)rnd.Next(256); break;
                case 3:
                    // Cuts the tail at a random point, anywhere from dropping everything to
                    // dropping nothing.
                    var keep = rnd.Next(b.Count + 1);
                    b.RemoveRange(keep, b.Count - keep);
                    break;
                // Up to 2999 copies of one random byte, enough to push a short link over the
                // length limit.
                default: b.InsertRange(at, Enumerable.Repeat((byte)rnd.Next(256), rnd.Next(1, 3000))); break;
            }
        }
        return [.. b];
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
