namespace Quorvex.Storage;

/// <summary>
/// Writes window.json on a worker of its own, so the flush to disk never holds up a frame; the newest placement
/// handed over is the one that lands, and the write at exit is made before it returns. A file that cannot be written
/// is said once on <c>errors</c> and never tried again: the window's place is a convenience, never in the game's way.
/// </summary>
public sealed class WindowFileWriter(string path, TextWriter errors)
{
    private readonly Lock gate = new();
    private WindowPlacement? pending;
    private Task? worker;
    private volatile bool broken;

    /// <summary>Whether a write failed, so nothing more is written.</summary>
    public bool Broken => broken;

    /// <summary>Hands <paramref name="placement"/> to the worker and returns at once; a newer one replaces it if it has not been written yet.</summary>
    public void WriteSoon(WindowPlacement placement)
    {
        lock (gate)
        {
            if (broken)
            {
                return;
            }
            pending = placement;
            worker ??= Task.Run(Drain);
        }
    }

    /// <summary>Writes <paramref name="placement"/> and returns once it is on disk, after any write still under way; at exit.</summary>
    public void WriteNow(WindowPlacement placement)
    {
        Task? running;
        lock (gate)
        {
            pending = placement;
            running = worker;
        }
        // The worker takes what is pending before it ends, so once it is done only a placement it never saw is left.
        running?.Wait();
        WindowPlacement? left;
        lock (gate)
        {
            (left, pending) = (pending, null);
        }
        if (left is not null)
        {
            Write(left);
        }
    }

    private void Drain()
    {
        while (true)
        {
            WindowPlacement next;
            lock (gate)
            {
                if (pending is null)
                {
                    worker = null;
                    return;
                }
                (next, pending) = (pending, null);
            }
            Write(next);
        }
    }

    private void Write(WindowPlacement placement)
    {
        if (broken)
        {
            return;
        }
        try
        {
            WindowFile.Write(path, placement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            broken = true;
            errors.WriteLine($"quorvex: the window's place could not be saved in {path} ({e.Message}); it opens as on a first start next time.");
        }
    }
}
