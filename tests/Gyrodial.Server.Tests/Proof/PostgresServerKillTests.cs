namespace Gyrodial.Server.Tests.Proof;

public sealed class PostgresServerKillTests() : ServerKillTests(Store.Postgres);
