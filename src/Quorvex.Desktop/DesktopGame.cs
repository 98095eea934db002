using app;
using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Storage;
using Quorvex.Timing;

namespace Quorvex.Desktop;

/// <summary>The game the window shows: the engine, both controllers and the scene bound to them.</summary>
public sealed class DesktopGame
{
    public DesktopGame(Engine engine, IClipboard clipboard)
    {
        Engine = engine;
        Main = new Scripting(engine);
        Shop = new Purchasing(engine);
        // One set of card templates for both controllers, so a card placed by either is the same kind of object.
        var templates = MinerKinds.All.Select(k => new CardTemplate($"m{k.Number}miner", k.Number, engine.Scene)).ToArray();
        (Main.m1miner, Main.m2miner, Main.m3miner, Main.m4miner, Main.m5miner, Main.m6miner, Main.m7miner) =
            (templates[0], templates[1], templates[2], templates[3], templates[4], templates[5], templates[6]);
        (Shop.m1miner, Shop.m2miner, Shop.m3miner, Shop.m4miner, Shop.m5miner, Shop.m6miner, Shop.m7miner) =
            (templates[0], templates[1], templates[2], templates[3], templates[4], templates[5], templates[6]);
        Scene = new GameScene(engine, Main, Shop, clipboard);
        engine.Add(Main);
    }

    public Engine Engine { get; }

    public Scripting Main { get; }

    public Purchasing Shop { get; }

    public GameScene Scene { get; }

    /// <summary>The miner card templates both controllers place cards from, kind 1 to 7.</summary>
    public IReadOnlyList<CardTemplate> Templates => [Main.m1miner, Main.m2miner, Main.m3miner, Main.m4miner, Main.m5miner, Main.m6miner, Main.m7miner];

    /// <summary>
    /// One frame: the player's input first (controls run their operations between frames), then the engine's frame
    /// of timers, refresh and routines. Returns whether the player did anything.
    /// </summary>
    public bool Step(InputFrame input, double delta)
    {
        Engine.Start();
        var acted = Scene.Apply(input);
        Engine.Frame(delta);
        Scene.Sync();
        return acted;
    }
}
