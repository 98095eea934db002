using Quorvex.Scenes;
using Quorvex.Contract;
using Quorvex.Net;
using Quorvex.Timing;

namespace app;

public sealed partial class Scripting
{
    /// <summary>The line a text's box shows above the error when the text could not be had.</summary>
    public const string ServerUnreachable = "The maker's server could not be reached.";

    private int textsLoading;

    /// <summary>Fetches the rules into <see cref="readfirst"/>, at start and on Try again.</summary>
    private IEnumerable<Wait> GetRules() => GetText(TextPaths.Rules, readfirst, rulesUnreachable);

    /// <summary>Fetches the withdrawal information into <see cref="WDinfo"/>, at start and on Try again.</summary>
    private IEnumerable<Wait> GetWdInfo() => GetText(TextPaths.WithdrawalInfo, WDinfo, wdInfoUnreachable);

    /// <summary>
    /// The box shows the file as served, or where it cannot be had, the client's description of why (or that no
    /// maker's server answers there); the panel with the line above it and the Try again control shows while it does.
    /// </summary>
    private IEnumerable<Wait> GetText(string path, Label box, Panel unreachable)
    {
        textsLoading++;
        var request = engine.Http.GetFollowing(GameHttp.Endpoint(engine.Settings.MakerServer, path));
        yield return Wait.For(request);
        textsLoading--;
        box.Text = request.Result.Success ? request.Result.Body : engine.Settings.MakerServerProblem ?? request.Result.Error;
        unreachable.SetActive(!request.Result.Success);
    }

    /// <summary>
    /// Fetches both texts again, as at start. The failure lines and their controls hide until the answers come, and
    /// a press while a fetch is still on its way does nothing, so requests never pile up.
    /// </summary>
    public void ServerTexts_TryAgain()
    {
        if (textsLoading > 0)
        {
            return;
        }
        rulesUnreachable.Hide();
        wdInfoUnreachable.Hide();
        engine.Scheduler.Start(GetRules());
        engine.Scheduler.Start(GetWdInfo());
    }

    /// <summary>Records the acceptance without a save (the next explicit save makes it durable) and hides the box.</summary>
    public void IAcceptRules()
    {
        Prefs.SetInt(SavedKeys.IsRules, 1);
        RulesBox.Hide();
    }
}
