/*
 * Draws the focus ring straight to the window, after the screen and dialogs and with the pass back
 * at Whole, so the ring never enters the kept picture.
 */
using Quorvex.Scenes;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Render;

/// <summary>The keyboard's focus ring, drawn over everything of its layer once the keyboard moved it.</summary>
internal sealed partial class Renderer
{
    private void DrawFocusRing(GameScene scene)
    {
        if (!scene.FocusRingShown || scene.KeyFocus is not { } focused || !FocusOrder.CanFocus(focused))
        {
            return;
        }
        var (box, radius) = focused switch
        {
            Button button => (button.Bounds, Theme.ButtonRadius),
            TextField field => (field.Bounds, Theme.FieldRadius),
            _ => (default(Rect), 0f),
        };
        // Any other kind of control got the empty default box above and so has no ring.
        if (box.Width <= 0)
        {
            return;
        }
        var gap = Theme.FocusRingGap;
        var outer = gap + Theme.FocusRingWidth;
        // Negative insets grow the box, and the radius grows by the same amount to keep the
        // corners concentric.
        Outline(box.Inset(-gap, -gap), radius + gap, gap, Theme.Background);
        Outline(box.Inset(-outer, -outer), radius + outer, Theme.FocusRingWidth, Theme.FocusRing);
    }
}
