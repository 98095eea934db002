using Quorvex.Scenes;
using Quorvex.Desktop.View;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// Puts every object of the scene where the screen's <see cref="Arrangement"/> says: chosen in the layout
/// step from the window's shape, and chosen again on a resize with the same objects, so focus, caret, scroll and an
/// open dialog stay as they were.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>What the shop says above the bottom bar while every board cell holds a miner.</summary>
    public const string BoardFullNote = "The board is full: every cell holds a miner.";

    private Area panelArea = Area.Shop;

    /// <summary>Where everything stands now; portrait until the first layout says otherwise.</summary>
    public Arrangement Arrangement { get; private set; } = Arrangement.Portrait;

    /// <summary>
    /// The area the panel shows: in portrait the area shown; in landscape, where the board is always in view beside
    /// the panel, the last area other than Mine (the shop at first).
    /// </summary>
    public Area PanelArea => Arrangement.IsLandscape && Area == Area.Mine ? panelArea : Area;

    /// <summary>Every control's, text's and text-bound part's place, in reading order.</summary>
    public ScenePlaces Places { get; }

    /// <summary>Moves every control, field, scroll area and layer to <paramref name="arrangement"/>'s places.</summary>
    private void Arrange(Arrangement arrangement)
    {
        Arrangement = arrangement;
        Places.Table.PlaceControls(arrangement);
        Nav[(int)Area.Mine].Visible = arrangement.ShowsMineControl;
        ShowPanels();
    }

    /// <summary>
    /// Shows the board and the panel of the area shown, hiding the rest. In landscape the panel beside the board belongs
    /// to the still picture the renderer keeps, as the board does, so its changes redraw that picture.
    /// </summary>
    private void ShowPanels()
    {
        var landscape = Arrangement.IsLandscape;
        var panel = PanelArea;
        Panel[] panels = [ShopPanel, WithdrawPanel, ProfilePanel];
        // Marked still before a change of visibility and unmarked after, so the still picture hears of both.
        foreach (var p in panels)
        {
            p.Still |= landscape;
        }
        MinePanel.Visible = landscape || Area == Area.Mine;
        ShopPanel.Visible = panel == Area.Shop;
        WithdrawPanel.Visible = panel == Area.Withdraw;
        ProfilePanel.Visible = panel == Area.Profile;
        foreach (var p in panels)
        {
            p.Still = landscape && p.Visible;
        }
    }
}
