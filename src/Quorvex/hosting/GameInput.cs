namespace Quorvex.Hosting;

/// <summary>What the player did this frame that the game logic reads; the host fills it before each frame.</summary>
public sealed class GameInput
{
    /// <summary>Whether the back key (Escape on the desktop) went down in this frame.</summary>
    public bool BackPressed { get; set; }

    internal void EndFrame() => BackPressed = false;
}
