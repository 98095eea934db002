using Quorvex.Scenes;

namespace app;

public sealed partial class Scripting
{
    /// <summary>The board's cards stand at this position; the scene's layout puts them into their cells.</summary>
    private static readonly Position BoardPosition = new(-999, -999, -999);

    /// <summary>Shows the saved balance and lays the board out anew: one card for every occupied slot.</summary>
    public void LoadGame()
    {
        score = BalanceTrx();
        Balance1.Text = balanceText1.Format(Prefs.GetWhole(SavedKeys.Balance));
        Balance2.Text = balanceText2.Format(Prefs.GetWhole(SavedKeys.Balance));

        // Every card an earlier layout placed goes, or a reload would leave a duplicate for each occupied slot.
        for (var i = 0; i < card.Length; i++)
        {
            if (card[i] is { } placed)
            {
                engine.Scene.Destroy(placed);
                card[i] = null;
            }
        }

        foreach (var kind in MinerKinds.All)
        {
            for (var slot = 1; slot <= SavedKeys.SlotCount; slot++)
            {
                if (kind.Matches(Prefs.GetFloat(SavedKeys.Slot(slot))))
                {
                    card[slot - 1] = TemplateOf(kind).Instantiate(BoardPosition);
                }
            }
        }
    }
}
