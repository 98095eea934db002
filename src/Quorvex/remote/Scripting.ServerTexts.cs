using Quorvex.Contract;
using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Storage;
using Quorvex.Timing;

namespace app;

public sealed partial class Scripting
{
    /// <summary>Fetches the rules once per start into <see cref="readfirst"/>.</summary>
    private IEnumerable<Wait> GetRules()
    {
        var request = engine.Http.GetFollowing(GameHttp.Endpoint(engine.Settings.MakerServer, TextPaths.Rules));
        yield return Wait.For(request);
        readfirst.Text = ServerText(request.Result);
    }

    /// <summary>Fetches the withdrawal information once per start into <see cref="WDinfo"/>.</summary>
    private IEnumerable<Wait> GetWdInfo()
    {
        var request = engine.Http.GetFollowing(GameHttp.Endpoint(engine.Settings.MakerServer, TextPaths.WithdrawalInfo));
        yield return Wait.For(request);
        WDinfo.Text = ServerText(request.Result);
    }

    /// <summary>Records the acceptance without a save (the next explicit save makes it durable) and hides the box.</summary>
    public void IAcceptRules()
    {
        Prefs.SetInt(SavedKeys.IsRules, 1);
        RulesBox.Hide();
    }

    /// <summary>The file as served, or where it cannot be had, the client's description of why.</summary>
    private static string ServerText(HttpResult result) => result.Success ? result.Body : result.Error;
}
