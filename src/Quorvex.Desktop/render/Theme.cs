using Raylib_cs;

namespace Quorvex.Desktop.Render;

/// <summary>The one dark theme: a deep navy ground, raised cards, one cyan accent, and a colour per miner kind.</summary>
internal static class Theme
{
    /// <summary>
    /// Also the shade that pressed buttons are mixed towards, so changing it alters them too.
    /// </summary>
    public static readonly Color Background = new(11, 15, 25, 255);
    public static readonly Color Bars = new(17, 22, 35, 255);
    public static readonly Color Card = new(24, 31, 48, 255);
    public static readonly Color CardRaised = new(32, 41, 62, 255);
    public static readonly Color Line = new(48, 59, 86, 255);
    public static readonly Color Text = new(236, 240, 248, 255);
    public static readonly Color Muted = new(140, 152, 178, 255);
    public static readonly Color Faint = new(92, 104, 130, 255);
    public static readonly Color Accent = new(34, 211, 238, 255);
    public static readonly Color AccentDeep = new(8, 145, 178, 255);
    public static readonly Color OnAccent = new(6, 24, 33, 255);
    public static readonly Color Danger = new(248, 113, 113, 255);
    public static readonly Color Scrim = new(3, 6, 12, 190);
    public static readonly Color Disabled = new(60, 68, 88, 255);

    // Corner radii, in logical units.
    public const float BalanceRadius = 22;
    public const float CardRadius = 20;
    public const float DialogRadius = 26;
    public const float OfferRadius = 16;
    public const float RailRadius = 16;
    public const float ToastRadius = 16;
    public const float CellRadius = 14;
    public const float ButtonRadius = 14;
    public const float BackdropRadius = 14;
    public const float FieldRadius = 12;
    public const float NoticeRadius = 10;
    public const float SelectionRadius = 4;

    /// <summary>The radius of thin bars: marks, stripes, scroll tracks, progress.</summary>
    public const float BarRadius = 2;

    // Sizes of drawn parts that no place holds.
    public const float BalanceCoinRadius = 24;
    public const float OfferFanRadius = 16;
    public const float OfferCoinRadius = 14;
    public const float BadgeInnerRadius = 21;
    public const float RigLightRadius = 2.6f;
    public const float Hairline = 1;
    public const float CaretHeight = 26;
    public const float FieldClipSlack = 2;
    public const float ScrollTrackWidth = 4;
    public const float ScrollThumbLeast = 28;

    /// <summary>How far around a control the live pass clears the kept picture before drawing it touched (its outline and press).</summary>
    public const float TouchedClearance = 2;

    /// <summary>The keyboard's ring: a light line outside the control, clear of it by a gap of the ground's colour.</summary>
    public static readonly Color FocusRing = new(236, 240, 248, 255);
    public const float FocusRingGap = 2;
    public const float FocusRingWidth = 2.5f;

    // How far things move or drop: a pressed control, a sliding notice, the shadows under dialogs and notices.
    public const float PressDepth = 1;
    public const float ToastSlide = 16;
    public const float DialogShadowDrop = 6;
    public const float ToastShadowDrop = 4;

    /// <summary>
    /// Order matters: kind 1 takes the first entry, and kinds out of range take the nearest end.
    /// </summary>
    private static readonly Color[] Kinds =
    [
        new(96, 165, 250, 255),
        new(163, 230, 53, 255),
        new(251, 191, 36, 255),
        new(251, 146, 60, 255),
        new(167, 139, 250, 255),
        new(244, 114, 182, 255),
        new(248, 113, 113, 255),
    ];

    /// <summary>The colour of miner kind 1 to 7.</summary>
    public static Color Kind(int kind) => Kinds[Math.Clamp(kind, 1, Kinds.Length) - 1];

    /// <summary>
    /// Scales the alpha the colour already has: Danger at 0.16 gets 40 (255 * 0.16 = 40.8,
    /// truncated).
    /// </summary>
    public static Color Fade(Color color, float alpha) => new(color.R, color.G, color.B, (byte)Math.Clamp(color.A * alpha, 0, 255));

    public static Color Mix(Color from, Color to, float t)
    {
        // Keeps each channel between its two ends, so the byte casts cannot overflow.
        t = Math.Clamp(t, 0, 1);
        return new Color(
            (byte)(from.R + (to.R - from.R) * t),
            (byte)(from.G + (to.G - from.G) * t),
            (byte)(from.B + (to.B - from.B) * t),
            (byte)(from.A + (to.A - from.A) * t));
    }
}
