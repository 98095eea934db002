using System.Collections.Concurrent;

using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// Input that tests feed into the running window, one step per frame. A step writes into the same
/// <see cref="InputFrame"/> as the devices, after them, so it takes the player's path through the scene.
/// </summary>
public sealed class InputScript
{
    private readonly ConcurrentQueue<(Action<InputFrame, Viewport> Step, TaskCompletionSource Done)> steps = new();
    private TaskCompletionSource? current;

    /// <summary>Queues a step for a coming frame; the task ends once that frame has run and been drawn.</summary>
    public Task Post(Action<InputFrame, Viewport> step)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        steps.Enqueue((step, done));
        return done.Task;
    }

    /// <summary>Whether no step waits; the loop starts the next frame early for a waiting step.</summary>
    public bool IsEmpty => steps.IsEmpty;

    public void Apply(InputFrame frame, Viewport viewport)
    {
        if (current is null && steps.TryDequeue(out var next))
        {
            current = next.Done;
            try
            {
                next.Step(frame, viewport);
            }
            catch (Exception e)
            {
                current = null;
                next.Done.TrySetException(e);
            }
        }
    }

    public void FrameDone()
    {
        current?.TrySetResult();
        current = null;
    }

    public void Abandon()
    {
        current?.TrySetCanceled();
        current = null;
        while (steps.TryDequeue(out var step))
        {
            step.Done.TrySetCanceled();
        }
    }
}
