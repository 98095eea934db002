using Quorvex.Hosting;
using Quorvex.Storage;

namespace Quorvex.Tests.Remote;

/// <summary>Starts a test game whose four remote labels hold a text of the scene's, so a test can see whether a fetch touched them.</summary>
public static class RemoteGame
{
    public const string SceneText = "(from the scene)";

    public static TestGame Start(GameSettings settings, TimeProvider? time = null, PreferenceStore? prefs = null)
    {
        var game = new TestGame(prefs, settings, time: time);
        game.Main.Curs1.Text = SceneText;
        game.Main.Curs2.Text = SceneText;
        game.Main.readfirst.Text = SceneText;
        game.Main.WDinfo.Text = SceneText;
        return game.Start();
    }

    /// <summary>Runs frames until the start-up fetches have all ended.</summary>
    public static TestGame UntilFetchesEnd(this TestGame game) =>
        game.FramesUntil(() => game.Engine.Scheduler.RunningRoutines == 0);
}
