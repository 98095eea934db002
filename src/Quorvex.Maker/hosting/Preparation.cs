namespace Quorvex.Maker.Hosting;

/// <summary>
/// Holds the promise that storage is prepared before the first request: <see cref="MakerApp.PrepareAsync"/> marks it
/// done, and starting a server that skipped it stops with this message before anything else starts or listens.
/// </summary>
internal sealed class Preparation : IHostedService
{
    public bool Done { get; set; }

    public Task StartAsync(CancellationToken cancellationToken) =>
        Done ? Task.CompletedTask : throw new InvalidOperationException("The server was started before its storage was prepared: await app.PrepareAsync() first.");

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
