namespace Quorvex.Desktop.Scene;

/// <summary>The areas of the one screen that the bottom bar switches between; the game logic knows nothing of them.</summary>
public enum Area
{
    Mine,
    Shop,
    Withdraw,
    Profile,
}
