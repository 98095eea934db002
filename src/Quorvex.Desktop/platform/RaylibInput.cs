using System.Text;
using Raylib_cs;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Loop;
using Quorvex.Desktop.Render;

namespace Quorvex.Desktop.Platform;

/// <summary>
/// Reads the window's mouse and keyboard. The loop polls the devices more often than it draws, and each poll forgets
/// the previous one's presses and characters, so every poll is collected here and a frame reads all that arrived
/// since the frame before.
/// </summary>
internal sealed class RaylibInput : IFrameDevices
{
    private const int Capacity = 64;

    private static readonly (KeyboardKey Key, UiKey As)[] Keys =
    [
        (KeyboardKey.Escape, UiKey.Escape),
        (KeyboardKey.Enter, UiKey.Enter),
        (KeyboardKey.KpEnter, UiKey.Enter),
        (KeyboardKey.Tab, UiKey.Tab),
        (KeyboardKey.Backspace, UiKey.Backspace),
        (KeyboardKey.Delete, UiKey.Delete),
        (KeyboardKey.Left, UiKey.Left),
        (KeyboardKey.Right, UiKey.Right),
        (KeyboardKey.Home, UiKey.Home),
        (KeyboardKey.End, UiKey.End),
        (KeyboardKey.Up, UiKey.Up),
        (KeyboardKey.Down, UiKey.Down),
        (KeyboardKey.Space, UiKey.Space),
        (KeyboardKey.A, UiKey.A),
        (KeyboardKey.C, UiKey.C),
        (KeyboardKey.X, UiKey.X),
        (KeyboardKey.V, UiKey.V),
    ];

    /// <summary>Keys that repeat while held; Escape, Enter and the chords fire once per press.</summary>
    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Tab, KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down];

    private readonly KeyPress[] keys = new KeyPress[Capacity];
    private readonly Rune[] typed = new Rune[Capacity];
    private int keyCount;
    private int typedCount;
    private bool moved;
    private bool pressed;
    private bool released;
    private float wheel;
    private bool placed;
    private bool exposed = true;
    private bool wasFocused;
    private bool wasMinimised;
    private bool fullScreenAsked;

    /// <summary>The framebuffer's pixels, which the screen is laid out and drawn in at any scale of the desktop.</summary>
    public (int Width, int Height) Size => Framebuffer.Size;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool Exposed { get; private set; }

    public void Poll()
    {
        Raylib.PollInputEvents();
        Collect();
    }

    public void ShowPointer(Hover hover) => Raylib.SetMouseCursor(hover switch
    {
        Hover.Control => MouseCursor.PointingHand,
        Hover.Field => MouseCursor.IBeam,
        _ => MouseCursor.Default,
    });

    /// <summary>Whether anything from the player, or a lost picture, has been collected since the last frame read it.</summary>
    public bool Pending => moved || pressed || released || wheel != 0 || keyCount > 0 || typedCount > 0 || exposed || fullScreenAsked;

    /// <summary>Whether F11 or Alt+Enter was pressed since the last call; the window's own business, never the game's.</summary>
    public bool TakeFullScreenAsk()
    {
        var asked = fullScreenAsked;
        fullScreenAsked = false;
        return asked;
    }

    /// <summary>Takes what the last poll brought; call after every poll.</summary>
    public void Collect()
    {
        var focused = Raylib.IsWindowFocused();
        var minimised = Raylib.IsWindowMinimized();
        exposed |= Raylib.IsWindowResized() || (focused && !wasFocused) || (!minimised && wasMinimised);
        (wasFocused, wasMinimised) = (focused, minimised);

        var delta = Raylib.GetMouseDelta();
        moved |= delta.X != 0 || delta.Y != 0;
        pressed |= Raylib.IsMouseButtonPressed(MouseButton.Left);
        released |= Raylib.IsMouseButtonReleased(MouseButton.Left);
        wheel += Raylib.GetMouseWheelMove();

        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // The pressed-key queue keeps a press even when its release came in the same poll.
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            // Alt+Enter is the window's, so it never also presses the dialog's main button.
            if ((KeyboardKey)key is KeyboardKey.F11 || (alt && (KeyboardKey)key is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                fullScreenAsked = true;
                continue;
            }
            Add((KeyboardKey)key, shift, ctrl);
        }
        foreach (var repeating in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(repeating))
            {
                Add(repeating, shift, ctrl);
            }
        }
        // Drained on every poll, focused field or not, so nothing typed earlier spills into a field focused later.
        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            if (Rune.IsValid(codepoint) && typedCount < Capacity)
            {
                typed[typedCount++] = new Rune(codepoint);
            }
        }
    }

    /// <summary>Hands everything collected to the frame and starts collecting afresh.</summary>
    public void Read(InputFrame frame, Viewport viewport)
    {
        if (!placed || moved)
        {
            // raylib's high-DPI mode scales the pointer to its own units; the game maps window coordinates to pixels itself.
            Raylib.SetMouseScale(1, 1);
            var mouse = Raylib.GetMousePosition() * Framebuffer.PixelsPerCoordinate;
            frame.MouseX = viewport.ToLogicalX(mouse.X);
            frame.MouseY = viewport.ToLogicalY(mouse.Y);
            frame.MouseMoved = placed;
            placed = true;
        }
        frame.MousePressed |= pressed;
        frame.MouseReleased |= released;
        frame.Wheel += wheel;
        for (var i = 0; i < keyCount; i++)
        {
            frame.Press(keys[i]);
        }
        for (var i = 0; i < typedCount; i++)
        {
            frame.Type(typed[i]);
        }
        keyCount = 0;
        typedCount = 0;
        Exposed = exposed;
        exposed = false;
        moved = pressed = released = false;
        wheel = 0;
    }

    private void Add(KeyboardKey key, bool shift, bool ctrl)
    {
        foreach (var (k, uiKey) in Keys)
        {
            if (k == key && keyCount < Capacity)
            {
                // Letters count only as Ctrl chords; typed letters arrive as characters.
                if (!ctrl && uiKey is UiKey.A or UiKey.C or UiKey.X or UiKey.V)
                {
                    return;
                }
                keys[keyCount++] = new KeyPress(uiKey, shift, ctrl);
                return;
            }
        }
    }
}
