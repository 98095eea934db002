namespace Quorvex.Scenes;

/// <summary>A miner card placed in the scene: a copy of a template with its own position and board cell.</summary>
public sealed class Card : SceneObject
{
    internal Card(CardTemplate template, Position position, int cell, long serial)
        : base(template.Name)
    {
        Template = template;
        Position = position;
        Cell = cell;
        Serial = serial;
    }

    public CardTemplate Template { get; }

    public int Kind => Template.Kind;

    public Position Position { get; }

    /// <summary>The board cell the card stands in, 0 to 19, or -1 when every cell was taken when it was placed.</summary>
    public int Cell { get; internal set; }

    /// <summary>Rises with every placement; tells cards apart in placement order.</summary>
    public long Serial { get; }

    public bool Destroyed { get; internal set; }
}
