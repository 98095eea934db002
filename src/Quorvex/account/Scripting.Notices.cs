using Quorvex.Timing;

namespace app;

public sealed partial class Scripting
{
    /// <summary>How long a notice stays on screen after its own show.</summary>
    private const double NoticeSeconds = 4;

    private void ShowNoticeSuccess(string message)
    {
        noticeSuccess.Show();
        Xsuccess.Text = message;
        engine.Scheduler.Start(AutoCloseSuccess());
    }

    private void ShowNoticeFailed(string message)
    {
        noticeFailed.Show();
        Xfailed.Text = message;
        engine.Scheduler.Start(AutoCloseFailed());
    }

    /// <summary>Hides the success notice 4 seconds after the show that started it; a later show never cancels it.</summary>
    private IEnumerable<Wait> AutoCloseSuccess()
    {
        yield return Wait.ForSeconds(NoticeSeconds);
        noticeSuccess.Hide();
    }

    /// <summary>Hides the failure notice 4 seconds after the show that started it; a later show never cancels it.</summary>
    private IEnumerable<Wait> AutoCloseFailed()
    {
        yield return Wait.ForSeconds(NoticeSeconds);
        noticeFailed.Hide();
    }
}
