/*
 * Fails when the loaded BFN library was built for another target framework than the test
 * assembly's BigNumBuild metadata names.
 */
using System.Reflection;
using System.Runtime.Versioning;

namespace Quorvex.BigNum.Tests;

public class BfnBuildTests
{
    [Fact]
    public void The_library_under_test_is_the_build_this_project_names()
    {
        // Single also fails the test when the entry is missing or repeated.
        var named = typeof(BfnBuildTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "BigNumBuild").Value;
        var loaded = typeof(BFN).Assembly.GetCustomAttribute<TargetFrameworkAttribute>()?.FrameworkName;

        Assert.Equal(named, loaded);
    }
}
