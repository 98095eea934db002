using System.Reflection;
using Xunit.Sdk;

namespace Quorvex.Maker.Tests.Support;

/// <summary>Runs a storage theory once on PostgreSQL; skipped outside CI when none is reachable.</summary>
public sealed class PostgresAttribute : DataAttribute
{
    public PostgresAttribute() => Skip = Postgres.SkipReason!;

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StorageEngine.Postgres]];
}
