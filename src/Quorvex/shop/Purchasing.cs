using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Storage;
using Quorvex.Timing;

namespace app;

/// <summary>The shop's controller. It shares nothing with the main screen but the saved values.</summary>
public sealed partial class Purchasing
{
    public CardTemplate m1miner;
    public CardTemplate m2miner;
    public CardTemplate m3miner;
    public CardTemplate m4miner;
    public CardTemplate m5miner;
    public CardTemplate m6miner;
    public CardTemplate m7miner;
    public Panel orderSuccess = new(nameof(orderSuccess), visible: false);
    public Label oTitle = new(nameof(oTitle));
    public Label oSubtitle = new(nameof(oSubtitle));
    public Label oProduct = new(nameof(oProduct));
    public Label oDescription = new(nameof(oDescription));

    private readonly Engine engine;

    public Purchasing(Engine engine)
    {
        this.engine = engine;
        m1miner = new CardTemplate(nameof(m1miner), 1, engine.Scene);
        m2miner = new CardTemplate(nameof(m2miner), 2, engine.Scene);
        m3miner = new CardTemplate(nameof(m3miner), 3, engine.Scene);
        m4miner = new CardTemplate(nameof(m4miner), 4, engine.Scene);
        m5miner = new CardTemplate(nameof(m5miner), 5, engine.Scene);
        m6miner = new CardTemplate(nameof(m6miner), 6, engine.Scene);
        m7miner = new CardTemplate(nameof(m7miner), 7, engine.Scene);
    }

    private PreferenceStore Prefs => engine.Prefs;
}
