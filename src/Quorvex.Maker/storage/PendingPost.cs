using Quorvex.Contract;
namespace Quorvex.Maker.Storage;

/// <summary>A post waiting for the writer: what to store, when it arrived, and the task its caller awaits.</summary>
internal sealed record PendingPost(MailFormValues Form, bool Forward, long ReceivedAt)
{
    /// <summary>True once stored, false when its transaction number was already stored; set only after the commit.</summary>
    public TaskCompletionSource<bool> Stored { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
