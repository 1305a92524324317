namespace Gyrodial.Server.Tests;

/// <summary>One running server per store, shared by the cases of a class.</summary>
public sealed class ServersFixture : IAsyncLifetime
{
    private readonly Dictionary<string, TestServer> _servers = [];

    public TestServer this[string store] => _servers[store];

    public async Task InitializeAsync()
    {
        _servers[Store.Sqlite] = await TestServer.StartAsync(Store.Sqlite);
        _servers[Store.Postgres] = await TestServer.StartAsync(Store.Postgres);
    }

    public async Task DisposeAsync()
    {
        foreach (var s in _servers.Values)
            await s.DisposeAsync();
    }
}
