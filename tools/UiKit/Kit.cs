/*
 * Draws the UI sprites in code and returns them as a list of named bitmaps. Build runs down the
 * sprites in order; its local Add makes a bitmap, hands it to a drawing method and stores the
 * result with its nine-slice border. The drawing methods make Shapes, functions of x and y that
 * are negative inside, and fill them back to front: shadow, outline, body, then rims and
 * highlights. Simple icons come as one Shape passed to Sticker, while icons with inner detail draw
 * on the bitmap themselves. Positions are in pixels with y growing downwards.
 */
using static UiKit.Sdf;
using static UiKit.Style;

namespace UiKit;

/// <summary>One picture of the kit; <see cref="Border"/> is its nine-slice border (left, bottom, right, top) in pixels.</summary>
public sealed record KitSprite(string Name, Bitmap Image, int[]? Border);

/// <summary>Draws the UI art kit: panels, buttons, tiles, toggles, bars, counters, icons and element badges.</summary>
public static partial class Kit
{
    /// <summary>
    /// Icons are drawn at fixed pixel offsets from the centre C = 64. Another size would move the
    /// centre but not scale the drawings.
    /// </summary>
    public const int IconSize = 128;
    private const float C = IconSize / 2f;

    public static IReadOnlyList<KitSprite> Build()
    {
        var list = new List<KitSprite>();
        // Draws at once, so the list order is the order of the calls. A null border marks a sprite
        // that is not cut into nine slices.
        void Add(string name, int w, int h, int[]? border, Action<Bitmap> draw)
        {
            var b = new Bitmap(w, h);
            draw(b);
            list.Add(new KitSprite(name, b, border));
        }

        // Screens and panels.
        Add("background", 270, 480, null, Background);
        // The box starts 12 px in and has 56 px corners, so the curve ends at 68, inside the 88 px
        // border; only the middle 80 px stretches.
        Add("panel", 256, 256, [88, 88, 88, 88], b => Panel(b, Palette.PanelTop, Palette.PanelBottom, Palette.PanelRim));
        Add("panel-light", 256, 256, [88, 88, 88, 88], b => Panel(b, Palette.LightPanelTop, Palette.LightPanelBottom, Palette.White));
        Add("well", 128, 128, [44, 44, 44, 44], Well);
        // The tails run 110 px in from each side, so borders of 120 keep them whole and only the
        // band stretches.
        Add("ribbon", 512, 160, [120, 40, 120, 40], Ribbon);

        // Buttons.
        foreach (var (name, colours) in new[]
        {
            ("primary", Palette.Primary), ("play", Palette.Play), ("secondary", Palette.Secondary),
            ("gold", Palette.Gold), ("danger", Palette.Danger), ("disabled", Palette.Disabled),
        })
        {
            Add($"button-{name}", 192, 192, [64, 76, 64, 64], b => Button(b, colours, 44f));
            Add($"button-round-{name}", 160, 160, null, b => RoundButton(b, colours));
        }

        // Tiles, toggles, bars, counters and small pieces.
        Add("tile", 160, 160, [56, 60, 56, 56], b => Tile(b, Palette.TileTop, Palette.TileBottom, Palette.Outline));
        // An edge colour other than Outline makes Tile add its two selection rings.
        Add("tile-selected", 160, 160, [56, 60, 56, 56], b => Tile(b, Rgba.Hex("#7C6BE0"), Palette.TileBottom, Palette.Accent));
        Add("tile-locked", 160, 160, [56, 60, 56, 56], b => Tile(b, Rgba.Hex("#3E3478"), Rgba.Hex("#2E2660"), Palette.Outline));
        Add("toggle-on", 176, 96, null, b => Toggle(b, on: true));
        Add("toggle-off", 176, 96, null, b => Toggle(b, on: false));
        Add("bar-frame", 128, 64, [32, 28, 32, 28], BarFrame);
        Add("bar-fill", 128, 44, [22, 20, 22, 20], BarFill);
        Add("pill", 160, 88, [44, 40, 44, 40], Pill);
        Add("badge", 64, 64, null, Badge);
        Add("glow", 256, 256, null, Glow);
        Add("rays", 512, 512, null, Rays);
        Add("sparkle", 64, 64, null, Sparkle);
        Add("star", IconSize, IconSize, null, b => Sticker(b, Star(C, C + 3f, 5, 52f, 24f).Grow(-4f).Grow(4f), Palette.Coin.Light, Palette.Coin.Dark));

        // Icons.
        Add("icon-coin", IconSize, IconSize, null, Coin);
        Add("icon-skipit", IconSize, IconSize, null, Skipit);
        Add("icon-key", IconSize, IconSize, null, Key);
        Add("icon-hand", IconSize, IconSize, null, b => Sticker(b, HandShape(), Palette.Hand.Light, Palette.Hand.Dark));
        Add("icon-finger", IconSize, IconSize, null, b => Sticker(b, FingerShape(), Palette.Hand.Light, Palette.Hand.Dark));
        Add("icon-pet", IconSize, IconSize, null, b => Sticker(b, PawShape(), Palette.Pet.Light, Palette.Pet.Dark));
        Add("icon-lock", IconSize, IconSize, null, Lock);
        Add("icon-play", IconSize, IconSize, null, b => Sticker(b, PlayShape(), Palette.Glyph.Light, Palette.Glyph.Dark));
        Add("icon-settings", IconSize, IconSize, null, b => Sticker(b, GearShape(), Palette.Glyph.Light, Palette.Glyph.Dark));
        Add("icon-shop", IconSize, IconSize, null, Shop);
        Add("icon-video", IconSize, IconSize, null, b => Sticker(b, CameraShape(), Palette.Glyph.Light, Palette.Glyph.Dark));
        Add("icon-close", IconSize, IconSize, null, Close);
        Add("icon-sound", IconSize, IconSize, null, b => Sticker(b, SpeakerShape(), Palette.Glyph.Light, Palette.Glyph.Dark));
        Add("icon-vibration", IconSize, IconSize, null, b => Sticker(b, VibrationShape(), Palette.Glyph.Light, Palette.Glyph.Dark));
        Add("icon-crown", IconSize, IconSize, null, Crown);
        Add("icon-plus", 64, 64, null, Plus);
        // A new name in this table also needs a case in ElementGlyph, which throws for a name it
        // does not know and so stops the whole build.
        foreach (var (name, light, dark) in Palette.Elements)
        {
            Add($"element-{name}", IconSize, IconSize, null, b => Element(b, name, light, dark));
        }

        foreach (var (name, light, dark) in Locations)
        {
            Add($"location-{name}", IconSize, IconSize, null, b => Location(b, name, light, dark));
        }

        // Takes the local function itself, so its sprites join the same list, after the others.
        AddSplash(Add);
        return list;
    }

    // ---- screens and panels ---------------------------------------------------------------------------------

    private static void Background(Bitmap b)
    {
        // The constant -1 counts as inside everywhere, so the gradient covers the whole bitmap and
        // the faint glows below are laid over it.
        b.Fill((_, _) => -1f, Vertical(Palette.BackgroundTop, Palette.BackgroundBottom, 0f, b.Height));
        b.Fill(Ellipse(b.Width / 2f, 90f, 220f, 150f), Palette.BackgroundGlow, 0.35f, softness: 90f);
        b.Fill(Ellipse(40f, 330f, 120f, 90f), Rgba.Hex("#4B2FA8"), 0.25f, softness: 60f);
        b.Fill(Ellipse(250f, 420f, 140f, 90f), Rgba.Hex("#2A4FB8"), 0.22f, softness: 60f);

        // Faint diagonal stripes.
        Shape stripes = (x, y) =>
        {
            // u repeats every 36 steps of x + y, and the result is negative for u between 12 and
            // 24. At x + y = 50, u is 14 and the result -2, inside a stripe; at 40, u is 4 and the
            // result 8, outside.
            float u = (x + y) % 36f;
            return MathF.Abs(u - 18f) - 6f;
        };
        b.Fill(stripes, Palette.White, 0.025f);
    }

    private static void Panel(Bitmap b, Rgba top, Rgba bottom, Rgba rim)
    {
        // The bottom margin is wider than the top one to make room for the shadow: moved down 8
        // px, it ends 8 px above the bitmap's edge, with 6 px of softness still to fit.
        var s = Box(12f, 10f, b.Width - 12f, b.Height - 16f, 56f);
        b.Fill(s.Move(0f, 8f), Palette.Shadow, 0.45f, softness: 6f);
        // Shadow and outline are larger or shifted copies of the body, so they must be filled
        // before it; the body then hides all but their margins.
        b.Fill(s.Grow(5f), Palette.Outline);
        b.Fill(s, Vertical(top, bottom, 10f, b.Height - 16f));
        b.Fill(s.TopRim(5f), rim, 0.7f);
        b.Fill(s.BottomRim(6f), Palette.Darken(bottom, 0.8f), 0.8f);
        b.Fill(s.Grow(-14f).InnerEdge(3f), rim, 0.16f);
    }

    private static void Well(Bitmap b)
    {
        var s = Box(6f, 6f, b.Width - 6f, b.Height - 6f, 30f);
        b.Fill(s, Palette.Well);
        // The shading is the reverse of a panel's, with shadow along the top and the lighter rim
        // at the bottom, which makes the well look sunken.
        b.Fill(s.TopRim(7f), Palette.Shadow, 0.55f);
        b.Fill(s.BottomRim(3f), Palette.PanelRim, 0.35f);
        b.Fill(s.InnerEdge(2f), Palette.Outline, 0.8f);
    }

    private static void Ribbon(Bitmap b)
    {
        float w = b.Width, h = b.Height;

        // Folded tails behind the band, then the band itself.
        var left = Polygon((8f, 50f), (110f, 50f), (110f, 140f), (8f, 140f), (44f, 95f));
        // Mirrors the left tail by turning each x into w - x, so a change to one has to be made to
        // both. The fifth point, halfway between y 50 and 140, cuts the notch.
        var right = Polygon((w - 8f, 50f), (w - 110f, 50f), (w - 110f, 140f), (w - 8f, 140f), (w - 44f, 95f));
        var tails = Union(left, right);
        b.Fill(tails.Grow(4f).Move(0f, 6f), Palette.Shadow, 0.4f, softness: 4f);
        b.Fill(tails.Grow(4f), Palette.Outline);
        b.Fill(tails, Vertical(Rgba.Hex("#D2383F"), Rgba.Hex("#8E1C2C"), 50f, 140f));
        // The band starts at 64 while the tails reach in to 110, so it covers their inner ends. At
        // a height of 160 it stops at y = 126 and the tails at 140, which leaves a 14 px fold
        // showing below.
        var band = Box(64f, 16f, w - 64f, h - 34f, 22f);
        b.Fill(band.Grow(4f).Move(0f, 6f), Palette.Shadow, 0.4f, softness: 4f);
        b.Fill(band.Grow(5f), Palette.Outline);
        b.Fill(band, Vertical(Palette.Danger.Top, Palette.Danger.Bottom, 16f, h - 34f));
        b.Fill(band.TopRim(5f), Palette.White, 0.45f);
        b.Fill(band.BottomRim(7f), Palette.Danger.Lip, 0.9f);
    }

    private static void RoundButton(Bitmap b, (Rgba Top, Rgba Bottom, Rgba Lip) c)
    {
        // The width sets both the x and the y positions, so the bitmap has to be square.
        float cx = b.Width / 2f, r = b.Width / 2f - 14f;
        var body = Circle(cx, cx + 2f, r);
        // The face sits higher than the body and is clipped to it, so the lip colour shows as a
        // crescent below. At 160 px the body ends at y = 148 and the face at 140, which makes the
        // lip 8 px deep.
        var face = Circle(cx, cx - 4f, r - 2f).Intersect(body);
        b.Fill(body.Move(0f, 6f), Palette.Shadow, 0.4f, softness: 4f);
        b.Fill(body.Grow(4f), Palette.Outline);
        b.Fill(body, c.Lip);
        b.Fill(face, Vertical(c.Top, c.Bottom, cx - r, cx + r));
        b.Fill(face.TopRim(4f), Palette.White, 0.45f);
        Gloss(b, face, cx - r, cx + r, 0.25f);
    }

    private static void Tile(Bitmap b, Rgba top, Rgba bottom, Rgba edge)
    {
        var s = Box(8f, 6f, b.Width - 8f, b.Height - 12f, 30f);
        b.Fill(s.Move(0f, 5f), Palette.Shadow, 0.4f, softness: 4f);
        b.Fill(s.Grow(4f), edge);
        b.Fill(s, Vertical(top, bottom, 6f, b.Height - 12f));
        b.Fill(s.TopRim(4f), Palette.White, 0.3f);
        b.Fill(s.BottomRim(8f), Palette.Darken(bottom, 0.72f));
        // For the selected look only, and last because the rings cover the rims. The 6 px ring
        // starts 4 px outside the tile and reaches 2 px into it, where the thin outline ring
        // begins.
        if (edge != Palette.Outline)
        {
            b.Fill(s.Grow(4f).InnerEdge(6f), edge);
            b.Fill(s.Grow(-2f).InnerEdge(2f), Palette.Outline, 0.5f);
        }
    }

    private static void Toggle(Bitmap b, bool on)
    {
        float h = b.Height, w = b.Width;
        var track = Capsule(h / 2f, h / 2f - 2f, w - h / 2f, h / 2f - 2f, h / 2f - 12f);
        var c = on ? Palette.Play : Palette.Disabled;
        b.Fill(track.Move(0f, 4f), Palette.Shadow, 0.35f, softness: 3f);
        b.Fill(track.Grow(4f), Palette.Outline);
        // Top and bottom colours are swapped compared with the buttons, and the top rim is
        // darkened, so the track looks hollow beneath the knob.
        b.Fill(track, Vertical(c.Bottom, c.Top, 10f, h - 14f));
        b.Fill(track.TopRim(6f), Palette.Darken(c.Lip, 0.9f), 0.7f);
        // The knob is centred on one of the track's round ends: at 176 by 96, x = 128 for on and
        // 48 for off. Its radius of 32 keeps it within the track's 36.
        float kx = on ? w - h / 2f : h / 2f;
        var knob = Circle(kx, h / 2f - 4f, h / 2f - 16f);
        b.Fill(knob.Move(0f, 4f), Palette.Shadow, 0.45f, softness: 3f);
        b.Fill(knob.Grow(3f), Palette.Outline);
        b.Fill(knob, Vertical(Palette.White, Rgba.Hex("#D8D2F0"), 14f, h - 18f));
        b.Fill(knob.BottomRim(4f), Rgba.Hex("#B8B0DA"));
    }

    private static void BarFrame(Bitmap b)
    {
        float h = b.Height, w = b.Width;
        // The round ends are centred h / 2 = 32 px in, just where the 32 px side borders given in
        // Build stop, so only the straight part stretches. BarFill and Pill keep the same relation
        // with 22 and 44.
        var s = Capsule(h / 2f, h / 2f - 2f, w - h / 2f, h / 2f - 2f, h / 2f - 8f);
        b.Fill(s.Move(0f, 4f), Palette.Shadow, 0.35f, softness: 3f);
        b.Fill(s.Grow(4f), Palette.Outline);
        b.Fill(s, Palette.Well);
        b.Fill(s.TopRim(6f), Palette.Shadow, 0.6f);
    }

    private static void BarFill(Bitmap b)
    {
        float h = b.Height, w = b.Width;
        var s = Capsule(h / 2f, h / 2f, w - h / 2f, h / 2f, h / 2f - 4f);
        // White and greys alone, so multiplying the sprite by a colour gives a bar of that colour
        // with its shading kept.
        b.Fill(s, Vertical(Palette.White, Rgba.Hex("#BDBDBD"), 4f, h - 4f));
        b.Fill(s.BottomRim(5f), Rgba.Hex("#9A9A9A"));
        b.Fill(Capsule(h / 2f + 2f, h / 2f - 7f, w - h / 2f - 2f, h / 2f - 7f, 4f), Palette.White, 0.6f);
    }

    private static void Pill(Bitmap b)
    {
        float h = b.Height, w = b.Width;
        var s = Capsule(h / 2f, h / 2f - 2f, w - h / 2f, h / 2f - 2f, h / 2f - 8f);
        b.Fill(s.Grow(4f), Palette.Outline, 0.85f);
        b.Fill(s, Vertical(Rgba.Hex("#241A58"), Rgba.Hex("#1A1242"), 6f, h - 10f));
        b.Fill(s.TopRim(5f), Palette.Shadow, 0.5f);
        b.Fill(s.BottomRim(3f), Palette.PanelRim, 0.35f);
    }

    private static void Badge(Bitmap b)
    {
        // Placed by fixed numbers for the 64 px bitmap that Build passes, not by C, which is the
        // centre of the larger icons.
        var s = Circle(32f, 31f, 24f);
        Sticker(b, s, Palette.Danger.Top, Palette.Danger.Bottom, outline: 4f, shadow: 3f);
        b.Fill(Union(Capsule(32f, 20f, 32f, 33f, 4.5f), Circle(32f, 42f, 4.5f)), Palette.White);
    }

    private static void Glow(Bitmap b)
    {
        float c = b.Width / 2f;
        // The 30 px core and 95 px of softness come to 125, less than the 128 px from centre to
        // edge, so the fade is not cut off by the bitmap.
        b.Fill(Circle(c, c, 30f), Palette.White, 0.8f, softness: 95f);
    }

    private static void Rays(Bitmap b)
    {
        float c = b.Width / 2f;
        var rays = new List<Shape>();
        for (int i = 0; i < 12; i++)
        {
            // Each wedge is drawn pointing up and then turned in steps of 30 degrees. 40 px to
            // either side over a length of 256 makes it about 18 degrees wide, which leaves gaps
            // of about 12.
            rays.Add(Polygon((c, c), (c - 40f, 0f), (c + 40f, 0f)).Turn(i * 30f, c, c));
        }

        var all = Union([.. rays]);
        // The circle trims the flat outer ends of the wedges, which would otherwise reach
        // different distances from the centre.
        b.Fill(all.Intersect(Circle(c, c, c - 8f)), (x, y) =>
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c - 8f);
            // d is the distance from the centre as a share of the radius. Opacity stays at 0.55 up
            // to d = 0.15, is half that at 0.575, and reaches zero at the rim.
            return Palette.White.WithAlpha(0.55f * (1f - Bitmap.SmoothStep(0.15f, 1f, d)));
        }, softness: 2f);
    }

    private static void Sparkle(Bitmap b)
    {
        float c = b.Width / 2f;
        b.Fill(Circle(c, c, 6f), Palette.White, 0.6f, softness: 14f);
        b.Fill(Star(c, c, 4, 30f, 5f).Grow(-1f).Grow(1f), Palette.White);
    }

    // ---- icons ----------------------------------------------------------------------------------------------

    private static void Coin(Bitmap b)
    {
        var rim = Circle(C, C, 52f);
        Sticker(b, rim, Palette.Coin.Light, Palette.Coin.Dark);
        var inner = Circle(C, C + 1f, 38f);
        b.Fill(inner.InnerEdge(4f), Palette.Darken(Palette.Coin.Dark, 0.85f), 0.6f);
        b.Fill(inner.Grow(-4f), Vertical(Rgba.Hex("#FFD23F"), Rgba.Hex("#FFB21E"), C - 34f, C + 34f));
        var star = Star(C, C + 2f, 5, 24f, 11f);
        // The darker copy, 2 px lower, has to be filled before the star so that only its lower
        // edges show and the star looks raised.
        b.Fill(star.Move(0f, 2f), Palette.Darken(Palette.Coin.Dark, 0.8f), 0.7f);
        b.Fill(star, Rgba.Hex("#FFF3B0"));
    }

    private static void Skipit(Bitmap b)
    {
        var gem = Regular(C, C + 2f, 6, 54f).Grow(-6f).Grow(6f);
        Sticker(b, gem.Grow(-6f).Grow(0f), Palette.Skipit.Light, Palette.Skipit.Dark);
        var facet = Regular(C, C + 2f, 6, 30f).Grow(-3f).Grow(3f);
        b.Fill(facet, Palette.White, 0.18f);

        // Two chevrons: skip ahead.
        Shape Chevron(float x) => Union(Capsule(x - 9f, C - 14f, x + 7f, C + 2f, 6f), Capsule(x + 7f, C + 2f, x - 9f, C + 18f, 6f));
        // A chevron's centre line runs from x - 9 to x + 7, so the uneven offsets -9 and +11 place
        // the pair evenly, from C - 18 to C + 18.
        var glyph = Union(Chevron(C - 9f), Chevron(C + 11f));
        b.Fill(glyph.Move(0f, 3f), Palette.Darken(Palette.Skipit.Dark, 0.7f), 0.6f, softness: 1.5f);
        b.Fill(glyph, Palette.White);
    }

    private static void Key(Bitmap b)
    {
        var bow = Circle(C - 22f, C - 22f, 24f).Minus(Circle(C - 22f, C - 22f, 10f));
        // The shaft starts about 19.8 px from the bow's centre. With its radius of 8, the round
        // end stops 11.8 px out, so it joins the ring without entering the 10 px hole.
        var shaft = Capsule(C - 8f, C - 8f, C + 38f, C + 38f, 8f);
        var teeth = Union(Capsule(C + 20f, C + 20f, C + 8f, C + 32f, 7f), Capsule(C + 34f, C + 34f, C + 24f, C + 44f, 6f));
        Sticker(b, Union(bow, shaft, teeth), Palette.Key.Light, Palette.Key.Dark);
    }

    private static Shape HandShape()
    {
        var palm = RoundRect(C + 2f, C + 14f, 26f, 26f, 14f);
        var fingers = Union(
            Capsule(C - 17f, C + 4f, C - 19f, C - 26f, 7.5f),
            Capsule(C - 3f, C, C - 3f, C - 40f, 8f),
            Capsule(C + 11f, C, C + 13f, C - 38f, 8f),
            Capsule(C + 23f, C + 6f, C + 27f, C - 22f, 7f));
        var thumb = Capsule(C - 18f, C + 24f, C - 40f, C + 4f, 8.5f);
        // The fingers are first joined to each other with a plain union, which keeps the creases
        // between them; the smooth union then lets them and the thumb run into the palm without a
        // hard seam.
        return SmoothUnion(4f, palm, fingers, thumb);
    }

    // The hints' pointer: a fist with the index finger stretched up, its tip at the top of the icon.
    private static Shape FingerShape()
    {
        var palm = RoundRect(C + 4f, C + 18f, 25f, 24f, 13f);
        // With the radius of 8.5, the tip lies at x = 56, y = 11.5 in the icon: left of centre,
        // which matters when lining the pointer up with a target.
        var index = Capsule(C - 8f, C + 2f, C - 8f, C - 44f, 8.5f);
        var curled = Union(
            Capsule(C + 7f, C + 2f, C + 9f, C - 6f, 8.5f),
            Capsule(C + 20f, C + 5f, C + 22f, C - 2f, 8f),
            Capsule(C + 31f, C + 10f, C + 32f, C + 4f, 7f));
        var thumb = Capsule(C - 22f, C + 26f, C - 34f, C + 6f, 8.5f);
        return SmoothUnion(4f, palm, index, curled, thumb);
    }

    private static Shape PawShape()
    {
        var pad = SmoothUnion(6f, Ellipse(C, C + 20f, 28f, 22f), Circle(C - 14f, C + 30f, 14f), Circle(C + 14f, C + 30f, 14f));
        var toes = Union(
            Ellipse(C - 36f, C - 4f, 10f, 13f), Ellipse(C - 14f, C - 26f, 11f, 14f),
            Ellipse(C + 14f, C - 26f, 11f, 14f), Ellipse(C + 36f, C - 4f, 10f, 13f));
        // A plain union keeps the toes apart from the pad, whose own three parts are blended into
        // one.
        return Union(pad, toes);
    }

    private static void Lock(Bitmap b)
    {
        // Keeps only the upper half of the ring as an arch. The legs stand at the same 24 px
        // radius, and their radius of 5.5 matches half the ring's width of 11, so the two meet
        // evenly.
        var shackle = Ring(C, C - 14f, 24f, 11f).Intersect(HalfPlaneAbove(C - 14f));
        var shackleLegs = Union(Capsule(C - 24f, C - 14f, C - 24f, C + 2f, 5.5f), Capsule(C + 24f, C - 14f, C + 24f, C + 2f, 5.5f));
        Sticker(b, Union(shackle, shackleLegs), Palette.Steel.Light, Palette.Steel.Dark);
        var body = RoundRect(C, C + 20f, 38f, 30f, 10f);
        // A second sticker on top, so the body gets its own outline and hides the lower ends of
        // the shackle.
        Sticker(b, body, Palette.Coin.Light, Palette.Coin.Dark);
        var hole = Union(Circle(C, C + 14f, 8f), Polygon((C - 5f, C + 16f), (C + 5f, C + 16f), (C + 7f, C + 34f), (C - 7f, C + 34f)));
        b.Fill(hole, Palette.Darken(Palette.Coin.Dark, 0.55f));
    }

    private static void Crown(Bitmap b)
    {
        var crown = Polygon((C - 44f, C - 22f), (C - 22f, C + 2f), (C, C - 34f), (C + 22f, C + 2f), (C + 44f, C - 22f),
            (C + 36f, C + 30f), (C - 36f, C + 30f)).Grow(-5f).Grow(5f);
        var band = RoundRect(C, C + 34f, 40f, 9f, 5f);
        var tips = Union(Circle(C - 44f, C - 26f, 8f), Circle(C, C - 38f, 9f), Circle(C + 44f, C - 26f, 8f));
        // Points, band and tips go in as one silhouette, so a single outline runs round them all;
        // separate stickers would draw lines across the joints. The jewels are plain fills on top.
        Sticker(b, Union(crown, band, tips), Palette.Coin.Light, Palette.Coin.Dark);
        b.Fill(Ellipse(C, C + 10f, 8f, 10f), Palette.Pet.Light);
        b.Fill(Circle(C - 22f, C + 16f, 5f), Palette.Hand.Light);
        b.Fill(Circle(C + 22f, C + 16f, 5f), Palette.Hand.Light);
    }

    private static Shape PlayShape() => Polygon((C - 26f, C - 38f), (C + 40f, C), (C - 26f, C + 38f)).Grow(-8f).Grow(8f);

    private static Shape GearShape()
    {
        var teeth = new List<Shape> { Circle(C, C, 38f) };
        for (int i = 0; i < 8; i++)
        {
            // Each tooth is made at the top and turned into place. It reaches from 32 to 56 px
            // out, so its root lies inside the 38 px disc and leaves no gap.
            teeth.Add(RoundRect(C, C - 44f, 11f, 12f, 4f).Turn(i * 45f, C, C));
        }

        // The hole is cut after the union, so it goes through everything that was joined.
        return Union([.. teeth]).Minus(Circle(C, C, 15f));
    }

    private static void Shop(Bitmap b)
    {
        var handle = Ring(C, C - 12f, 22f, 8f).Intersect(HalfPlaneAbove(C - 8f));
        // The handle comes first, so the bag drawn next covers its lower ends.
        Sticker(b, handle, Palette.Steel.Light, Palette.Steel.Dark, outline: 4f);
        var bag = Polygon((C - 42f, C - 10f), (C + 42f, C - 10f), (C + 48f, C + 48f), (C - 48f, C + 48f)).Grow(-6f).Grow(6f);
        Sticker(b, bag, Palette.Gold.Top, Palette.Gold.Bottom);
        b.Fill(Circle(C - 20f, C + 4f, 5f), Palette.Darken(Palette.Gold.Lip, 0.8f));
        b.Fill(Circle(C + 20f, C + 4f, 5f), Palette.Darken(Palette.Gold.Lip, 0.8f));
        // The ring's radius of 20 equals the distance from the middle to each eyelet, so its lower
        // half hangs from one to the other like a strap.
        b.Fill(Ring(C, C + 4f, 20f, 6f).Intersect(HalfPlaneBelow(C + 6f)), Palette.Darken(Palette.Gold.Lip, 0.8f));
    }

    private static Shape CameraShape()
    {
        var body = RoundRect(C - 10f, C, 36f, 28f, 10f);
        var lens = Polygon((C + 22f, C - 6f), (C + 50f, C - 22f), (C + 50f, C + 22f), (C + 22f, C + 6f)).Grow(-3f).Grow(3f);
        var play = Polygon((C - 20f, C - 14f), (C + 4f, C), (C - 20f, C + 14f));
        // The triangle is cut out instead of painted, since a Shape carries no colour of its own.
        return Union(body, lens).Minus(play);
    }

    /// <summary>A loudspeaker with two sound waves to its right.</summary>
    private static Shape SpeakerShape()
    {
        var box = RoundRect(C - 34f, C, 12f, 16f, 4f);
        var cone = Polygon((C - 26f, C - 16f), (C + 2f, C - 38f), (C + 2f, C + 38f), (C - 26f, C + 16f)).Grow(-3f).Grow(3f);
        // Starts from two full rings round the cone's mouth. The strip from C + 12 to C + 56 and
        // the wedge opening to the right cut them down to two short arcs facing away from the
        // speaker.
        var waves = Union(Ring(C + 2f, C, 22f, 9f), Ring(C + 2f, C, 42f, 9f)).Intersect(HalfPlaneRight(C + 12f).Minus(HalfPlaneRight(C + 56f)))
            .Intersect(Polygon((C + 2f, C), (C + 70f, C - 60f), (C + 70f, C + 60f)));
        return Union(box, cone, waves);
    }

    /// <summary>A phone with shake marks on both sides.</summary>
    private static Shape VibrationShape()
    {
        // The screen opening is moved up 3 px, so the frame is 9 px thick at the top and 15 at the
        // bottom.
        var phone = RoundRect(C, C, 22f, 38f, 8f).Minus(RoundRect(C, C - 3f, 13f, 26f, 3f));
        var marks = Union(Capsule(C - 38f, C - 16f, C - 38f, C + 16f, 4.5f), Capsule(C + 38f, C - 16f, C + 38f, C + 16f, 4.5f),
            Capsule(C - 52f, C - 8f, C - 52f, C + 8f, 4.5f), Capsule(C + 52f, C - 8f, C + 52f, C + 8f, 4.5f));
        return Union(phone, marks);
    }

    private static void Close(Bitmap b)
    {
        Sticker(b, Circle(C, C, 50f), Palette.Danger.Top, Palette.Danger.Bottom);
        // The cross is two diagonal bars joined into one shape before Glyph draws it, so the
        // crossing is not painted twice.
        Glyph(b, Union(Capsule(C - 20f, C - 20f, C + 20f, C + 20f, 9f), Capsule(C + 20f, C - 20f, C - 20f, C + 20f, 9f)), Palette.Danger.Lip);
    }

    private static void Plus(Bitmap b)
    {
        // Uses the same fixed layout as Badge for a 64 px bitmap, with the thinner outline and
        // shadow that suit the smaller size.
        Sticker(b, Circle(32f, 31f, 26f), Palette.Play.Top, Palette.Play.Bottom, outline: 4f, shadow: 3f);
        Glyph(b, Union(Capsule(32f, 19f, 32f, 43f, 5f), Capsule(20f, 31f, 44f, 31f, 5f)), Palette.Play.Lip);
    }

    // ---- element badges -------------------------------------------------------------------------------------

    private static void Element(Bitmap b, string name, Rgba light, Rgba dark)
    {
        Sticker(b, Circle(C, C, 54f), light, dark);
        b.Fill(Circle(C, C + 2f, 42f), Palette.Darken(dark, 0.85f), 0.35f, softness: 6f);
        // The name only picks the sign; the badge behind it depends on the two colours alone. An
        // unknown name throws here.
        Glyph(b, ElementGlyph(name), dark);
    }

    /// <summary>The white sign on an element's badge.</summary>
    public static Shape ElementGlyph(string name) => name switch
    {
        "fire" => SmoothUnion(6f,
            Drop(C + 2f, C + 14f, 24f, 30f).Turn(10f, C + 2f, C + 14f),
            Drop(C - 18f, C + 16f, 12f, 16f).Turn(-28f, C - 18f, C + 16f))
            .Minus(Drop(C + 1f, C + 24f, 11f, 14f).Turn(6f, C + 1f, C + 24f)),
        "water" => Drop(C, C + 10f, 22f, 36f),
        "acid" => Union(
            Drop(C - 6f, C + 10f, 19f, 30f).Minus(Circle(C - 12f, C + 14f, 5f)),
            Circle(C + 22f, C - 12f, 7f), Circle(C + 24f, C + 14f, 5f)),
        "ice" => Snowflake(),
        "glass" => Polygon((C - 22f, C + 30f), (C - 10f, C - 32f), (C + 24f, C - 12f), (C + 14f, C + 30f))
            .Minus(Capsule(C - 8f, C - 14f, C + 4f, C + 6f, 2f)).Minus(Capsule(C + 4f, C + 6f, C - 2f, C + 22f, 2f)),
        "electricity" => Polygon((C + 8f, C - 36f), (C - 22f, C + 6f), (C - 2f, C + 6f), (C - 10f, C + 36f), (C + 22f, C - 8f), (C + 2f, C - 8f)).Grow(-1.5f).Grow(1.5f),
        "earth" => Polygon((C - 30f, C + 22f), (C - 24f, C - 10f), (C - 4f, C - 28f), (C + 22f, C - 20f), (C + 32f, C + 8f), (C + 18f, C + 28f))
            .Grow(-4f).Grow(4f).Minus(Capsule(C - 2f, C - 24f, C + 4f, C - 4f, 2f)).Minus(Capsule(C + 4f, C - 4f, C - 8f, C + 10f, 2f)),
        "air" => Union(
            Capsule(C - 32f, C - 12f, C + 14f, C - 12f, 4.5f), Ring(C + 14f, C - 22f, 10f, 9f).Intersect(HalfPlaneRight(C + 14f)),
            Capsule(C - 24f, C + 4f, C + 26f, C + 4f, 4.5f),
            Capsule(C - 32f, C + 20f, C + 8f, C + 20f, 4.5f), Ring(C + 8f, C + 30f, 10f, 9f).Intersect(HalfPlaneRight(C + 8f))),
        "nature" => Circle(C - 18f, C - 4f, 38f).Intersect(Circle(C + 18f, C + 4f, 38f)).Turn(-40f, C, C)
            .Minus(Capsule(C - 18f, C + 18f, C + 14f, C - 14f, 2.5f)).Scale(0.95f, C, C),
        "gravity" => Union(Ring(C, C, 18f, 8f), Ring(C, C, 34f, 5f).Scale(1f, C, C).Intersect(Ellipse(C, C, 44f, 14f).InnerEdge(5f)).Turn(-20f, C, C), Circle(C, C, 6f)),
        "dark" => Circle(C, C, 30f).Minus(Circle(C + 14f, C - 10f, 25f)),
        "light" => Union(Circle(C, C, 16f), Rays(8, 23f, 35f, 5f)),
        "energy" => Union(Star(C, C, 4, 36f, 9f).Grow(-1f).Grow(1f), Star(C + 24f, C - 24f, 4, 10f, 3f)),
        "metal" => Regular(C, C, 6, 32f, 30f).Grow(-3f).Grow(3f).Minus(Circle(C, C, 12f)),
        "physical" => Star(C, C, 8, 36f, 20f, 22.5f).Grow(-2f).Grow(2f),
        _ => throw new ArgumentException($"no glyph for the element {name}", nameof(name)),
    };

    /// <summary>
    /// A circle with a triangle on top. The base corners, 0.92 r aside and 0.4 r up, lie almost
    /// exactly on the circle, so the sides leave it without a step. The point stands tip + 0.4 r
    /// above the centre: for water, r = 22 and tip = 36 give 44.8 px.
    /// </summary>
    private static Shape Drop(float cx, float cy, float r, float tip)
        => SmoothUnion(3f, Circle(cx, cy, r), Polygon((cx - r * 0.92f, cy - r * 0.4f), (cx, cy - tip - r * 0.4f), (cx + r * 0.92f, cy - r * 0.4f)));

    private static Shape Snowflake()
    {
        var arms = new List<Shape>();
        // An arm passes through the centre and branches at both ends, so three turns of 60 degrees
        // give six points.
        for (int i = 0; i < 3; i++)
        {
            var arm = Union(
                Capsule(C, C - 34f, C, C + 34f, 4.5f),
                Capsule(C, C - 20f, C - 10f, C - 30f, 3.5f), Capsule(C, C - 20f, C + 10f, C - 30f, 3.5f),
                Capsule(C, C + 20f, C - 10f, C + 30f, 3.5f), Capsule(C, C + 20f, C + 10f, C + 30f, 3.5f));
            arms.Add(arm.Turn(i * 60f, C, C));
        }

        // The small hexagon covers the spot where the three arms cross.
        return Union([.. arms, Regular(C, C, 6, 10f)]);
    }

    /// <summary>
    /// Builds a ring of n rounded bars between the radii r0 and r1. The width is used as a capsule
    /// radius, so each bar is twice as thick and extends that much past both ends: in the light
    /// sign the rays begin at 23 - 5 = 18 px, 2 px clear of the 16 px disc.
    /// </summary>
    private static Shape Rays(int n, float r0, float r1, float width)
    {
        var rays = new Shape[n];
        for (int i = 0; i < n; i++)
        {
            // Multiplying by 360f before dividing keeps the sum in floating point, so a count that
            // does not divide 360 still spaces the rays evenly.
            rays[i] = Capsule(C, C - r0, C, C - r1, width).Turn(i * 360f / n, C, C);
        }

        return Union(rays);
    }
}
