/*
 * Checks how a gyrodial link is taken from the command line, which texts count as links, and how a
 * second start passes its link to a running one over a Unix domain socket. SchemeSocket.Listen
 * plays the running window and calls back with each link; TryHandOver plays the second start and
 * tells whether the link was accepted. xUnit builds the class anew for each test case, so each has
 * its own temp folder and socket path.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;

namespace Gyrodial.Desktop.Tests.Scheme;

/// <summary>Links on the command line and over the per-user socket between two starts.</summary>
public sealed class SchemeLinkTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gyrodial-scheme-").FullName;

    /// <summary>
    /// The folder "s" is not made here, so Listen has to create it. Systems limit socket paths to
    /// about a hundred bytes, so longer names could make binding fail.
    /// </summary>
    string SocketPath => Path.Combine(_dir, "s", "x.sock");

    [Theory]
    [InlineData(new[] { "gyrodial://share?share=12" }, "gyrodial://share?share=12", new string[0])]
    [InlineData(new[] { "--lang", "en_US", "GYRODIAL:open", "--frames", "3" }, "GYRODIAL:open", new[] { "--lang", "en_US", "--frames", "3" })]
    [InlineData(new[] { "gyrodial:a", "gyrodial:b" }, "gyrodial:b", new string[0])]
    [InlineData(new[] { "--server", "http://127.0.0.1:1/" }, null, new[] { "--server", "http://127.0.0.1:1/" })]
    public void Links_are_taken_out_of_the_arguments(string[] args, string? link, string[] rest)
    {
        // Of two links the last one wins, but both leave the arguments. The scheme matches in any
        // letter case, the link keeps its own spelling, and the other arguments keep their order.
        Assert.Equal(rest, SchemeLink.Take(args, out var got));
        Assert.Equal(link, got);
    }

    [Theory]
    [InlineData("gyrodial://share?share=7", true)]
    [InlineData("https://example.org/", false)]
    [InlineData("gyrodial:\nshare", false)]
    [InlineData("gyrodial:\u0007", false)]
    [InlineData("", false)]
    public void Only_printable_gyrodial_links_within_the_length_pass(string text, bool ok)
    {
        Assert.Equal(ok, SchemeLink.IsLink(text));
        // The prefix adds nine characters, so this text is nine over the limit.
        Assert.False(SchemeLink.IsLink("gyrodial:" + new string('a', SchemeLink.MaxLength)));
    }

    [Fact]
    public void A_second_start_hands_its_link_to_the_listening_window_and_nothing_else_gets_through()
    {
        var got = new BlockingCollection<string>();
        using (SchemeSocket.Listen(SocketPath, got.Add))
        {
            Assert.True(SchemeSocket.TryHandOver(SocketPath, "gyrodial://share?share=42"));
            // The callback may run on another thread and after TryHandOver has returned, hence the
            // blocking collection and the wait.
            Assert.True(got.TryTake(out var link, TimeSpan.FromSeconds(10)));
            Assert.Equal("gyrodial://share?share=42", link);

            Assert.False(SchemeSocket.TryHandOver(SocketPath, "https://example.org/"));
            // A raw caller that sends something else is answered "-" and delivers nothing.
            foreach (var raw in new[] { "not a link\n", "gyrodial:" + new string('x', 5000) + "\n", "gyrodial:no-newline" })
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint(SocketPath));
                s.Send(Encoding.UTF8.GetBytes(raw));
                // Ends the sending side, so the listener sees the end of the text that has no
                // newline instead of waiting for more.
                s.Shutdown(SocketShutdown.Send);
                var ack = new byte[1];
                int n = s.Receive(ack);
                // A connection closed without any answer counts as a refusal as well.
                Assert.True(n == 0 || ack[0] == (byte)'-');
            }
            // Waits a little, so that a wrongly accepted text delivered late would still be
            // caught.
            Assert.False(got.TryTake(out _, TimeSpan.FromMilliseconds(300)));
            // Only the owner may enter the folder, which keeps other users from reaching the
            // socket; Windows has no such modes to read.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(SocketPath)!));
        }
        // The window has gone: its socket with it, and a later start finds no one to hand to.
        Assert.False(File.Exists(SocketPath));
        Assert.False(SchemeSocket.TryHandOver(SocketPath, "gyrodial://share?share=42"));
    }

    [Fact]
    public void A_socket_file_left_by_a_dead_window_is_replaced()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SocketPath)!);
        // An ordinary empty file stands in for the leftover: as with a dead socket, nobody answers
        // there, so the hand-over fails until Listen has taken the path.
        File.WriteAllText(SocketPath, "");
        Assert.False(SchemeSocket.TryHandOver(SocketPath, "gyrodial:x"));
        var got = new BlockingCollection<string>();
        using var listening = SchemeSocket.Listen(SocketPath, got.Add);
        Assert.True(SchemeSocket.TryHandOver(SocketPath, "gyrodial:x"));
    }

    [Fact]
    public void Each_data_folder_has_its_own_socket() =>
        Assert.NotEqual(SchemeSocket.PathFor(Path.Combine(_dir, "a")), SchemeSocket.PathFor(Path.Combine(_dir, "b")));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
