using Gyrodial.Load;
using Npgsql;

namespace Gyrodial.Server.Tests.Proof;

/// <summary>The load program, bounded: 20 clients for 15 s against the standalone server on each
/// store. Every request answered without error, and the store holds exactly what was acknowledged.</summary>
public sealed class LoadProofTests
{
    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task Twenty_clients_for_fifteen_seconds_leave_no_error_and_a_true_store(string store)
    {
        var options = new LoadOptions
        {
            Clients = 20,
            Duration = TimeSpan.FromSeconds(15),
            Store = store == Store.Postgres ? "postgres:" + new NpgsqlConnectionStringBuilder(Store.PostgresAdmin).ConnectionString : "sqlite",
        };
        var report = await LoadRun.RunAsync(options);

        Assert.True(report.Passed, $"seed {options.Seed}\n{report}");
        Assert.Equal(20, report.SignUps.Count);
        Assert.Equal(20, report.AccountsChecked);
        // What the server answers today is really loaded; later apis join the mix by themselves.
        Assert.All(new[] { "config", "resource", "userinfo" }, api => Assert.True(report.Apis[api].Count > 100, report.ToString()));
    }
}
