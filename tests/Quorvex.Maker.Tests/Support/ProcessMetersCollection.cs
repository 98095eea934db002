namespace Quorvex.Maker.Tests.Support;

/// <summary>
/// Tests that read the process's meters run alone: a meter listener hears every server in the test process that
/// uses the same meter name, so another test's posts would be counted too.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessMetersCollection
{
    public const string Name = "Process meters";
}
