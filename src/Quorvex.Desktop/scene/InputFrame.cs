using System.Text;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// What the player did in one frame, in the scene's logical units. The window fills it from the real devices and the
/// tests from their script; the scene reads only this, so both take the same path. It is reused frame after frame.
/// </summary>
public sealed class InputFrame
{
    private const int Capacity = 64;

    private readonly Rune[] typed = new Rune[Capacity];
    private readonly KeyPress[] keys = new KeyPress[Capacity];

    public float MouseX { get; set; } = -1;

    public float MouseY { get; set; } = -1;

    public bool MouseMoved { get; set; }

    public bool MousePressed { get; set; }

    public bool MouseReleased { get; set; }

    /// <summary>Wheel movement in notches; positive rolls the content down towards its start.</summary>
    public float Wheel { get; set; }

    public int TypedCount { get; private set; }

    public int KeyCount { get; private set; }

    public ReadOnlySpan<Rune> Typed => typed.AsSpan(0, TypedCount);

    public ReadOnlySpan<KeyPress> Keys => keys.AsSpan(0, KeyCount);

    /// <summary>Whether anything at all came from the player this frame.</summary>
    public bool Any => MouseMoved || MousePressed || MouseReleased || Wheel != 0 || TypedCount > 0 || KeyCount > 0;

    public void Type(Rune rune)
    {
        if (TypedCount < Capacity)
        {
            typed[TypedCount++] = rune;
        }
    }

    public void Press(KeyPress key)
    {
        if (KeyCount < Capacity)
        {
            keys[KeyCount++] = key;
        }
    }

    /// <summary>Starts a new frame; the pointer stays where it was.</summary>
    public void Clear()
    {
        MouseMoved = false;
        MousePressed = false;
        MouseReleased = false;
        Wheel = 0;
        TypedCount = 0;
        KeyCount = 0;
    }
}
