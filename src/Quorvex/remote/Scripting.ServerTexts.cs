using Quorvex.Platform;

namespace app;

public sealed partial class Scripting
{
    private IEnumerable<Wait> GetRules()
    {
        yield break;
    }

    private IEnumerable<Wait> GetWdInfo()
    {
        yield break;
    }

    public void IAcceptRules()
    {
    }
}
