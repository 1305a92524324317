namespace Gyrodial.Server.Tests.Proof;

public sealed class SqliteServerKillTests() : ServerKillTests(Store.Sqlite);
