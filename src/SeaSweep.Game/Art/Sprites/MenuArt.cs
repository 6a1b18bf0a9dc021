/*
 * Draws the menu icons in code, with coordinates for a canvas 128 units wide. Each icon calls
 * Scale once, before any drawing, then paints from back to front: shadow or ribbon, fills,
 * details, and outlines towards the end to tidy the edges. Colours and helpers such as Shadow and
 * Gloss come from Paint, while Star5 here supplies the star for the cup and the medals. No state
 * is kept between icons.
 */
using SkiaSharp;
using static SeaSweep.Game.Art.Sprites.Paint;

namespace SeaSweep.Game.Art.Sprites;

/// <summary>Icons of the menus on the sea and the settings page: mail, ranking, medals, language, delete.</summary>
internal static class MenuArt
{
    /// <summary>
    /// Uses the width alone and does not centre, so icons are meant for square canvases. A width of
    /// 192 with a design size of 128 gives 1.5; a factor within 0.001 of 1 is skipped. The factor
    /// multiplies the current matrix, so a second call would enlarge the icon again.
    /// </summary>
    static void Scale(SKCanvas c, float designSize)
    {
        var clip = c.DeviceClipBounds;
        float s = clip.Width / designSize;
        if (MathF.Abs(s - 1f) > 1e-3f) c.Scale(s);
    }

    /// <summary>A cream envelope with a coral seal.</summary>
    public static void Mail(SKCanvas c)
    {
        Scale(c, 128);
        using var body = RoundRect(14, 32, 114, 100, 12);
        Shadow(c, body, 5f, 3f, 80);
        using (var p = Vertical(32, 100, White, Cream)) c.DrawPath(body, p);
        using var flap = new Shape();
        // Left open on purpose: closing it would draw a line across the top of the envelope.
        flap.MoveTo(18, 38); flap.LineTo(64, 72); flap.LineTo(110, 38);
        using (var p = Stroke(Outline, 5f)) c.DrawPath(flap, p);
        using (var p = Stroke(new SKColor(0xC9, 0xB3, 0x8E), 3.5f)) { c.DrawLine(22, 94, 50, 70, p); c.DrawLine(106, 94, 78, 70, p); }
        // Stroked after the flap and folds so that it covers where they meet the edge. The seal
        // follows, centred on the flap's tip at (64, 72).
        using (var p = Stroke(Outline, 5f)) c.DrawPath(body, p);
        using var seal = Circle(64, 72, 12);
        using (var p = Vertical(60, 84, CoralLight, CoralDark)) c.DrawPath(seal, p);
        using (var p = Stroke(Outline, 3.5f)) c.DrawPath(seal, p);
    }

    /// <summary>A golden cup on a stand.</summary>
    public static void Trophy(SKCanvas c)
    {
        Scale(c, 128);
        using var cup = new Shape();
        cup.MoveTo(34, 18); cup.LineTo(94, 18); cup.CubicTo(94, 60, 82, 76, 64, 78); cup.CubicTo(46, 76, 34, 60, 34, 18); cup.Close();
        using var stem = RoundRect(56, 76, 72, 94, 3);
        using var stand = RoundRect(38, 92, 90, 112, 6);
        // The three parts are joined just for the shadow, so it is cast in one go beneath the
        // whole trophy and not by one part onto another.
        using var whole = new Shape();
        whole.AddPath(cup); whole.AddPath(stem); whole.AddPath(stand);
        Shadow(c, whole, 5f, 3f, 80);
        // Angles run clockwise from the right, so 90 with a sweep of 180 is the left half of the
        // oval, and 270 the right half. The handles come before the cup, which then covers their
        // inner ends.
        using (var p = Stroke(GoldDark, 9f)) { c.DrawArc(new SKRect(16, 24, 44, 56), 90, 180, false, p); c.DrawArc(new SKRect(84, 24, 112, 56), 270, 180, false, p); }
        using (var p = Stroke(Outline, 3f)) { c.DrawArc(new SKRect(12, 20, 48, 60), 100, 160, false, p); c.DrawArc(new SKRect(80, 20, 116, 60), 280, 160, false, p); }
        using (var p = Vertical(18, 78, new SKColor(0xFF, 0xE8, 0x8A), Gold, GoldDark)) c.DrawPath(cup, p);
        using (var p = Fill(GoldDark)) c.DrawPath(stem, p);
        using (var p = Vertical(92, 112, new SKColor(0xB9, 0x7B, 0x52), new SKColor(0x8A, 0x55, 0x33))) c.DrawPath(stand, p);
        Gloss(c, cup, new SKRect(40, 20, 70, 60), 130);
        using (var star = Star5(64, 44, 13))
        using (var p = Fill(White.WithAlpha(230))) c.DrawPath(star, p);
        using (var p = Stroke(Outline, 5f)) { c.DrawPath(cup, p); c.DrawPath(stem, p); c.DrawPath(stand, p); }
    }

    /// <summary>A round medal with a ribbon; gold, silver or bronze for ranks 1 to 3.</summary>
    public static void Medal(SKCanvas c, int rank)
    {
        Scale(c, 128);
        // Ranks other than 1 and 2 all take the last set of colours, so a rank of 0 or 4 looks
        // like third place.
        var (light, mid, dark) = rank switch
        {
            1 => (new SKColor(0xFF, 0xE8, 0x8A), Gold, GoldDark),
            2 => (new SKColor(0xF4, 0xF7, 0xFA), new SKColor(0xC5, 0xCE, 0xD8), new SKColor(0x8D, 0x99, 0xA6)),
            _ => (new SKColor(0xF2, 0xB9, 0x87), new SKColor(0xD0, 0x86, 0x4E), new SKColor(0x9A, 0x58, 0x2C)),
        };
        using var ribbon = new Shape();
        ribbon.MoveTo(40, 8); ribbon.LineTo(58, 8); ribbon.LineTo(70, 50); ribbon.LineTo(52, 50); ribbon.Close();
        ribbon.MoveTo(88, 8); ribbon.LineTo(70, 8); ribbon.LineTo(58, 50); ribbon.LineTo(76, 50); ribbon.Close();
        using (var p = Fill(rank == 1 ? Coral : rank == 2 ? Sky : Teal)) c.DrawPath(ribbon, p);
        using (var p = Stroke(Outline, 4f)) c.DrawPath(ribbon, p);
        // The badge reaches up to y 42 and the ribbon down to 50, so drawing the badge second
        // hides the ribbon's cut ends.
        Badge(c, 64, 80, 38, light, mid, dark);
        // A star for the winner, fewer points of shine for the two after: no font is needed.
        using var star = Star5(64, 80, rank == 1 ? 22 : 19);
        using (var p = Fill(White.WithAlpha(rank == 1 ? (byte)240 : (byte)215))) c.DrawPath(star, p);
        using (var p = Stroke(dark, 3f)) c.DrawPath(star, p);
    }

    /// <summary>A blue globe with meridians, for the language choice.</summary>
    public static void Globe(SKCanvas c)
    {
        Scale(c, 128);
        using var ball = Circle(64, 64, 48);
        Shadow(c, ball, 5f, 3f, 80);
        using (var p = Vertical(16, 112, SkyLight, Sky, SkyDark)) c.DrawPath(ball, p);
        using (var land = new Shape())
        {
            // The land is not clipped to the ball, so these points have to stay within 48 units of
            // (64, 64).
            land.MoveTo(40, 36); land.CubicTo(56, 30, 62, 44, 54, 52); land.CubicTo(46, 60, 58, 70, 48, 82); land.CubicTo(36, 80, 26, 64, 28, 50); land.Close();
            land.MoveTo(76, 58); land.CubicTo(92, 54, 102, 68, 94, 84); land.CubicTo(86, 96, 72, 92, 74, 80); land.Close();
            using (var p = Vertical(30, 96, Mint, MintDark)) c.DrawPath(land, p);
        }
        using (var p = Stroke(White.WithAlpha(150), 3f))
        {
            // The oval and both lines touch the ball's edge exactly, and the outline stroked at
            // the end covers their tips.
            c.DrawOval(new SKRect(42, 16, 86, 112), p);
            c.DrawLine(16, 64, 112, 64, p);
            c.DrawLine(64, 16, 64, 112, p);
        }
        Gloss(c, ball, new SKRect(28, 18, 100, 58), 100);
        using (var p = Stroke(Outline, 5f)) c.DrawPath(ball, p);
    }

    /// <summary>A coral bin with a lid, for removing mail.</summary>
    public static void Bin(SKCanvas c)
    {
        Scale(c, 128);
        using var can = new Shape();
        can.MoveTo(32, 40); can.LineTo(96, 40); can.LineTo(88, 112); can.LineTo(40, 112); can.Close();
        using var lid = RoundRect(24, 26, 104, 40, 5);
        using var knob = RoundRect(52, 14, 76, 28, 5);
        using var whole = new Shape();
        whole.AddPath(can); whole.AddPath(lid);
        Shadow(c, whole, 5f, 3f, 80);
        using (var p = Vertical(40, 112, CoralLight, CoralDark)) c.DrawPath(can, p);
        // The outer ribs lean inwards by 2 units towards the bottom, following the taper of the
        // can.
        using (var p = Stroke(White.WithAlpha(170), 5f)) { c.DrawLine(52, 54, 54, 98, p); c.DrawLine(64, 54, 64, 98, p); c.DrawLine(76, 54, 74, 98, p); }
        using (var p = Fill(Coral)) { c.DrawPath(lid, p); c.DrawPath(knob, p); }
        using (var p = Stroke(Outline, 5f)) { c.DrawPath(can, p); c.DrawPath(lid, p); c.DrawPath(knob, p); }
    }

    /// <summary>
    /// Builds a five-pointed star from ten points, 36 degrees apart, alternating between r and 0.45
    /// r. It starts straight up: a centre of (64, 80) and r 22 give a first point at (64, 58) and
    /// inner corners 9.9 from the centre. The caller disposes the shape.
    /// </summary>
    static Shape Star5(float cx, float cy, float r)
    {
        var s = new Shape();
        for (var k = 0; k < 10; k++)
        {
            var a = -MathF.PI / 2 + k * MathF.PI / 5;
            var rr = k % 2 == 0 ? r : r * 0.45f;
            var pt = new SKPoint(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
            if (k == 0) s.MoveTo(pt); else s.LineTo(pt);
        }
        s.Close();
        return s;
    }
}
