using Quorvex.Scenes;
using Raylib_cs;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;

namespace Quorvex.Desktop.Render;

/// <summary>The miners, drawn in code: a rig per kind in its own colour, with fans that turn faster the higher the kind.</summary>
internal sealed partial class Renderer
{
    private const int Blades = 5;

    private double gameTime;

    private void DrawRig(GameScene scene, int kind, Rect box)
    {
        var colour = Theme.Kind(kind);
        var bar = Arrangement.RigBarBounds(box);
        if (DrawsStill)
        {
            Rounded(box, Theme.CellRadius, Theme.CardRaised);
            Outline(box, Theme.CellRadius, 1, Theme.Fade(colour, 0.35f));
            Rounded(Arrangement.RigStripeBounds(box), Theme.BarRadius, colour);
            var code = Arrangement.RigCodeBounds(box);
            Draw(scene.Texts.KindCodes[kind - 1].Layout, code.X, code.Y, colour);
            Rounded(bar, Theme.BarRadius, Theme.Fade(colour, 0.18f));
        }
        if (DrawsLive)
        {
            // Status lights that blink out of step, each kind at its own pace.
            for (var i = 0; i < Arrangement.RigLights; i++)
            {
                var lit = (now * (1.2 + 0.15 * kind) + i * 0.37 + kind * 0.11) % 1 < 0.55;
                var (x, y) = Arrangement.RigLightAt(box, i);
                Circle(x, y, Theme.RigLightRadius, lit ? colour : Theme.Fade(colour, 0.25f));
            }
        }

        var fans = 1 + (kind - 1) / 3;
        var area = Arrangement.RigFansBounds(box);
        var radius = Math.Min(area.Height / 2 - 2, area.Width / (2 * fans) - 3);
        for (var i = 0; i < fans; i++)
        {
            var x = area.X + area.Width * (2 * i + 1) / (2 * fans);
            DrawFan(x, area.CenterY, radius, kind, colour);
        }
        if (!DrawsLive)
        {
            return;
        }

        // The bar fills over the 2-second mining tick, so the player sees the next payout coming.
        var progress = (float)(gameTime % 2 / 2);
        Rounded(bar with { Width = Math.Max(bar.Height, bar.Width * progress) }, Theme.BarRadius, colour);
    }

    /// <summary>
    /// A fan of <see cref="Blades"/> blades in a ring, turning at a speed set by the kind. Its disc and ring stand
    /// still under the blades; the blades and the hub drawn over them move when the fan turns.
    /// </summary>
    private void DrawFan(float x, float y, float radius, int kind, Color colour, bool turning = true)
    {
        var centre = Px(x, y);
        var outer = Px(radius);
        if (DrawsStill)
        {
            shapes.Circle(centre, outer, Theme.Fade(colour, 0.12f));
            shapes.Ring(centre, outer * 0.86f, outer, Theme.Fade(colour, 0.55f));
        }
        if (turning ? !DrawsLive : !DrawsStill)
        {
            return;
        }
        var turn = turning ? (float)(now * (140 + 70 * kind) % 360) : 0;
        for (var i = 0; i < Blades; i++)
        {
            var start = turn + i * (360f / Blades);
            shapes.Blade(centre, outer * 0.8f, start, 38, colour);
        }
        shapes.Circle(centre, outer * 0.24f, Theme.CardRaised);
        shapes.Circle(centre, outer * 0.12f, colour);
    }

    private void DrawCoin(float x, float y, float radius)
    {
        var centre = Px(x, y);
        var r = Px(radius);
        shapes.Circle(centre, r, Theme.Accent);
        shapes.Ring(centre, r * 0.72f, r * 0.84f, Theme.AccentDeep);
        shapes.Triangle(Px(x, y - radius * 0.45f), Px(x - radius * 0.42f, y + radius * 0.3f), Px(x + radius * 0.42f, y + radius * 0.3f), Theme.OnAccent);
    }
}
