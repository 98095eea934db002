namespace Quorvex.Tests.Desktop;

/// <summary>The tests that open real windows: one at a time, on one display.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Window";
}
