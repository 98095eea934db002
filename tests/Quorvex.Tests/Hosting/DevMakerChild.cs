using Quorvex.Desktop.Platform;

namespace Quorvex.Tests.Hosting;

/// <summary>A game that started the maker's server from DLL at ADDRESS with data in DIR and then runs until a test kills it.</summary>
public static class DevMakerChild
{
    public const string Mode = "--dev-maker-until-killed";

    public static int Run(string[] args)
    {
        if (args is not [var dll, var address, var folder])
        {
            return 2;
        }
        using var server = DevMakerServer.Start(MakerLaunch.Built(dll), new Uri(address), folder, TextWriter.Null, TimeSpan.FromMinutes(1));
        if (server is null)
        {
            Console.WriteLine("not started");
            return 1;
        }
        Console.WriteLine($"ready {server.ProcessId}");
        // Stays up, as a game does, until the test kills it.
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
