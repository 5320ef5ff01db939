/*
 * Paints the overlays that `OverlayRegistry.Current` reports as showing, in list order, so a later
 * one covers an earlier one. `Draw` reads the play area's pixel size once per call and hands it to
 * the helpers, which turn each fractional rectangle into pixels through `ToPixels`. The module
 * keeps no state of its own, so a resized window takes effect at the next draw.
 */
using System.Numerics;
using Engine.Platform;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the overlays of the platform stand-ins (advertisements, store dialogs) over the play area. Layout is in
/// screen fractions, origin bottom left, so it is flipped here. The presses themselves come through the engine's pointers (<c>UiSystem</c> hands a press over an overlay to
/// <see cref="OverlayRegistry.Click"/>).
/// </summary>
internal sealed class OverlayModule : IWindowModule
{
    /// <summary>
    /// `RaylibWindow` sorts modules by ascending order, so within the same drawing pass this one
    /// paints over those with lower values.
    /// </summary>
    public int Order => 1000;

    public void Initialize(EngineHost host)
    {
    }

    public void BeforeFrame()
    {
    }

    public void Draw()
    {
        var showing = OverlayRegistry.Current.Showing;
        if (showing.Count == 0)
        {
            return;
        }

        int w = PlayArea.Area.Width;
        int h = PlayArea.Area.Height;
        for (int i = 0; i < showing.Count; i++)
        {
            var o = showing[i];
            if (o.BlocksInput)
            {
                // Dim the game under a modal overlay.
                Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(0, 0, 0, 120));
            }

            Fill(o.Area, o.Background, w, h);
            foreach (var e in o.Elements)
            {
                if (!e.Visible)
                {
                    continue;
                }

                switch (e.Kind)
                {
                    case OverlayElementKind.Panel:
                        Fill(e.Rect, e.Color, w, h);
                        break;
                    case OverlayElementKind.Button:
                        Fill(e.Rect, e.Color, w, h);
                        Raylib.DrawRectangleLinesEx(ToPixels(e.Rect, w, h), 2f, new Raylib_cs.Color(0, 0, 0, 160));
                        Text(e, w, h);
                        break;
                    case OverlayElementKind.ProgressBar:
                        Fill(e.Rect, new Engine.Color(0.2f, 0.2f, 0.2f), w, h);
                        // Painted over the full-width track from the same left edge: a width of
                        // 0.5 with `Fill` 0.25 gives 0.125. The clamp keeps the bar inside its
                        // track.
                        Fill(e.Rect with { Width = e.Rect.Width * Math.Clamp(e.Fill, 0f, 1f) }, e.Color, w, h);
                        break;
                }

                if (e.Kind == OverlayElementKind.Label)
                {
                    Text(e, w, h);
                }
            }
        }
    }

    public void Shutdown()
    {
    }

    /// <summary>
    /// With h = 960, Y = 0.1 and Height = 0.2, the top edge lands at 0.7 * 960 = 672 and the bottom
    /// at 864, 96 pixels above the lower edge.
    /// </summary>
    private static Rectangle ToPixels(OverlayRect r, int w, int h)
        => new(r.X * w, (1f - r.Y - r.Height) * h, r.Width * w, r.Height * h);

    private static void Fill(OverlayRect r, Engine.Color c, int w, int h)
    {
        // A fully transparent button skips only its fill; its outline and text are still drawn.
        if (c.A <= 0f)
        {
            return;
        }

        Raylib.DrawRectangleRec(ToPixels(r, w, h), ToRaylib(c));
    }

    private static void Text(OverlayElement e, int w, int h)
    {
        if (string.IsNullOrEmpty(e.Text))
        {
            return;
        }

        int size = Math.Max(8, (int)(e.TextSize * h));
        // `GetFont` caches by size and rasterises at 256 at most, so larger text is scaled up from
        // that.
        var font = RaylibResources.GetFont(null, size);
        var rect = ToPixels(e.Rect, w, h);
        var lines = e.Text.Split('\n');
        float lineHeight = size * 1.15f;
        // Centres the whole block of lines; one taller than the rectangle overflows equally above
        // and below.
        float y = rect.Y + (rect.Height - lineHeight * lines.Length) / 2f;
        foreach (var line in lines)
        {
            var measure = Raylib.MeasureTextEx(font, line, size, 1f);
            Raylib.DrawTextEx(font, line, new Vector2(rect.X + (rect.Width - measure.X) / 2f, y), size, 1f, ToRaylib(e.TextColor));
            y += lineHeight;
        }
    }

    private static Raylib_cs.Color ToRaylib(Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
