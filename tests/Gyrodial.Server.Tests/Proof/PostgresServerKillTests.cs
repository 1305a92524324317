/*
 * Runs the kill test inherited from ServerKillTests on the Postgres store.
 */
using Xunit.Abstractions;

namespace Gyrodial.Server.Tests.Proof;

public sealed class PostgresServerKillTests(ITestOutputHelper output) : ServerKillTests(Store.Postgres, output);
