namespace Quorvex.Maker.Hosting;

/// <summary>
/// Stops the server when its standard input ends. A game that starts the server holds the pipe's other end, so the
/// server ends with the game however the game ends, killed included: the system closes the pipe for it.
/// </summary>
internal sealed class InputWatch(IHostApplicationLifetime lifetime, ILogger<InputWatch> log) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken)
    {
        // A blocking read on a thread of its own: it ends at end of input, or with the process.
        var thread = new Thread(Watch) { IsBackground = true, Name = "standard input watch" };
        thread.Start();
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    private void Watch()
    {
        try
        {
            using var input = Console.OpenStandardInput();
            var buffer = new byte[256];
            while (input.Read(buffer, 0, buffer.Length) > 0)
            {
            }
        }
        catch (IOException)
        {
            // A broken pipe ends the input as well.
        }
        log.LogInformation("Standard input ended; the server stops.");
        lifetime.StopApplication();
    }
}
