using Quorvex.Platform;

namespace app;

public sealed partial class Scripting
{
    /// <summary>Fetches the TRON price once per start.</summary>
    private IEnumerable<Wait> GetCurs()
    {
        yield break;
    }
}
