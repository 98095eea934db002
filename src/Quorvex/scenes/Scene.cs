namespace Quorvex.Scenes;

/// <summary>
/// Owns the cards placed at run time. Every placed card takes the first free board cell in placement
/// order; destroying a card frees its cell for the next placement.
/// </summary>
public sealed class Scene
{
    /// <summary>The board's cells; the save file keeps one card slot per cell, so the two cannot disagree on its size.</summary>
    public const int Cells = 20;

    private readonly List<Card> cards = [];
    private readonly Card?[] cells = new Card?[Cells];
    private readonly List<CardTemplate> templates = [];
    private long serial;

    /// <summary>The miner card templates made so far, kind 1 upward; every card placed by any controller is a copy of one.</summary>
    public IReadOnlyList<CardTemplate> Templates => templates;

    /// <summary>Every live placed card, in placement order.</summary>
    public IReadOnlyList<Card> Cards => cards;

    /// <summary>The card in each board cell, or null for a free cell.</summary>
    public ReadOnlySpan<Card?> CellCards => cells;

    /// <summary>Rises whenever a card is placed or destroyed.</summary>
    public int Version { get; private set; }

    /// <summary>The placed cards as a part of a scene tree, so placing or destroying one marks the picture changed.</summary>
    public Panel Board { get; } = new(nameof(Board));

    /// <summary>The template of the cards of miner kind <paramref name="number"/>.</summary>
    /// <remarks>Made the first time a kind is asked for (with every kind below it), and the same one ever after; the scene knows no game's kinds.</remarks>
    public CardTemplate TemplateOf(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        while (templates.Count < number)
        {
            var kind = templates.Count + 1;
            templates.Add(new CardTemplate($"m{kind}miner", kind, this));
        }
        return templates[number - 1];
    }

    internal Card Place(CardTemplate template, Position position)
    {
        var cell = Array.IndexOf(cells, null);
        var card = new Card(template, position, cell, ++serial);
        if (cell >= 0)
        {
            cells[cell] = card;
        }
        cards.Add(card);
        Version++;
        Board.Add(card);
        return card;
    }

    /// <summary>Removes a placed card from the scene; a card already destroyed is left alone.</summary>
    public void Destroy(Card card)
    {
        if (card.Destroyed)
        {
            return;
        }
        card.Destroyed = true;
        cards.Remove(card);
        if (card.Cell >= 0 && ReferenceEquals(cells[card.Cell], card))
        {
            cells[card.Cell] = null;
        }
        Version++;
        Board.Remove(card);
    }
}
