using System.Reflection;
using Xunit.Sdk;

namespace Quorvex.Maker.Tests.Support;

/// <summary>Runs a storage theory once on SQLite.</summary>
public sealed class SqliteAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StorageEngine.Sqlite]];
}
