/*
 * Runs the cases inherited from ServerKillTests against the SQLite store.
 */
using Xunit.Abstractions;

namespace Gyrodial.Server.Tests.Proof;

public sealed class SqliteServerKillTests(ITestOutputHelper output) : ServerKillTests(Store.Sqlite, output);
