using Microsoft.Extensions.Hosting;

namespace Gyrodial.Server;

/// <summary>
/// The server starts and stops when its owner says so — the desktop window, or the standalone
/// program's own signal handling — never on a console signal of its own: inside the desktop
/// application, a SIGTERM stopping only the server would leave the window running without it.
/// </summary>
internal sealed class OwnerLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
