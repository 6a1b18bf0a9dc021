/*
 * Draws the item pictures straight onto a canvas, back to front, so the order of the calls decides
 * what hides what. The entry points for ships, tins, lamps, ornaments and environment items first
 * call Fit, then work in a box of 128 units and pick a picture by code or name, with a default for
 * values that have no case. Most solid parts go through Blob, which gives them one common look.
 * Shapes are created, drawn and disposed inside each picture, and no state is kept between calls.
 * TicketPack and Bottom measure the canvas themselves and work in its own units.
 */
using SeaSweep.Game.Art.Models;
using SkiaSharp;
using static SeaSweep.Game.Art.Sprites.Paint;

namespace SeaSweep.Game.Art.Sprites;

/// <summary>
/// The shop's item pictures: hulls seen from the side, paint tins, lamps, deck ornaments, the
/// environment items, ticket packs, and the hulls seen from below in each paint. All drawn in a
/// 128-unit box in the house style: outlined, shaded from the top, a sheen on the upper half.
/// </summary>
internal static class ItemIcons
{
    /// <summary>
    /// Scales channels from the 0 to 1 range up to bytes. The cast drops the fraction, so 0.5
    /// becomes 127.5 and then 127. Values outside 0 to 1 do not fit a byte.
    /// </summary>
    static SKColor C(Color c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
    /// <summary>
    /// Moves each channel the share k of the way to 255 and keeps alpha: 100 with k 0.35 becomes
    /// 100 + 155 * 0.35 = 154.25, cut to 154. Keep k between 0 and 1 so the result fits a byte.
    /// </summary>
    static SKColor Lighter(SKColor c, float k) => new((byte)(c.Red + (255 - c.Red) * k), (byte)(c.Green + (255 - c.Green) * k), (byte)(c.Blue + (255 - c.Blue) * k), c.Alpha);
    /// <summary>
    /// Scales each channel towards zero by the share k and keeps alpha: 120 with k 0.18 becomes
    /// 98.4, cut to 98.
    /// </summary>
    static SKColor Darker(SKColor c, float k) => new((byte)(c.Red * (1 - k)), (byte)(c.Green * (1 - k)), (byte)(c.Blue * (1 - k)), c.Alpha);

    /// <summary>
    /// Maps the 128-unit box onto the canvas, as large as fits and centred. A 256 by 192 canvas
    /// gives a scale of 1.5 and a shift of 32 to the right. Call it once per saved state: the clip
    /// bounds are in device pixels and do not shrink with the matrix, so a second call would scale
    /// again.
    /// </summary>
    static void Fit(SKCanvas c)
    {
        var clip = c.DeviceClipBounds;
        float s = Math.Min(clip.Width, clip.Height) / 128f;
        // The shift comes before the scale because it is measured in canvas pixels; after the
        // scale it would be multiplied by s as well.
        c.Translate((clip.Width - 128 * s) / 2, (clip.Height - 128 * s) / 2);
        c.Scale(s);
    }

    /// <summary>A shape in the house style: shadow, top-lit gradient, sheen and outline.</summary>
    static void Blob(SKCanvas c, SKPath path, SKColor mid, float outline = 4.5f, bool gloss = true)
    {
        // The gradient and the sheen are both placed from these bounds, so a part is shaded over
        // its own height wherever it sits. For curved paths the bounds take in the control points
        // too, and can reach a little past the visible edge.
        var b = path.Bounds;
        Shadow(c, path, 4f, 3f, 70);
        using (var p = Vertical(b.Top, b.Bottom, Lighter(mid, 0.35f), mid, Darker(mid, 0.18f))) c.DrawPath(path, p);
        if (gloss) Gloss(c, path, new SKRect(b.Left + 4, b.Top + 2, b.Right - 4, b.Top + b.Height * 0.45f), 90);
        // The outline goes last because it is centred on the edge: it covers the rim of the
        // gradient and sheen. Anything a caller paints on top afterwards can hide its inner half,
        // which is why some pictures stroke the outline again.
        using (var p = Stroke(Outline, outline)) c.DrawPath(path, p);
    }

    /// <summary>
    /// Builds a closed polygon from x, y pairs. It needs at least one pair and an even count, since
    /// an odd one reads past the end of the array. The caller disposes the shape.
    /// </summary>
    static Shape Poly(params float[] xy)
    {
        var s = new Shape();
        s.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) s.LineTo(xy[i], xy[i + 1]);
        s.Close();
        return s;
    }

    /// <summary>
    /// Draws seven humps, each 16 wide, joined from x 8 to x 120. The control points lie 5 above y,
    /// which lifts a crest by 3.75, three quarters of that.
    /// </summary>
    static void Waves(SKCanvas c, float y)
    {
        using var w = new Shape();
        w.MoveTo(8, y);
        for (int i = 0; i < 7; i++) w.CubicTo(8 + i * 16 + 5, y - 5, 8 + i * 16 + 11, y - 5, 8 + (i + 1) * 16, y);
        using var p = Stroke(SkyDark.WithAlpha(200), 5f);
        c.DrawPath(w, p);
    }

    // ---- hulls from the side ----

    /// <summary>A hull in profile: a sheer line, a bow that rises, a rounded belly.</summary>
    static Shape HullSide(float belly, float bowRise)
    {
        // A larger belly lowers the bottom edge and a larger bowRise lifts the right end of the
        // deck. HullSide(8, 4) runs its deck from (14, 70) to (114, 66) and has its bottom at 106.
        var s = new Shape();
        s.MoveTo(14, 70);
        s.LineTo(114, 70 - bowRise);
        s.CubicTo(108, 84, 96, 96 + belly, 72, 98 + belly);
        s.LineTo(40, 98 + belly);
        s.CubicTo(26, 96 + belly, 18, 88, 14, 70);
        s.Close();
        return s;
    }

    /// <summary>
    /// The waves come first and the hull near the end, so the hull covers the water behind it and
    /// the feet of masts, poles and cabins. Those parts therefore reach down past the deck line on
    /// purpose; ending them higher would leave a gap.
    /// </summary>
    public static void Ship(SKCanvas c, int code)
    {
        Fit(c);
        Waves(c, 104);
        switch (code)
        {
            case 5001:
                using (var mast = Poly(58, 18, 62, 18, 62, 70, 58, 70)) Blob(c, mast, C(Kit.Wood), 3f, false);
                using (var sail = new Shape())
                {
                    sail.MoveTo(64, 20); sail.CubicTo(92, 34, 100, 52, 100, 64); sail.LineTo(64, 64); sail.Close();
                    Blob(c, sail, new SKColor(0xFA, 0xFA, 0xF4), 4f);
                }
                using (var jib = Poly(56, 26, 56, 64, 30, 64)) Blob(c, jib, SkyLight, 4f);
                using (var hull = HullSide(0, 8)) Blob(c, hull, C(Kit.Navy));
                break;
            case 5002:
                using (var cabin = RoundRect(40, 42, 84, 72, 10)) Blob(c, cabin, White);
                using (var win = Circle(62, 56, 7)) using (var p = Fill(Sky)) c.DrawPath(win, p);
                using (var hull = HullSide(8, 4)) Blob(c, hull, C(Kit.Yellow));
                using (var f = Stroke(C(Kit.Orange), 8f)) c.DrawLine(20, 80, 108, 78, f);
                break;
            case 5003:
                using (var pole = Poly(92, 26, 95, 26, 95, 66, 92, 66)) Blob(c, pole, White, 2.5f, false);
                for (int i = 0; i < 3; i++)
                {
                    // The origin moves to the hub, so a blade drawn upwards from (0, 0) can simply
                    // be turned: 20, 140 and 260 degrees. Save and Restore keep one blade's turn
                    // from adding to the next.
                    c.Save(); c.Translate(93.5f, 26); c.RotateDegrees(i * 120 + 20);
                    using (var blade = RoundRect(-3, -20, 3, 0, 3)) Blob(c, blade, White, 2.5f, false);
                    c.Restore();
                }
                using (var panel = Poly(24, 64, 36, 48, 72, 48, 60, 64)) Blob(c, panel, C(Kit.Navy), 3.5f);
                using (var grid = Stroke(C(Kit.Steel), 1.5f)) { c.DrawLine(36, 56, 68, 56, grid); c.DrawLine(48, 48, 42, 64, grid); c.DrawLine(60, 48, 54, 64, grid); }
                using (var hull = HullSide(0, 6)) Blob(c, hull, C(Kit.Green));
                using (var leaf = new Shape())
                {
                    leaf.AddOval(new SKRect(30, 76, 46, 86));
                    using var p = Fill(White.WithAlpha(230)); c.DrawPath(leaf, p);
                }
                break;
            case 5004:
                using (var globe = Circle(64, 66, 40))
                {
                    Blob(c, globe, C(Kit.Blue));
                    // Land and ice are drawn larger than the globe and cut to its edge by this
                    // clip, so their outer shapes need no exact fit.
                    c.Save(); c.ClipPath(globe, SKClipOperation.Intersect, true);
                    using (var land = new Shape())
                    {
                        land.AddOval(new SKRect(34, 46, 62, 70)); land.AddOval(new SKRect(66, 62, 96, 86)); land.AddOval(new SKRect(46, 80, 64, 98));
                        using var p = Fill(new SKColor(0x6C, 0xD0, 0x6A)); c.DrawPath(land, p);
                    }
                    using (var cap = new Shape())
                    {
                        cap.MoveTo(20, 26); cap.LineTo(108, 26); cap.LineTo(108, 40);
                        // Scallops the lower edge of the ice from right to left in steps of 15.
                        // The first runs from (108, 40) to (93, 40), the last ends at x 18. The
                        // control point alternates between y 56 and 64, so neighbouring scallops
                        // hang to 48 and 52.
                        for (int i = 0; i < 6; i++) cap.QuadTo(new SKPoint(100 - i * 15, 56 + (i % 2) * 8), new SKPoint(93 - i * 15, 40));
                        cap.LineTo(20, 40); cap.Close();
                        using var p = Fill(White); c.DrawPath(cap, p);
                    }
                    // The clip must end before the outline is stroked, or the outer half of the
                    // line would be cut off. The outline is drawn a second time because land and
                    // ice have covered the inner half of Blob's.
                    c.Restore();
                    using var o = Stroke(Outline, 4.5f); c.DrawPath(globe, o);
                }
                break;
            // Takes 5000 and any code without a case, so a newly registered ship shows this hull
            // until it gets its own branch.
            default:
                using (var cabin = RoundRect(44, 40, 82, 72, 8)) Blob(c, cabin, White);
                using (var roof = RoundRect(40, 34, 86, 44, 5)) Blob(c, roof, C(Kit.Navy), 3.5f, false);
                using (var win = RoundRect(52, 50, 74, 62, 4)) using (var p = Fill(Sky)) c.DrawPath(win, p);
                using (var hull = HullSide(0, 6)) Blob(c, hull, C(Kit.Coral));
                using (var band = Stroke(C(Kit.Navy), 5f)) c.DrawLine(22, 84, 104, 82, band);
                break;
        }
    }

    // ---- paints: a tin with the paint's two colours ----

    public static void PaintTin(SKCanvas c, Color hull, Color stripe)
    {
        // Layers the tin from body to label, lid and spilled paint. The lid comes after the body
        // to hide its top edge, and the drip after the lid and label so that it runs over both.
        Fit(c);
        var h = C(hull); var s = C(stripe);
        using (var body = RoundRect(26, 40, 102, 112, 12)) Blob(c, body, new SKColor(0xD6, 0xDE, 0xE6));
        using (var label = RoundRect(30, 60, 98, 98, 6))
        {
            using (var p = Fill(h)) c.DrawPath(label, p);
            using var band = Fill(s);
            c.Save(); c.ClipPath(label, SKClipOperation.Intersect, true); c.DrawRect(new SKRect(30, 84, 98, 92), band); c.Restore();
            // The label is outlined after the stripe so the stripe's ends do not cover the line.
            // It is thinner and fainter than the tin's own outline.
            using var o = Stroke(Outline.WithAlpha(160), 2.5f); c.DrawPath(label, o);
        }
        using (var lid = new Shape())
        {
            lid.AddOval(new SKRect(24, 30, 104, 50));
            Blob(c, lid, new SKColor(0xEE, 0xF2, 0xF6), 4f, false);
        }
        // the paint brimming over the rim and running down the tin
        using (var drip = new Shape())
        {
            drip.AddOval(new SKRect(32, 33, 96, 46));
            drip.AddRoundRect(new SKRoundRect(new SKRect(70, 38, 80, 66), 5));
            drip.AddCircle(75, 66, 6);
            using var p = Fill(h); c.DrawPath(drip, p);
        }
        using (var shine = Fill(White.WithAlpha(150))) c.DrawOval(new SKRect(44, 35, 60, 40), shine);
        // Repeats the body's numbers because that shape was disposed above; change both together.
        // This last sheen lies over the label and the drip as well, not just the metal.
        using var tin = RoundRect(26, 40, 102, 112, 12);
        Gloss(c, tin, new SKRect(30, 50, 98, 70), 50);
    }

    // ---- lamps ----

    public static void Lamp(SKCanvas c, int code)
    {
        Fit(c);
        var glow = new SKColor(0xFF, 0xE2, 0x7A);
        // The glow fades to zero alpha at radius 56, the same radius as the circle, so no edge
        // shows. It is drawn before the lamp so that it stays behind it.
        using (var halo = Radial(new SKPoint(64, 64), 56, [glow.WithAlpha(150), glow.WithAlpha(0)])) c.DrawCircle(64, 64, 56, halo);
        switch (code)
        {
            case 6001:
                using (var wire = new Shape())
                {
                    wire.MoveTo(10, 40); wire.QuadTo(new SKPoint(64, 80), new SKPoint(118, 40));
                    using var p = Stroke(C(Kit.Charcoal), 3.5f); c.DrawPath(wire, p);
                }
                SKColor[] bulbs = [Coral, Gold, Mint, Sky, new SKColor(0xC9, 0x9B, 0xFF)];
                for (int i = 0; i < 5; i++)
                {
                    // Takes the middle of each fifth of the wire: 0.1, 0.3, 0.5, 0.7 and 0.9. The
                    // loop count, this divisor and the number of bulb colours have to agree.
                    float t = (i + 0.5f) / 5f;
                    // Follows the curve of the wire above: for its ends at y 40 and control point
                    // at y 80, the height is 40 + 80 * t * (1 - t). The middle bulb, at t 0.5,
                    // hangs from (64, 60). If the wire's points change, this line must change too.
                    float x = 10 + 108 * t, y = 40 + 40 * 2 * t * (1 - t) * 1.0f;
                    using var bulb = new Shape(); bulb.AddOval(new SKRect(x - 8, y + 2, x + 8, y + 24));
                    Blob(c, bulb, bulbs[i], 3f);
                }
                break;
            case 6002:
                // The beam is drawn before the lamp head, so its narrow end disappears behind the
                // head and lens.
                using (var beam = Poly(70, 50, 124, 20, 124, 84))
                using (var p = Vertical(20, 84, glow.WithAlpha(170), glow.WithAlpha(60))) c.DrawPath(beam, p);
                using (var stand = Poly(34, 104, 62, 104, 54, 74, 42, 74)) Blob(c, stand, C(Kit.Steel), 3.5f, false);
                using (var head = RoundRect(22, 40, 74, 78, 14)) Blob(c, head, C(Kit.Charcoal));
                using (var lens = new Shape()) { lens.AddOval(new SKRect(62, 42, 80, 76)); Blob(c, lens, glow, 3.5f); }
                break;
            case 6003:
                using (var star = new Shape())
                {
                    for (int i = 0; i < 10; i++)
                    {
                        // Ten points, 36 degrees apart and starting straight up, alternate between
                        // radius 44 and 20, which gives five tips. The first point is (64, 16).
                        float a = -MathF.PI / 2 + i * MathF.PI / 5; float r = i % 2 == 0 ? 44 : 20;
                        if (i == 0) star.MoveTo(64 + MathF.Cos(a) * r, 60 + MathF.Sin(a) * r); else star.LineTo(64 + MathF.Cos(a) * r, 60 + MathF.Sin(a) * r);
                    }
                    star.Close();
                    Blob(c, star, Gold);
                }
                using (var pole = Poly(61, 96, 67, 96, 67, 118, 61, 118)) Blob(c, pole, C(Kit.Steel), 3f, false);
                break;
            // Takes 6000 and any code without a case. The glass goes over the lower edge of the
            // top, then the flame and bars over the glass, and the base last to cover the ends of
            // the bars.
            default:
                using (var ring = new Shape()) { ring.AddArc(new SKRect(50, 8, 78, 32), 180, 180); using var p = Stroke(Outline, 5f); c.DrawPath(ring, p); }
                using (var top = Poly(40, 34, 88, 34, 80, 22, 48, 22)) Blob(c, top, C(Kit.DarkWood), 4f, false);
                using (var glass = RoundRect(42, 34, 86, 96, 10)) Blob(c, glass, glow);
                using (var flame = new Shape()) { flame.AddOval(new SKRect(56, 50, 72, 80)); using var p = Fill(C(Kit.Orange)); c.DrawPath(flame, p); }
                using (var bars = Stroke(C(Kit.DarkWood), 4f)) { c.DrawLine(52, 36, 52, 94, bars); c.DrawLine(76, 36, 76, 94, bars); }
                using (var bottom = RoundRect(36, 94, 92, 108, 5)) Blob(c, bottom, C(Kit.DarkWood), 4f, false);
                break;
        }
    }

    // ---- deck ornaments ----

    public static void Accessory(SKCanvas c, int code)
    {
        Fit(c);
        switch (code)
        {
            case 6101:
                // With the even-odd rule the area inside both circles counts as outside, which
                // leaves the hole open for the fill, and for the clip below as well.
                using (var ring = new Shape { FillType = SKPathFillType.EvenOdd })
                {
                    ring.AddCircle(64, 64, 50); ring.AddCircle(64, 64, 24);
                    Blob(c, ring, White);
                    c.Save(); c.ClipPath(ring, SKClipOperation.Intersect, true);
                    using var red = Fill(C(Kit.Red));
                    // Four bars at 45, 135, 225 and 315 degrees run from the centre to 60 units
                    // out, past the ring's radius of 50. The clip trims them at both the outer
                    // edge and the hole.
                    for (int i = 0; i < 4; i++) { c.Save(); c.Translate(64, 64); c.RotateDegrees(i * 90 + 45); c.DrawRect(new SKRect(-12, -60, 12, 0), red); c.Restore(); }
                    c.Restore();
                    using var o = Stroke(Outline, 4.5f); c.DrawPath(ring, o);
                }
                // The radius of 37 is halfway between the hole's 24 and the ring's 50, so the rope
                // runs along the middle of the ring.
                using (var rope = Stroke(C(Kit.Rope), 4f)) c.DrawCircle(64, 64, 37, rope);
                break;
            case 6102:
                // The leaves come before the pot and its rim, which hide their lower parts. The
                // last leaf reaches down to y 68, behind the rim that spans 60 to 74.
                foreach (var (x, y, r) in new[] { (50f, 40f, 20f), (78f, 38f, 20f), (64f, 24f, 20f), (64f, 50f, 18f) })
                    using (var leaf = Circle(x, y, r)) Blob(c, leaf, C(Kit.Green), 3.5f);
                using (var pot = Poly(34, 64, 94, 64, 86, 114, 42, 114)) Blob(c, pot, C(Kit.Coral));
                using (var rim = RoundRect(30, 60, 98, 74, 5)) Blob(c, rim, CoralDark, 3.5f, false);
                break;
            case 6103:
                using (var beam = Poly(64, 30, 126, 12, 126, 44)) using (var p = Fill(new SKColor(0xFF, 0xE2, 0x7A, 150))) c.DrawPath(beam, p);
                using (var tower = Poly(46, 110, 82, 110, 74, 40, 54, 40)) Blob(c, tower, White);
                using (var stripes = Fill(C(Kit.Red)))
                using (var clip = Poly(46, 110, 82, 110, 74, 40, 54, 40))
                {
                    c.Save(); c.ClipPath(clip, SKClipOperation.Intersect, true);
                    c.DrawRect(new SKRect(40, 56, 90, 68), stripes); c.DrawRect(new SKRect(40, 82, 90, 94), stripes); c.Restore();
                }
                using (var lamp = RoundRect(52, 22, 76, 42, 5)) Blob(c, lamp, Gold, 4f);
                using (var roof = Poly(48, 24, 80, 24, 64, 8)) Blob(c, roof, C(Kit.Red), 4f, false);
                using (var bse = RoundRect(38, 106, 90, 118, 5)) Blob(c, bse, C(Kit.Grey), 4f, false);
                break;
            // Takes 6100 and any code without a case. The flag is drawn after the pole and starts
            // at x 34, the pole's right edge, so its outline closes the join.
            default:
                using (var pole = RoundRect(26, 14, 34, 118, 4)) Blob(c, pole, C(Kit.Wood), 3.5f, false);
                using (var knob = Circle(30, 14, 7)) Blob(c, knob, Gold, 3f);
                using (var flag = new Shape())
                {
                    flag.MoveTo(34, 22); flag.CubicTo(60, 12, 80, 34, 112, 22); flag.LineTo(112, 70); flag.CubicTo(80, 82, 60, 60, 34, 70); flag.Close();
                    Blob(c, flag, Teal);
                }
                RecycleArrows(c, 72, 46, 14, 5f, White);
                break;
        }
    }

    // ---- environment items ----

    public static void Environment(SKCanvas c, string sprite)
    {
        // Matches on the exact name. Pictures with a sky draw their rounded panel first, because
        // it would cover whatever was drawn before it; the others leave the background clear.
        Fit(c);
        switch (sprite)
        {
            case "env_constellation":
                Night(c);
                var pts = new SKPoint[] { new(22, 44), new(42, 36), new(60, 46), new(76, 40), new(90, 60), new(108, 52), new(96, 88) };
                // Seven points give six lines, each from the point before, so the loop starts at
                // 1. The dots follow so that they cover the joints.
                using (var line = Stroke(SkyLight.WithAlpha(200), 2.5f)) for (int i = 1; i < pts.Length; i++) c.DrawLine(pts[i - 1], pts[i], line);
                foreach (var p in pts) StarDot(c, p.X, p.Y, 7);
                break;
            case "env_clouds":
                using (var sky = RoundRect(4, 4, 124, 124, 24)) using (var p = Vertical(4, 124, SkyLight, Sky)) c.DrawPath(sky, p);
                Cloud(c, 40, 52, 1f); Cloud(c, 84, 86, 1.15f);
                break;
            case "env_dolphin":
                Waves(c, 108);
                using (var body = new Shape())
                {
                    body.MoveTo(16, 92); body.CubicTo(30, 40, 80, 24, 110, 46); body.LineTo(118, 42); body.LineTo(112, 54);
                    body.CubicTo(84, 44, 52, 58, 36, 96); body.Close();
                    Blob(c, body, Sky);
                }
                // Fin and tail are separate shapes laid over the body, so their outlines stay
                // visible where they meet it.
                using (var fin = Poly(60, 36, 66, 18, 76, 34)) Blob(c, fin, SkyDark, 3.5f, false);
                using (var tail = Poly(16, 92, 4, 84, 20, 108, 30, 100)) Blob(c, tail, SkyDark, 3.5f, false);
                using (var eye = Circle(96, 44, 3.5f)) using (var p = Fill(Navy)) c.DrawPath(eye, p);
                break;
            case "env_penguin":
                using (var body = new Shape()) { body.AddOval(new SKRect(32, 20, 96, 116)); Blob(c, body, new SKColor(0x2B, 0x36, 0x4A)); }
                using (var belly = new Shape()) { belly.AddOval(new SKRect(44, 44, 84, 112)); using var p = Fill(White); c.DrawPath(belly, p); }
                using (var beak = Poly(56, 46, 72, 46, 64, 58)) Blob(c, beak, Gold, 3f, false);
                foreach (var x in new[] { 54f, 74f }) using (var eye = Circle(x, 38, 4)) using (var p = Fill(White)) c.DrawPath(eye, p);
                foreach (var x in new[] { 50f, 78f }) using (var foot = RoundRect(x - 10, 110, x + 10, 120, 5)) Blob(c, foot, C(Kit.Orange), 3f, false);
                break;
            case "env_fish":
                Fish(c, 44, 44, 1f, Coral); Fish(c, 84, 70, 1.1f, Gold); Fish(c, 42, 96, 0.9f, Mint);
                break;
            case "env_shooting_star":
                Night(c);
                using (var trail = Poly(24, 104, 78, 46, 90, 58))
                using (var p = Vertical(46, 104, Gold.WithAlpha(230), Gold.WithAlpha(0))) c.DrawPath(trail, p);
                using (var star = new Shape())
                {
                    for (int i = 0; i < 10; i++)
                    {
                        float a = -MathF.PI / 2 + i * MathF.PI / 5; float r = i % 2 == 0 ? 26 : 11;
                        if (i == 0) star.MoveTo(88 + MathF.Cos(a) * r, 46 + MathF.Sin(a) * r); else star.LineTo(88 + MathF.Cos(a) * r, 46 + MathF.Sin(a) * r);
                    }
                    star.Close();
                    Blob(c, star, Gold, 4f);
                }
                StarDot(c, 30, 30, 5); StarDot(c, 104, 100, 4);
                break;
            // Takes env_birds and any name without a case.
            default:
                using (var sky = RoundRect(4, 4, 124, 124, 24)) using (var p = Vertical(4, 124, SkyLight, Sky)) c.DrawPath(sky, p);
                // Two far gulls as dark strokes, and one near gull with body, beak and eye, so it reads as a bird.
                FarBird(c, 30, 34, 0.8f); FarBird(c, 98, 28, 0.65f);
                Gull(c, 64, 78, 1f);
                break;
        }
    }

    static void Night(SKCanvas c)
    {
        using var sky = RoundRect(4, 4, 124, 124, 24);
        using var p = Vertical(4, 124, new SKColor(0x1B, 0x2A, 0x55), new SKColor(0x3A, 0x3F, 0x8C));
        c.DrawPath(sky, p);
        using var o = Stroke(Outline, 4f); c.DrawPath(sky, o);
    }

    /// <summary>
    /// The radius r sizes the star but is not its edge: the solid core is 0.6 of it and the glow
    /// fades out at 2.2 times it. For r 7 that is 4.2 and 15.4.
    /// </summary>
    static void StarDot(SKCanvas c, float x, float y, float r)
    {
        using (var g = Radial(new SKPoint(x, y), r * 2.2f, [White.WithAlpha(160), White.WithAlpha(0)])) c.DrawCircle(x, y, r * 2.2f, g);
        using var p = Fill(new SKColor(0xFF, 0xF4, 0xC2)); c.DrawCircle(x, y, r * 0.6f, p);
    }

    static void Cloud(SKCanvas c, float x, float y, float k)
    {
        using var cl = new Shape();
        cl.AddCircle(x - 16 * k, y + 4 * k, 14 * k); cl.AddCircle(x, y - 6 * k, 18 * k); cl.AddCircle(x + 18 * k, y + 4 * k, 14 * k);
        cl.AddRoundRect(new SKRoundRect(new SKRect(x - 30 * k, y, x + 32 * k, y + 18 * k), 9 * k));
        // Joins the circles and the bar into one contour; otherwise the outline would also run
        // along the overlaps inside the cloud. Simplify gives null when it fails, and the copy
        // then keeps the overlapping shapes. Because it is a copy, both using statements dispose
        // objects of their own.
        using var merged = cl.Path.Simplify() ?? new SKPath(cl.Path);
        Blob(c, merged, White, 3.5f);
    }

    /// <summary>
    /// The fish faces left, with its eye at x - 12k. The tail starts at x + 12k, inside the oval
    /// that ends at x + 16k, so the two overlap and merge into one contour. The outline stays 3.5
    /// wide whatever k is.
    /// </summary>
    static void Fish(SKCanvas c, float x, float y, float k, SKColor col)
    {
        using var f = new Shape();
        f.AddOval(new SKRect(x - 22 * k, y - 12 * k, x + 16 * k, y + 12 * k));
        f.MoveTo(x + 12 * k, y); f.LineTo(x + 30 * k, y - 12 * k); f.LineTo(x + 30 * k, y + 12 * k); f.Close();
        using var merged = f.Path.Simplify() ?? new SKPath(f.Path);
        Blob(c, merged, col, 3.5f);
        using var eye = Fill(Navy); c.DrawCircle(x - 12 * k, y - 3 * k, 2.5f * k, eye);
    }

    static void FarBird(SKCanvas c, float x, float y, float k)
    {
        using var b = new Shape();
        b.MoveTo(x - 20 * k, y); b.QuadTo(new SKPoint(x - 9 * k, y - 12 * k), new SKPoint(x, y + 3 * k));
        b.QuadTo(new SKPoint(x + 9 * k, y - 12 * k), new SKPoint(x + 20 * k, y));
        // The line width follows k, so a smaller bird is also drawn thinner: 4 units at k 0.8.
        using var p = Stroke(Navy.WithAlpha(200), 5f * k); c.DrawPath(b, p);
    }

    /// <summary>A gull in flight, seen from the front-left: white body, grey-tipped wings up, yellow beak.</summary>
    static void Gull(SKCanvas c, float x, float y, float k)
    {
        var grey = new SKColor(0x9A, 0xA8, 0xB8);
        // One set of numbers draws both wings: side mirrors each x offset around the bird's
        // centre. The wings start 6k from the centre, inside the body's half-width of 12k, so the
        // body drawn afterwards hides where they join.
        foreach (var side in new[] { -1f, 1f })
        {
            using var wing = new Shape();
            wing.MoveTo(x + side * 6 * k, y - 2 * k);
            wing.CubicTo(x + side * 20 * k, y - 26 * k, x + side * 38 * k, y - 30 * k, x + side * 54 * k, y - 18 * k);
            wing.CubicTo(x + side * 40 * k, y - 14 * k, x + side * 24 * k, y - 4 * k, x + side * 12 * k, y + 8 * k);
            wing.Close();
            Blob(c, wing, White, 3.5f);
            using var tip = new Shape();
            tip.MoveTo(x + side * 42 * k, y - 26 * k);
            tip.CubicTo(x + side * 48 * k, y - 26 * k, x + side * 52 * k, y - 22 * k, x + side * 54 * k, y - 18 * k);
            tip.LineTo(x + side * 44 * k, y - 16 * k);
            tip.Close();
            using (var p = Fill(grey)) c.DrawPath(tip, p);
        }
        using (var body = new Shape())
        {
            body.AddOval(new SKRect(x - 12 * k, y - 10 * k, x + 12 * k, y + 22 * k));
            Blob(c, body, White, 3.5f);
        }
        using (var head = Circle(x, y - 12 * k, 10 * k)) Blob(c, head, White, 3.5f);
        using (var beak = Poly(x - 4 * k, y - 9 * k, x + 4 * k, y - 9 * k, x, y - 1 * k)) Blob(c, beak, Gold, 2.5f, false);
        foreach (var ex in new[] { -4.5f, 4.5f })
            using (var eye = Circle(x + ex * k, y - 14 * k, 1.9f * k)) using (var p = Fill(Navy)) c.DrawPath(eye, p);
    }

    // ---- ticket packs: a fan of tickets, more for a bigger pack ----

    public static void TicketPack(SKCanvas c, int tickets)
    {
        // The limits are tested from the highest down, so 500 gives four tickets, 350 three and
        // 150 two. Anything lower, zero included, gives one.
        int n = tickets >= 500 ? 4 : tickets >= 350 ? 3 : tickets >= 150 ? 2 : 1;
        var clip = c.DeviceClipBounds;
        for (int i = 0; i < n; i++)
        {
            c.Save();
            // Spaces the tickets evenly around zero: four give -18, -6, 6 and 18 degrees, and a
            // single ticket stays upright.
            float spread = (i - (n - 1) / 2f) * 12f;
            c.Translate(clip.Width / 2f, clip.Height / 2f);
            c.RotateDegrees(spread);
            // Moving to the centre, turning and moving back turns the ticket about the middle of
            // the canvas. The extra terms shift it sideways with its angle and lift the inner
            // tickets more: with four, the outer ones rise 4.5 and the inner ones 7.5. A single
            // ticket gets no shift.
            c.Translate(-clip.Width / 2f + spread * 0.6f, -clip.Height / 2f - (n - 1 - Math.Abs(i - (n - 1) / 2f)) * 3);
            SpriteArt.Ticket(c);
            c.Restore();
        }
        // Packs of 350 and up get a gold disc. Fit is called only now, after the tickets'
        // transforms are restored, because they are placed in canvas units and the disc in the
        // 128-unit box.
        if (n >= 3) { Fit(c); using var star = Circle(104, 22, 12); Blob(c, star, Gold, 3.5f); }
    }

    // ---- hulls from below ----

    /// <summary>A hull seen from below, bow up: the paint's colour with its stripe round the waterline and a dark keel.</summary>
    public static void Bottom(SKCanvas c, ShipModels.HullShape shape, Color hull, Color stripe)
    {
        // Width and height are scaled separately, so the hull stretches to fill the canvas
        // whatever its proportions.
        var clip = c.DeviceClipBounds;
        float w = clip.Width, h = clip.Height;
        using var outline = new Shape();
        const int n = 40;
        // Row 0 lies near the bottom at 0.94 of the height and row 40 near the top at 0.06, which
        // puts the bow up.
        float Y(int i) => h * 0.94f - (h * 0.88f) * i / (float)n;
        // Turns the model's half-width at this row into a distance from the centre line. A row as
        // wide as ShipModels.HalfWidth reaches 0.46 of the canvas width, leaving 4 percent free at
        // each side.
        float X(int i, float side) => w / 2 + side * shape.Width(i / (float)n) / ShipModels.HalfWidth * (w * 0.46f);
        outline.MoveTo(X(0, -1), Y(0));
        for (int i = 1; i <= n; i++) outline.LineTo(X(i, -1), Y(i));
        // Goes back down the right side in reverse order, so the contour runs once round the hull.
        // Counting upwards here would make the two sides cross.
        for (int i = n; i >= 0; i--) outline.LineTo(X(i, 1), Y(i));
        outline.Close();
        Shadow(c, outline, 5f, 4f, 70);
        var hc = C(hull);
        // The gradient runs across the hull, dark at both sides and light in the middle, which
        // makes the bottom look round.
        using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0), [Darker(hc, 0.2f), Lighter(hc, 0.2f), Darker(hc, 0.2f)], null, SKShaderTileMode.Clamp) })
            c.DrawPath(outline, p);
        // The stroke is centred on the edge and the clip removes its outer half, so the visible
        // stripe is 0.03 of the width: 3 pixels on a canvas 100 wide.
        using (var band = Stroke(C(stripe), w * 0.06f)) { c.Save(); c.ClipPath(outline, SKClipOperation.Intersect, true); c.DrawPath(outline, band); c.Restore(); }
        using (var keel = Stroke(Darker(hc, 0.45f), w * 0.045f)) c.DrawLine(w / 2, Y(2), w / 2, Y(n - 3), keel);
        // Keeps the line at least 2 pixels wide; the share of the width takes over on canvases
        // wider than 80.
        using (var o = Stroke(Outline, Math.Max(2f, w * 0.025f))) c.DrawPath(outline, o);
    }
}
