using app;
using Quorvex.Hosting;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Scene;

/// <summary>The game the window shows: the engine, both controllers and the scene bound to them.</summary>
public sealed class DesktopGame
{
    public DesktopGame(Engine engine, IClipboard clipboard)
    {
        Engine = engine;
        Main = new Scripting(engine);
        Shop = new Purchasing(engine);
        Scene = new GameScene(engine, Main, Shop, clipboard);
        engine.Add(Main);
    }

    public Engine Engine { get; }

    public Scripting Main { get; }

    public Purchasing Shop { get; }

    public GameScene Scene { get; }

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
