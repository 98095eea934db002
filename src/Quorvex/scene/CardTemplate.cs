using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Storage;
using Quorvex.Timing;

namespace Quorvex.Scenes;

/// <summary>The template of a miner card; copies of it are placed into its scene.</summary>
public sealed class CardTemplate(string name, int kind, Scene scene) : SceneObject(name)
{
    /// <summary>The miner kind the card shows, 1 to 7.</summary>
    public int Kind { get; } = kind;

    public Scene Scene { get; } = scene;

    /// <summary>Copies the template into the scene at a position, with no rotation and no parent, and returns the copy.</summary>
    public Card Instantiate(Position position) => Scene.Place(this, position);
}
