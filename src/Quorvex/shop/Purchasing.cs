using Quorvex.Hosting;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace app;

/// <summary>The shop's controller. It shares nothing with the main screen but the saved values and the scene it places cards in.</summary>
public sealed partial class Purchasing
{
    public Panel orderSuccess = new(nameof(orderSuccess), visible: false);
    public Label oTitle = new(nameof(oTitle));
    public Label oSubtitle = new(nameof(oSubtitle));
    public Label oProduct = new(nameof(oProduct));
    public Label oDescription = new(nameof(oDescription));

    private readonly Engine engine;

    public Purchasing(Engine engine) => this.engine = engine;

    private PreferenceStore Prefs => engine.Prefs;
}
