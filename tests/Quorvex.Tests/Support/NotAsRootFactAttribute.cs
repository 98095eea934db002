namespace Quorvex.Tests.Support;

/// <summary>
/// A test of file permissions: root reads and writes through any mode bits, so as root the case cannot happen and
/// the test is skipped with that reason rather than passing without its fault.
/// </summary>
public sealed class NotAsRootFactAttribute : FactAttribute
{
    public NotAsRootFactAttribute()
    {
        if (!OperatingSystem.IsWindows() && Environment.UserName == "root")
        {
            Skip = "Runs as root, which mode bits do not stop; run as another user to test permissions.";
        }
    }
}
