namespace Quorvex.Maker.Tests.Support;

/// <summary>The two storage engines the server runs on.</summary>
public enum StorageEngine
{
    Sqlite,
    Postgres,
}
