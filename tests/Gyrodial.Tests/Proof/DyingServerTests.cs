using System.Net;
using System.Net.Sockets;
using Gyrodial.Tests.account;

namespace Gyrodial.Tests.Proof;

/// <summary>The sign-in panel facing a server that dies in the middle of the request (its socket
/// closed without a reply, as when the process is killed) or is gone altogether: the failure tip
/// shows, what the user typed stays, and the same press signs in once a server answers again.</summary>
public class DyingServerTests : AccountTest
{
    [Theory]
    [InlineData("killed mid-request")]
    [InlineData("gone")]
    public async Task A_dead_server_shows_the_failure_and_keeps_what_was_typed(string how)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Task dying = Task.CompletedTask;
        if (how == "gone")
            listener.Stop();
        else
            dying = Task.Run(async () =>
            {
                // Take the request, then drop the connection with a reset and no reply.
                using var socket = await listener.AcceptSocketAsync();
                var buffer = new byte[4096];
                _ = await socket.ReceiveAsync(buffer);
                socket.LingerState = new LingerOption(true, 0);
                socket.Close();
            });

        Launch();
        var panel = LoginPanel();
        panel.inputMail!.Text = "ann@example.org";
        panel.inputPassword!.Text = "correct horse";
        UseServer($"http://127.0.0.1:{port}/");
        panel.OnButtonLogin();
        Assert.True(Until(() => Tips().Count > 0 && Pending == 0), "no failure tip");
        await dying.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.False(panel.IsDestroyed);
        Assert.Equal(("ann@example.org", "correct horse"), (panel.inputMail.Text, panel.inputPassword.Text));
        Assert.True(User.IsNull());
        Assert.All(Tips(), t => Assert.False(string.IsNullOrWhiteSpace(t)));

        UseServer(Live.Root);
        panel.OnButtonLogin();
        Assert.True(Until(() => !User.IsNull() && Pending == 0), "the second press did not sign in");
        Assert.Equal("ann@example.org", User.mail);
    }
}
