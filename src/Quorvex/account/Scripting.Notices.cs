using Quorvex.Platform;

namespace app;

public sealed partial class Scripting
{
    private void ShowNoticeSuccess(string message)
    {
        _ = message;
    }

    private void ShowNoticeFailed(string message)
    {
        _ = message;
    }
}
