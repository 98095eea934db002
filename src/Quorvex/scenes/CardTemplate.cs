namespace Quorvex.Scenes;

/// <summary>The template of a miner card; copies of it are placed into its scene, which builds one per kind.</summary>
public sealed class CardTemplate : SceneObject
{
    internal CardTemplate(string name, int kind, Scene scene)
        : base(name)
    {
        Kind = kind;
        Scene = scene;
    }

    /// <summary>The miner kind the card shows, 1 to 7.</summary>
    public int Kind { get; }

    public Scene Scene { get; }

    /// <summary>Copies the template into the scene at a position, with no rotation and no parent, and returns the copy.</summary>
    public Card Instantiate(Position position) => Scene.Place(this, position);
}
