using System.Text;
using Raylib_cs;

namespace Quorvex.Desktop;

/// <summary>Reads the window's mouse and keyboard into an <see cref="InputFrame"/>.</summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey Key, UiKey As, bool Repeats)[] Keys =
    [
        (KeyboardKey.Escape, UiKey.Escape, false),
        (KeyboardKey.Enter, UiKey.Enter, false),
        (KeyboardKey.KpEnter, UiKey.Enter, false),
        (KeyboardKey.Tab, UiKey.Tab, true),
        (KeyboardKey.Backspace, UiKey.Backspace, true),
        (KeyboardKey.Delete, UiKey.Delete, true),
        (KeyboardKey.Left, UiKey.Left, true),
        (KeyboardKey.Right, UiKey.Right, true),
        (KeyboardKey.Home, UiKey.Home, false),
        (KeyboardKey.End, UiKey.End, false),
    ];

    private static readonly (KeyboardKey Key, UiKey As)[] Chords =
    [
        (KeyboardKey.A, UiKey.A),
        (KeyboardKey.C, UiKey.C),
        (KeyboardKey.X, UiKey.X),
        (KeyboardKey.V, UiKey.V),
    ];

    private bool placed;

    /// <summary>
    /// Whether the last poll brought anything from the player. The loop polls while it waits and starts the next
    /// frame at once when this holds, so the frame still sees the presses and releases of that poll.
    /// </summary>
    public static bool Pending()
    {
        var delta = Raylib.GetMouseDelta();
        if (delta.X != 0 || delta.Y != 0 || Raylib.GetMouseWheelMove() != 0 || Raylib.IsWindowResized())
        {
            return true;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            return true;
        }
        // Taking a key off the pressed-key queue is harmless: keys are read from their states, characters from their own queue.
        if (Raylib.GetKeyPressed() != 0)
        {
            return true;
        }
        foreach (var (key, _, repeats) in Keys)
        {
            if (repeats && Raylib.IsKeyPressedRepeat(key))
            {
                return true;
            }
        }
        return false;
    }

    public void Read(InputFrame frame, Viewport viewport)
    {
        var mouse = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        if (!placed || delta.X != 0 || delta.Y != 0)
        {
            frame.MouseX = viewport.ToLogicalX(mouse.X);
            frame.MouseY = viewport.ToLogicalY(mouse.Y);
            frame.MouseMoved = placed;
            placed = true;
        }
        frame.MousePressed |= Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.MouseReleased |= Raylib.IsMouseButtonReleased(MouseButton.Left);
        frame.Wheel += Raylib.GetMouseWheelMove();

        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        foreach (var (key, uiKey, repeats) in Keys)
        {
            if (Raylib.IsKeyPressed(key) || (repeats && Raylib.IsKeyPressedRepeat(key)))
            {
                frame.Press(new KeyPress(uiKey, shift, ctrl));
            }
        }
        if (ctrl)
        {
            foreach (var (key, uiKey) in Chords)
            {
                if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key))
                {
                    frame.Press(new KeyPress(uiKey, shift, ctrl));
                }
            }
        }

        // Drained every frame, focused field or not, so nothing typed earlier spills into a field focused later.
        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            if (Rune.IsValid(codepoint))
            {
                frame.Type(new Rune(codepoint));
            }
        }
    }
}
