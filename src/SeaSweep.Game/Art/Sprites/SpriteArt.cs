/*
 * Paints panels, buttons, icons, particles and the title logo onto a canvas the caller supplies,
 * from coordinates written in the code and without keeping state between calls. Icon methods call
 * Scale first to fit their design box to the canvas; panels, buttons, particles and the title draw
 * unscaled. Most drawings go back to front: shadow, dark base, lighter face, details and sheen,
 * with an outline near the end to cover the edges below. Paints and basic shapes come from Paint,
 * the title's font from ShippedFonts, and Star, Sparkle and DrawWave are local helpers.
 */
using SeaSweep.Game.Art.Fonts;
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using SkiaSharp;
using static SeaSweep.Game.Art.Sprites.Paint;

namespace SeaSweep.Game.Art.Sprites;

/// <summary>The drawings themselves. Icons are drawn in a 128-unit box and scaled to their size.</summary>
internal static class SpriteArt
{
    // ---- Panels and buttons (nine-slice) ----

    // The corners hold the radius, the shadow and the bottom lip; the middle is flat enough to stretch.
    public static readonly (int, int, int, int) PanelBorder = (36, 34, 36, 42);
    /// <summary>
    /// PanelDark's rounded corners end 26 units in from the left and top (inset 4 plus radius 22),
    /// so a border of 30 keeps the curve out of the stretched middle. Check this when changing the
    /// radius.
    /// </summary>
    public static readonly (int, int, int, int) PanelDarkBorder = (30, 30, 30, 30);
    /// <summary>
    /// The button's corners end 32 units in from the left and top (inset 4 plus radius 28), which
    /// these borders must exceed.
    /// </summary>
    public static readonly (int, int, int, int) ButtonBorder = (40, 34, 40, 36);

    /// <summary>
    /// Draws at fixed coordinates without calling Scale, so the panel does not grow with a larger
    /// canvas.
    /// </summary>
    public static void Panel(SKCanvas c)
    {
        using var body = RoundRect(6, 4, 122, 120, 26);
        Shadow(c, body, 3f, 3.5f, 60);
        // A darker cream lip along the bottom gives the panel some thickness.
        using (var p = Fill(new SKColor(0xEF, 0xDC, 0xBC))) c.DrawPath(body, p);
        // The face ends at y 114 and the body at 120, so the last 6 units of the body stay visible
        // as the lip.
        using var face = RoundRect(6, 4, 122, 114, 26);
        using (var p = Vertical(4, 114, White, Cream)) c.DrawPath(face, p);
        // A faint inner rim catches the light on the top edge.
        using (var rim = RoundRect(9, 7, 119, 111, 23))
        using (var p = Stroke(White.WithAlpha(200), 2f)) c.DrawPath(rim, p);
        // Stroked round the body, not the face, so that the line encloses the lip too.
        using (var p = Stroke(new SKColor(0xD8, 0xC2, 0x9C), 2f)) c.DrawPath(body, p);
    }

    public static void PanelDark(SKCanvas c)
    {
        using var body = RoundRect(4, 4, 124, 124, 22);
        Shadow(c, body, 2f, 2.5f, 50);
        // Both colours have alpha 0xE0, 224 of 255 or about 88 percent, so whatever lies behind
        // the panel shows through faintly.
        using (var p = Vertical(4, 124, new SKColor(0x2A, 0x52, 0x80, 0xE0), new SKColor(0x14, 0x30, 0x55, 0xE0))) c.DrawPath(body, p);
        using (var rim = RoundRect(6, 6, 122, 122, 20))
        using (var p = Stroke(White.WithAlpha(48), 2f)) c.DrawPath(rim, p);
    }

    /// <summary>
    /// Gray has no arm of its own in Button's colour switch but takes the default one. A new style
    /// would therefore get gray's colours, yet the stronger shadow and gloss, since those test for
    /// Gray by name.
    /// </summary>
    public enum ButtonStyle { Primary, Secondary, Gray }

    public static void Button(SKCanvas c, ButtonStyle style)
    {
        (SKColor light, SKColor mid, SKColor dark, SKColor edge) = style switch
        {
            ButtonStyle.Primary => (TealLight, Teal, TealDark, new SKColor(0x0A, 0x5E, 0x66)),
            ButtonStyle.Secondary => (CoralLight, Coral, CoralDark, new SKColor(0xA8, 0x3A, 0x33)),
            _ => (new SKColor(0xE2, 0xE6, 0xEA), new SKColor(0xBC, 0xC3, 0xCA), new SKColor(0x8E, 0x97, 0xA1), new SKColor(0x6E, 0x77, 0x82)),
        };
        using var baseShape = RoundRect(4, 4, 156, 74, 28);
        Shadow(c, baseShape, 3f, 2.5f, style == ButtonStyle.Gray ? (byte)40 : (byte)70);
        using (var p = Fill(dark)) c.DrawPath(baseShape, p);
        // Stops 7 units above the base's lower edge, which leaves a dark strip that gives the
        // button its thickness.
        using var face = RoundRect(4, 4, 156, 67, 27);
        using (var p = Vertical(4, 67, light, mid)) c.DrawPath(face, p);
        // The gray button gets less than half the sheen, 60 against 130, and above it a fainter
        // shadow, so it looks flatter than the coloured ones.
        if (style != ButtonStyle.Gray) Gloss(c, face, new SKRect(14, 8, 146, 34), 130);
        else Gloss(c, face, new SKRect(14, 8, 146, 34), 60);
        using (var p = Stroke(edge, 2.5f)) c.DrawPath(baseShape, p);
    }

    // ---- Currency and items ----

    /// <summary>The "cycle" coin: a mint coin with a raised rim and white recycling arrows.</summary>
    public static void Cycle(SKCanvas c)
    {
        Scale(c, 128);
        using var coin = Circle(64, 64, 54);
        Shadow(c, coin, 5f, 3f, 80);
        using (var p = Fill(MintDark)) c.DrawPath(coin, p);
        // The rim is raised by 3 and spans 9 to 113, while the coin spans 10 to 118. That leaves 5
        // units of dark green below; the one unit it overshoots at the top is hidden by the
        // outline drawn last.
        using (var rim = Circle(64, 61, 52))
        using (var p = Vertical(10, 114, new SKColor(0xB5, 0xF7, 0xDA), Mint, new SKColor(0x3B, 0xC4, 0x93))) c.DrawPath(rim, p);
        using (var inner = Circle(64, 61, 40))
        {
            // This gradient runs from dark to light, the reverse of the rim's, which makes the
            // middle look sunken.
            using (var p = Vertical(20, 100, new SKColor(0x2F, 0xB8, 0x88), new SKColor(0x5C, 0xD9, 0xA8))) c.DrawPath(inner, p);
            using (var p = Stroke(new SKColor(0x1D, 0x96, 0x6C), 2.5f)) c.DrawPath(inner, p);
        }
        RecycleArrows(c, 64, 62, 24, 8.5f, White, new SKColor(0x16, 0x7F, 0x5B).WithAlpha(150), 4f);
        Gloss(c, coin, new SKRect(22, 12, 106, 58), 110);
        Sparkle(c, 98, 30, 10, 200);
        using (var p = Stroke(Outline, 5f)) c.DrawPath(coin, p);
    }

    /// <summary>Sea glass: a faceted blue shard with a bright edge.</summary>
    public static void Debris(SKCanvas c)
    {
        Scale(c, 128);
        // The corners are listed in order round the shard. The facets below join neighbouring
        // entries, so reordering them would make the triangles cross.
        SKPoint[] rim = { new(40, 18), new(86, 14), new(112, 50), new(96, 106), new(50, 114), new(16, 70) };
        SKPoint centre = new(62, 60);
        using var gem = new Shape();
        gem.AddPoly(rim, true);
        Shadow(c, gem, 5f, 3f, 80);
        // One colour per rim corner, picked by the same index; with fewer colours than corners the
        // loop would run past the end of this array.
        SKColor[] facets =
        {
            new(0x9C, 0xEB, 0xFF), new(0x6F, 0xD4, 0xF7), new(0x2F, 0x9B, 0xE0),
            new(0x23, 0x7D, 0xC7), new(0x3C, 0xA9, 0xE8), new(0x7A, 0xDD, 0xFA),
        };
        for (int i = 0; i < rim.Length; i++)
        {
            using var f = new Shape();
            // Each facet is a triangle from the centre to two neighbouring corners. The remainder
            // wraps the last one round: for i = 5 the next corner is 6 % 6 = 0.
            f.AddPoly(new[] { centre, rim[i], rim[(i + 1) % rim.Length] }, true);
            using var p = Fill(facets[i]);
            c.DrawPath(f, p);
        }
        // The table facet on top: a lighter, smaller copy of the outline.
        using (var table = new Shape())
        {
            // Every corner is pulled towards the centre to 45 percent of its distance: (40, 18)
            // becomes about (52.1, 41.1).
            table.AddPoly(rim.Select(pt => new SKPoint(centre.X + (pt.X - centre.X) * 0.45f, centre.Y + (pt.Y - centre.Y) * 0.45f)).ToArray(), true);
            using (var p = Vertical(35, 85, new SKColor(0xC8, 0xF4, 0xFF), new SKColor(0x5C, 0xC4, 0xF2))) c.DrawPath(table, p);
            using (var p = Stroke(White.WithAlpha(140), 1.5f)) c.DrawPath(table, p);
        }
        // The rays start at the table's corners, so the 0.45 here has to match the one used for
        // the table.
        using (var p = Stroke(White.WithAlpha(90), 1.5f))
            foreach (var pt in rim) c.DrawLine(centre.X + (pt.X - centre.X) * 0.45f, centre.Y + (pt.Y - centre.Y) * 0.45f, pt.X, pt.Y, p);
        using (var shine = new Shape())
        {
            shine.MoveTo(44, 26); shine.LineTo(70, 23); shine.LineTo(50, 44); shine.Close();
            using var p = Fill(White.WithAlpha(200));
            c.DrawPath(shine, p);
        }
        using (var p = Stroke(new SKColor(0x15, 0x4F, 0x8A), 5f)) c.DrawPath(gem, p);
        Sparkle(c, 100, 26, 12, 230);
    }

    /// <summary>A full, tied trash bag for the ship's hold.</summary>
    public static void TrashBag(SKCanvas c)
    {
        Scale(c, 128);
        using var bag = new Shape();
        bag.MoveTo(50, 40);
        bag.CubicTo(20, 52, 14, 86, 24, 104);
        bag.CubicTo(34, 120, 94, 120, 104, 104);
        bag.CubicTo(114, 86, 108, 52, 78, 40);
        bag.Close();
        using var knot = new Shape();
        knot.MoveTo(52, 42); knot.CubicTo(54, 34, 74, 34, 76, 42); knot.Close();
        using var ears = new Shape();
        // The two ears are separate open contours. Filling closes them by itself, while the
        // outline leaves the short gap at the knot undrawn.
        ears.MoveTo(62, 36); ears.CubicTo(46, 30, 36, 14, 48, 12); ears.CubicTo(56, 12, 60, 24, 64, 34);
        ears.MoveTo(66, 34); ears.CubicTo(70, 22, 80, 10, 88, 14); ears.CubicTo(96, 20, 82, 32, 66, 36);
        // Used for the shadow only: three separate shadows would darken one another where the
        // parts overlap.
        using var whole = new Shape();
        whole.AddPath(bag); whole.AddPath(ears); whole.AddPath(knot);
        Shadow(c, whole, 5f, 3f, 80);
        // This colour ends the ears' gradient and begins the bag's, both at y 40, so the two parts
        // blend at the neck.
        var bagTop = new SKColor(0x4F, 0x9A, 0xC4);
        var bagBottom = new SKColor(0x2A, 0x62, 0x93);
        using (var p = Vertical(12, 40, new SKColor(0x6E, 0xB8, 0xE0), bagTop)) c.DrawPath(ears, p);
        using (var p = Vertical(40, 118, bagTop, bagBottom)) c.DrawPath(bag, p);
        // Creases of the plastic.
        using (var p = Stroke(new SKColor(0x1F, 0x4E, 0x7A).WithAlpha(150), 3f))
        {
            c.DrawLine(44, 60, 38, 90, p);
            c.DrawLine(82, 60, 90, 92, p);
            c.DrawLine(64, 62, 63, 80, p);
        }
        Gloss(c, bag, new SKRect(30, 46, 70, 98), 90);
        // The knot comes after the sheen and the tie after the knot, so the tie lies on top of the
        // gathered neck.
        using (var p = Fill(new SKColor(0x2A, 0x62, 0x93))) c.DrawPath(knot, p);
        using (var tie = RoundRect(52, 36, 76, 44, 4))
        {
            using (var p = Fill(Coral)) c.DrawPath(tie, p);
            using (var p = Stroke(Outline, 3f)) c.DrawPath(tie, p);
        }
        using (var p = Stroke(Outline, 5f)) { c.DrawPath(bag, p); c.DrawPath(ears, p); }
        // A recycling hint on the bag keeps it friendly rather than grimy.
        RecycleArrows(c, 64, 92, 11, 4.5f, White.WithAlpha(230));
    }

    /// <summary>The upcycling machine button: a steel ring round a green dome, gears peeking out behind.</summary>
    public static void Upcycle(SKCanvas c)
    {
        // Uses a 192-unit box instead of 128, so the numbers here cannot be compared directly with
        // those of the other icons.
        Scale(c, 192);
        // The gears are centred close to the ring's edge and drawn before it, so the ring hides
        // their inner halves and only the outer teeth peek out.
        using (var g1 = Gear(46, 50, 40, 31, 10, 12, 8))
        using (var g2 = Gear(150, 144, 34, 26, 9, 10, 0))
        {
            foreach (var g in new[] { g1, g2 })
            {
                Shadow(c, g, 4f, 3f, 70);
                // The gradient spans the whole icon instead of one gear, so the upper gear comes
                // out lighter than the lower one.
                using (var p = Vertical(10, 180, Gold, GoldDark)) c.DrawPath(g, p);
                using (var p = Stroke(Outline, 5f)) c.DrawPath(g, p);
            }
        }
        using var ring = Circle(96, 96, 70);
        Shadow(c, ring, 6f, 4f, 90);
        using (var p = Vertical(26, 166, new SKColor(0xF2, 0xF5, 0xF8), new SKColor(0xA9, 0xB6, 0xC2))) c.DrawPath(ring, p);
        // Rivets around the steel ring.
        using (var p = Fill(new SKColor(0x8A, 0x98, 0xA6)))
            for (int i = 0; i < 12; i++)
            {
                // Twelve rivets at 30-degree steps. Their radius of 63 runs midway along the steel
                // band between the dome, 55, and the ring's edge, 70.
                float a = i * MathF.PI / 6f;
                c.DrawCircle(96 + MathF.Cos(a) * 63, 96 + MathF.Sin(a) * 63, 2.6f, p);
            }
        using var dome = Circle(96, 94, 55);
        using (var p = Fill(MintDark)) c.DrawPath(dome, p);
        // Touches the dome's upper edge at y 39 but ends at 143 against 149, which leaves a dark
        // crescent 6 units deep at the bottom.
        using (var top = Circle(96, 91, 52))
        {
            // The light centre lies up and to the left of the dome's middle, and the plain mint is
            // reached at 45 percent of the radius, so the right and lower sides fall into shade.
            using (var p = Radial(new SKPoint(84, 70), 75, new[] { new SKColor(0x9C, 0xF3, 0xCF), Mint, new SKColor(0x2C, 0xB6, 0x86) }, new[] { 0f, 0.45f, 1f }))
                c.DrawPath(top, p);
        }
        using (var p = Stroke(new SKColor(0x16, 0x7F, 0x5B), 3f)) c.DrawPath(dome, p);
        RecycleArrows(c, 96, 93, 30, 11f, White, new SKColor(0x16, 0x7F, 0x5B).WithAlpha(150), 5f);
        Gloss(c, dome, new SKRect(58, 44, 134, 92), 120);
        using (var p = Stroke(Outline, 6f)) c.DrawPath(ring, p);
        Sparkle(c, 140, 44, 13, 230);
    }

    /// <summary>The video badge for rewarded spots: a coral screen with a white play button.</summary>
    public static void Ad(SKCanvas c)
    {
        Scale(c, 128);
        using var box = RoundRect(12, 18, 116, 104, 22);
        Shadow(c, box, 5f, 3f, 80);
        using (var p = Fill(CoralDark)) c.DrawPath(box, p);
        // Ends 5 units above the box, whose darker coral then shows as a lip.
        using (var face = RoundRect(12, 18, 116, 99, 22))
        {
            using (var p = Vertical(18, 99, CoralLight, Coral)) c.DrawPath(face, p);
            Gloss(c, face, new SKRect(20, 22, 108, 54), 110);
        }
        // Film perforations along the top and bottom edges.
        using (var p = Fill(White.WithAlpha(150)))
            for (int i = 0; i < 6; i++)
            {
                // Holes 8 wide at a pitch of 14, the first from x 26 to 34 and the last from 96 to
                // 104. The lower row ends at 94, still on the face.
                c.DrawRoundRect(new SKRect(26 + i * 14, 23, 34 + i * 14, 28), 2, 2, p);
                c.DrawRoundRect(new SKRect(26 + i * 14, 89, 34 + i * 14, 94), 2, 2, p);
            }
        using (var disc = Circle(64, 59, 22))
        {
            using (var p = Fill(White)) c.DrawPath(disc, p);
            using (var p = Stroke(CoralDark.WithAlpha(120), 2f)) c.DrawPath(disc, p);
        }
        using (var tri = new Shape())
        {
            tri.MoveTo(57, 47); tri.LineTo(76, 59); tri.LineTo(57, 71); tri.Close();
            // A stroke in the fill's own colour with round joins softens the triangle's corners
            // and enlarges it by 2.5 units all round.
            using var round = Stroke(Coral, 5f);
            c.DrawPath(tri, round);
            using var p = Fill(Coral);
            c.DrawPath(tri, p);
        }
        using (var p = Stroke(Outline, 5f)) c.DrawPath(box, p);
    }

    /// <summary>A skip ticket: a tilted golden stub with notches, a perforation and a fast-forward mark.</summary>
    public static void Ticket(SKCanvas c)
    {
        Scale(c, 128);
        // These three steps turn the canvas about the icon's centre instead of its corner. The
        // tilt is not undone afterwards, so whatever the caller draws next on this canvas is
        // tilted too.
        c.Translate(64, 64);
        c.RotateDegrees(-14);
        c.Translate(-64, -64);
        using var shape = new Shape();
        shape.AddRoundRect(new SKRoundRect(new SKRect(10, 34, 118, 94), 10));
        using var notches = new Shape();
        // The circles are centred on the ticket's left and right edges, so half of each bites into
        // it, 10 units deep.
        notches.AddCircle(10, 64, 10);
        notches.AddCircle(118, 64, 10);
        // If the path operation yields null the ticket is drawn without notches. The fallback is a
        // copy, since ticket is disposed on its own while shape keeps its path.
        using var ticket = shape.Path.Op(notches, SKPathOp.Difference) ?? new SKPath(shape.Path);
        Shadow(c, ticket, 5f, 3f, 80);
        using (var p = Fill(GoldDark)) c.DrawPath(ticket, p);
        c.Save();
        c.ClipPath(ticket, SKClipOperation.Intersect, true);
        // The light rectangle stops at y 90 and the ticket at 94, so 4 units of dark gold remain
        // as the lower lip. The clip keeps the rectangle inside the corners and notches.
        using (var p = Vertical(34, 92, new SKColor(0xFF, 0xE5, 0x8F), Gold)) c.DrawRect(new SKRect(0, 0, 128, 90), p);
        c.Restore();
        using (var p = Stroke(new SKColor(0xC2, 0x7A, 0x10), 3f))
        {
            // The round caps lengthen the dashes: 5 units plus 1.5 at both ends make 8, which
            // leaves a gap of 2.
            p.PathEffect = SKPathEffect.CreateDash(new[] { 5f, 5f }, 0);
            c.DrawLine(88, 38, 88, 90, p);
        }
        // Fast-forward chevrons: "skip".
        using (var ff = new Shape())
        {
            ff.MoveTo(30, 50); ff.LineTo(48, 63); ff.LineTo(30, 76); ff.Close();
            ff.MoveTo(50, 50); ff.LineTo(68, 63); ff.LineTo(50, 76); ff.Close();
            // Stroke and fill share one colour, which rounds the chevrons' corners.
            using (var p = Stroke(CoralDark, 5f)) c.DrawPath(ff, p);
            using (var p = Fill(CoralDark)) c.DrawPath(ff, p);
        }
        using (var dot = Circle(101, 63, 5))
        using (var p = Fill(new SKColor(0xC2, 0x7A, 0x10))) c.DrawPath(dot, p);
        Gloss(c, ticket, new SKRect(14, 36, 114, 56), 110);
        using (var p = Stroke(Outline, 5f)) c.DrawPath(ticket, p);
    }

    // ---- Menu and controls ----

    public static void Close(SKCanvas c)
    {
        Scale(c, 128);
        Badge(c, 64, 64, 50, CoralLight, Coral, CoralDark);
        using var x = new Shape();
        x.MoveTo(46, 44); x.LineTo(82, 80);
        x.MoveTo(82, 44); x.LineTo(46, 80);
        // A wider, darker copy 2 units lower acts as the cross's shadow. Save and Restore keep
        // that shift away from the white cross.
        using (var p = Stroke(CoralDark.WithAlpha(160), 17f)) { c.Save(); c.Translate(0, 2); c.DrawPath(x, p); c.Restore(); }
        using (var p = Stroke(White, 14f)) c.DrawPath(x, p);
    }

    /// <summary>An empty tick box: drawn whole (not stretched), so it has no seams at any size.</summary>
    public static void CheckBox(SKCanvas c)
    {
        Scale(c, 128);
        using var box = RoundRect(10, 10, 118, 118, 22);
        Shadow(c, box, 2f, 3f, 50);
        using (var p = Vertical(10, 118, White, Cream)) c.DrawPath(box, p);
        using (var p = Stroke(Outline, 7f)) c.DrawPath(box, p);
    }

    /// <summary>The tick that goes in the box.</summary>
    public static void CheckMark(SKCanvas c)
    {
        Scale(c, 128);
        using var tick = new Shape();
        tick.MoveTo(24, 64); tick.LineTo(52, 94); tick.LineTo(106, 30);
        // The white stroke is 32 wide and the green one 20, so 6 units of white remain on either
        // side and set the tick off from the box.
        using (var p = Stroke(White, 32f)) c.DrawPath(tick, p);
        using (var p = Stroke(MintDark, 20f)) c.DrawPath(tick, p);
    }

    public static void Settings(SKCanvas c)
    {
        Scale(c, 128);
        // Eight teeth are 45 degrees apart, so a turn of 22.5 puts valleys, not teeth, at the top,
        // bottom and sides.
        using var gear = Gear(64, 64, 52, 40, 8, 17, 22.5f);
        Shadow(c, gear, 5f, 3f, 80);
        using (var p = Vertical(12, 116, new SKColor(0x9F, 0xDC, 0xF9), Sky, SkyDark)) c.DrawPath(gear, p);
        Gloss(c, gear, new SKRect(18, 14, 110, 60), 100);
        // A ring of radius 25 sits between the hole, 17, and the foot of the teeth, 40, and reads
        // as a raised hub.
        using (var hub = Circle(64, 64, 25))
        using (var p = Stroke(White.WithAlpha(170), 4f)) c.DrawPath(hub, p);
        using (var p = Stroke(Outline, 5f)) c.DrawPath(gear, p);
    }

    /// <summary>The shop: a striped awning over a little sand-coloured stall.</summary>
    public static void Shop(SKCanvas c)
    {
        Scale(c, 128);
        using var stall = RoundRect(22, 52, 106, 114, 8);
        using var awning = new Shape();
        awning.MoveTo(24, 22); awning.LineTo(104, 22); awning.LineTo(116, 56);
        // Scalloped lower edge of the awning.
        for (int i = 0; i < 5; i++)
        {
            // Works from right to left, because the outline has just come down the right side.
            // Five scallops of 20.8 cover the 104 units from 116 to 12.
            float x1 = 116 - i * 20.8f, x0 = x1 - 20.8f;
            // Sweeping 180 degrees from the right end passes through the bottom, so the scallop
            // hangs down. It ends where the next begins, and with no forced move the awning stays
            // one closed contour.
            awning.ArcTo(new SKRect(x0, 46, x1, 66), 0, 180, false);
        }
        awning.LineTo(24, 22);
        awning.Close();
        using var whole = new Shape();
        whole.AddPath(stall); whole.AddPath(awning);
        Shadow(c, whole, 5f, 3f, 80);
        using (var p = Vertical(52, 114, Cream, Sand)) c.DrawPath(stall, p);
        using (var door = RoundRect(50, 74, 78, 114, 6))
        {
            using (var p = Vertical(74, 114, Sky, SkyDark)) c.DrawPath(door, p);
            using (var p = Stroke(Outline, 3.5f)) c.DrawPath(door, p);
        }
        using (var p = Stroke(Outline, 5f)) c.DrawPath(stall, p);
        c.Save();
        // The white ground, the stripes and the sheen are plain shapes larger than the awning;
        // this clip gives them its slanted sides and scalloped edge.
        c.ClipPath(awning, SKClipOperation.Intersect, true);
        using (var p = Fill(White)) c.DrawRect(new SKRect(0, 0, 128, 128), p);
        using (var p = Fill(Coral))
            for (int i = 0; i < 5; i += 2)
            {
                // Steps of two paint bands 0, 2 and 4 and leave the white ground as bands 1 and 3.
                using var stripe = new Shape();
                // The stripes fan out with the awning: its top edge, 80 units, gives five bands of
                // 16, and its lower edge, 104 units, five of 20.8.
                float top0 = 24 + i * 16f, top1 = top0 + 16f;
                float bot0 = 12 + i * 20.8f, bot1 = bot0 + 20.8f;
                stripe.MoveTo(top0, 22); stripe.LineTo(top1, 22); stripe.LineTo(bot1, 70); stripe.LineTo(bot0, 70); stripe.Close();
                c.DrawPath(stripe, p);
            }
        // The gradient runs to y 70 but the rectangle is cut at 44, where the alpha is still about
        // 49, so the sheen ends in a visible line across the cloth.
        using (var p = Vertical(22, 70, White.WithAlpha(90), White.WithAlpha(0))) c.DrawRect(new SKRect(0, 22, 128, 44), p);
        c.Restore();
        using (var p = Stroke(Outline, 5f)) c.DrawPath(awning, p);
    }

    /// <summary>An open book with a teal cover and cream pages: the collection.</summary>
    public static void Book(SKCanvas c)
    {
        Scale(c, 128);
        using var cover = new Shape();
        cover.MoveTo(10, 34); cover.LineTo(64, 42); cover.LineTo(118, 34); cover.LineTo(118, 104); cover.LineTo(64, 112); cover.LineTo(10, 104); cover.Close();
        Shadow(c, cover, 5f, 3f, 80);
        using (var p = Vertical(34, 112, Teal, TealDark)) c.DrawPath(cover, p);
        using var left = new Shape();
        left.MoveTo(64, 36); left.CubicTo(48, 24, 28, 22, 16, 26); left.LineTo(16, 96); left.CubicTo(30, 92, 48, 94, 64, 104); left.Close();
        // Mirrors the left page about the spine at x 64, for example 48 to 80 and 16 to 112, so a
        // change to one page needs the matching change in the other.
        using var right = new Shape();
        right.MoveTo(64, 36); right.CubicTo(80, 24, 100, 22, 112, 26); right.LineTo(112, 96); right.CubicTo(98, 92, 80, 94, 64, 104); right.Close();
        using (var p = Vertical(22, 104, White, Cream)) { c.DrawPath(left, p); c.DrawPath(right, p); }
        using (var p = Stroke(new SKColor(0xC9, 0xB3, 0x8E), 3f))
        {
            for (int i = 0; i < 3; i++)
            {
                // Text lines at heights 44, 58 and 72. Their ends differ by 4 units so that both
                // sides slope down towards the spine, as the pages do.
                float y = 44 + i * 14;
                c.DrawLine(26, y - 2, 54, y + 2, p);
                c.DrawLine(74, y + 2, 102, y - 2, p);
            }
        }
        // A little fish on the right page, so it reads as a collection of sea things.
        using (var fish = new Shape())
        {
            fish.AddOval(new SKRect(78, 74, 98, 86));
            // The tail begins at x 97, just inside the body that ends at 98, so no gap opens
            // between them.
            fish.MoveTo(97, 80); fish.LineTo(105, 74); fish.LineTo(105, 86); fish.Close();
            using var p = Fill(Coral);
            c.DrawPath(fish, p);
        }
        using (var p = Stroke(Outline, 4f)) { c.DrawPath(left, p); c.DrawPath(right, p); }
        using (var p = Stroke(Outline, 5f)) c.DrawPath(cover, p);
    }

    /// <summary>Statistics: three rounded bars on a card with a rising line.</summary>
    public static void Stats(SKCanvas c)
    {
        Scale(c, 128);
        using var card = RoundRect(12, 14, 116, 114, 20);
        Shadow(c, card, 5f, 3f, 80);
        using (var p = Vertical(14, 114, White, Cream)) c.DrawPath(card, p);
        (float x, float top, SKColor light, SKColor dark)[] bars =
        {
            (28, 74, SkyLight, SkyDark), (54, 56, TealLight, TealDark), (80, 36, CoralLight, CoralDark),
        };
        // The table gives a left edge and a top for each bar. All share the bottom at 100, so tops
        // of 74, 56 and 36 make heights of 26, 44 and 64.
        foreach (var (x, top, light, dark) in bars)
        {
            using var bar = RoundRect(x, top, x + 20, 100, 6);
            using (var p = Vertical(top, 100, light, dark)) c.DrawPath(bar, p);
            using (var p = Stroke(Outline, 3.5f)) c.DrawPath(bar, p);
        }
        // A level base line, drawn after the bars so that it covers their rounded feet.
        using (var p = Stroke(new SKColor(0xC9, 0xB3, 0x8E), 4f)) c.DrawLine(22, 101, 106, 101, p);
        using (var p = Stroke(Outline, 5f)) c.DrawPath(card, p);
    }

    public static void Home(SKCanvas c)
    {
        Scale(c, 128);
        using var walls = RoundRect(28, 54, 100, 112, 8);
        using var roof = new Shape();
        roof.MoveTo(64, 14); roof.LineTo(118, 60); roof.LineTo(10, 60); roof.Close();
        using var chimney = RoundRect(84, 22, 98, 46, 3);
        using var whole = new Shape();
        // Combined for the shadow alone, so overlapping parts do not darken it twice.
        whole.AddPath(walls); whole.AddPath(roof); whole.AddPath(chimney);
        Shadow(c, whole, 5f, 3f, 80);
        // The chimney comes before the roof, whose slope then hides its foot: the roof reaches y
        // 43 at x 98, while the chimney goes down to 46.
        using (var p = Fill(new SKColor(0xB9, 0x7B, 0x52))) c.DrawPath(chimney, p);
        using (var p = Stroke(Outline, 4.5f)) c.DrawPath(chimney, p);
        using (var p = Vertical(54, 112, Cream, Sand)) c.DrawPath(walls, p);
        using (var door = RoundRect(54, 78, 74, 112, 8))
        {
            using (var p = Vertical(78, 112, TealLight, TealDark)) c.DrawPath(door, p);
            using (var p = Stroke(Outline, 3.5f)) c.DrawPath(door, p);
        }
        using (var win = RoundRect(78, 68, 92, 82, 3))
        {
            using (var p = Fill(SkyLight)) c.DrawPath(win, p);
            using (var p = Stroke(Outline, 3f)) c.DrawPath(win, p);
        }
        using (var p = Stroke(Outline, 5f)) c.DrawPath(walls, p);
        // The roof follows the walls and covers their top 6 units, from y 54 to 60, including the
        // outline there.
        using (var p = Vertical(14, 60, CoralLight, CoralDark)) c.DrawPath(roof, p);
        Gloss(c, roof, new SKRect(30, 16, 98, 44), 90);
        using (var p = Stroke(Outline, 5f)) c.DrawPath(roof, p);
    }

    /// <summary>The deck switch: a sky-blue round button with a chunky chevron.</summary>
    public static void DeckArrow(SKCanvas c, bool up)
    {
        Scale(c, 128);
        Badge(c, 64, 64, 50, SkyLight, Sky, SkyDark);
        using var chevron = new Shape();
        // Both directions use the same chevron, 48 wide and 26 high, turned over; the up version
        // sits 8 units higher on the badge.
        if (up) { chevron.MoveTo(40, 72); chevron.LineTo(64, 46); chevron.LineTo(88, 72); }
        else { chevron.MoveTo(40, 54); chevron.LineTo(64, 80); chevron.LineTo(88, 54); }
        // The dark copy under the white chevron is wider and moved down 2.5 units; Restore undoes
        // that move before the white one is drawn.
        using (var p = Stroke(SkyDark, 19f)) { c.Save(); c.Translate(0, 2.5f); c.DrawPath(chevron, p); c.Restore(); }
        using (var p = Stroke(White, 15f)) c.DrawPath(chevron, p);
    }

    /// <summary>A bank shot: a dotted throw that bounces off a pier post towards the ship.</summary>
    public static void BankShot(SKCanvas c)
    {
        Scale(c, 128);
        Badge(c, 64, 64, 50, SkyLight, Sky, SkyDark);
        // The pier: a wooden post on the right with its white cap.
        using (var post = RoundRect(74, 34, 88, 102, 5))
        {
            using (var p = Vertical(34, 102, new SKColor(0xC9, 0x8B, 0x52), new SKColor(0x8E, 0x5A, 0x2E))) c.DrawPath(post, p);
            using (var p = Stroke(new SKColor(0x6B, 0x40, 0x1E), 2.5f)) c.DrawPath(post, p);
        }
        using (var cap = RoundRect(71, 28, 91, 38, 5))
        using (var p = Fill(White)) c.DrawPath(cap, p);
        // The throw: from the far sea at the top, off the post, and on down towards the ship.
        using var path = new Shape();
        path.MoveTo(38, 26); path.LineTo(70, 60); path.LineTo(38, 92);
        // With round caps a dash of 10 grows by 4.5 at both ends, which closes the gap of 8, so
        // this underlay becomes an unbroken dark band.
        using (var p = Stroke(SkyDark, 9f)) { p.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 8f }, 0); c.DrawPath(path, p); }
        // The same pattern at width 6 grows by only 3 per end and leaves gaps of 2, so the dark
        // band shows between white dots.
        using (var p = Stroke(White, 6f)) { p.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 8f }, 0); c.DrawPath(path, p); }
        using var head = new Shape();
        // The first point is the tip, down and to the left. The path's end at (38, 92) lies inside
        // the triangle, so the last dash runs into the head.
        head.MoveTo(28, 104); head.LineTo(48, 96); head.LineTo(33, 80); head.Close();
        using (var p = Fill(White)) c.DrawPath(head, p);
        using (var p = Stroke(SkyDark, 2.5f)) c.DrawPath(head, p);
        // The little bump where it met the post.
        using (var p = Fill(Gold)) c.DrawCircle(70, 60, 6, p);
    }

    // ---- Particles (white or near-white so they can be tinted) ----

    public static void ParticleSoft(SKCanvas c)
    {
        // Solid white up to 30 percent of the radius, alpha 110 at 65 and none at the rim, so the
        // particle has no hard edge. The coordinates are unscaled and centred on (32, 32).
        using var p = Radial(new SKPoint(32, 32), 31, new[] { White, White, White.WithAlpha(110), White.WithAlpha(0) }, new[] { 0f, 0.3f, 0.65f, 1f });
        c.DrawCircle(32, 32, 31, p);
    }

    public static void ParticleSparkle(SKCanvas c)
    {
        using (var glow = Radial(new SKPoint(32, 32), 20, new[] { White.WithAlpha(170), White.WithAlpha(0) }))
            c.DrawCircle(32, 32, 20, glow);
        using var star = Star(32, 32, 29, 5f);
        using (var p = Fill(White)) c.DrawPath(star, p);
        // Turned by 45 degrees and about half as long, so its points fall between the large star's
        // arms.
        using var small = Star(32, 32, 14, 3f, 45f);
        using (var p = Fill(White.WithAlpha(200))) c.DrawPath(small, p);
    }

    public static void ParticleDrop(SKCanvas c)
    {
        using var drop = new Shape();
        drop.MoveTo(32, 5);
        // Four curves, with the left side mirroring the right about x 32: 52 matches 12 and 43
        // matches 21.
        drop.CubicTo(38, 18, 52, 30, 52, 41);
        drop.CubicTo(52, 53, 43, 60, 32, 60);
        drop.CubicTo(21, 60, 12, 53, 12, 41);
        drop.CubicTo(12, 30, 26, 18, 32, 5);
        drop.Close();
        using (var p = Vertical(5, 60, new SKColor(0xE6, 0xF8, 0xFF), new SKColor(0x8E, 0xD8, 0xFA))) c.DrawPath(drop, p);
        using (var p = Stroke(new SKColor(0x4F, 0xB3, 0xE8), 2f)) c.DrawPath(drop, p);
        using (var shine = new Shape())
        {
            shine.AddOval(new SKRect(19, 34, 27, 48));
            using var p = Fill(White.WithAlpha(230));
            c.DrawPath(shine, p);
        }
    }

    // ---- Title ----

    /// <summary>"SeaSweep" in bouncy rounded letters, white with a teal outline, riding a wave.</summary>
    public static void TitleLogo(SKCanvas c)
    {
        const float w = 900, h = 300;
        // The wave first, so the letters sit on top of it: a back swell and a front ribbon with foam.
        DrawWave(c, 70, 830, 222, 12f, 150f, 0.9f, SkyLight, Sky, 46f);
        // The front ribbon is longer and lower than the back one, and its shorter wavelength and
        // different phase keep the two crests from lining up.
        DrawWave(c, 50, 850, 238, 10f, 120f, 0f, Sky, SkyDark, 40f);

        using var typeface = TitleTypeface();
        using var font = new SKFont(typeface, 170f) { Edging = SKFontEdging.Antialias, Subpixel = true };
        const string title = "SeaSweep";
        // Letters are measured singly because they are placed singly, each with its own bounce and
        // lean, so the font's kerning between pairs plays no part.
        float[] advances = title.Select(ch => font.MeasureText(ch.ToString())).ToArray();
        const float spacing = -4f;
        // Eight letters have seven gaps, so the spacing of -4 takes 28 units off the sum.
        float total = advances.Sum() + spacing * (title.Length - 1);
        // Fit the word into the art with room for the outline.
        float scale = MathF.Min(1f, (w - 150f) / total);
        // All letters go into one path so that the outlines can be laid under all the fills;
        // letter by letter, a wide outline would cover its neighbour.
        using var letters = new Shape();
        // Starts half the leftover width in, which centres the word.
        float x = (w - total * scale) / 2f;
        for (int i = 0; i < title.Length; i++)
        {
            using var glyph = font.GetTextPath(title[i].ToString(), new SKPoint(0, 0));
            // A gentle bounce along the word.
            float bob = MathF.Sin(i * 1.1f) * 10f;
            // A different rate from the bounce, and a phase shift, keep the lean out of step with
            // it. The angle stays within 4 degrees either way.
            float tilt = MathF.Sin(i * 1.7f + 0.5f) * 4f;
            // The order counts: scale at the glyph's origin, turn about a point half the advance
            // across and 50 units above the baseline, then move into place. The pivot is given in
            // scaled units, hence advances[i] * scale.
            var m = SKMatrix.CreateScale(scale, scale);
            m = m.PostConcat(SKMatrix.CreateRotationDegrees(tilt, advances[i] * scale / 2f, -50f));
            m = m.PostConcat(SKMatrix.CreateTranslation(x, 188 + bob));
            letters.AddPath(glyph, m);
            x += (advances[i] + spacing) * scale;
        }
        Shadow(c, letters, 10f, 5f, 110);
        // Strokes reach half their width outwards: the dark one 15 units and the teal one 9, so a
        // dark rim of 6 remains. The fill drawn later hides their inner halves.
        using (var p = Stroke(new SKColor(0x0A, 0x5E, 0x70), 30f)) c.DrawPath(letters, p);
        using (var p = Stroke(Teal, 18f)) c.DrawPath(letters, p);
        var b = letters.Bounds;
        using (var p = Vertical(b.Top, b.Bottom, White, new SKColor(0xE4, 0xF7, 0xFF), new SKColor(0xC2, 0xEC, 0xFA))) c.DrawPath(letters, p);
        c.Save();
        // Limits the sheen's plain rectangle to the letters themselves.
        c.ClipPath(letters, SKClipOperation.Intersect, true);
        using (var p = Vertical(b.Top, b.MidY, White.WithAlpha(160), White.WithAlpha(0))) c.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.MidY - 6), p);
        c.Restore();
        // A couple of bubbles rising off the wave, and a glint on the last letter.
        using (var p = Stroke(White.WithAlpha(230), 3.5f))
        using (var f = Fill(SkyLight.WithAlpha(160)))
        {
            // Position and radius for each bubble; the x values lie beyond both ends of the
            // ribbons, which run from 50 to 850 at most.
            foreach (var (bx, by, br) in new[] { (30f, 200f, 9f), (18f, 172f, 5f), (874f, 196f, 8f), (886f, 170f, 4.5f) })
            {
                c.DrawCircle(bx, by, br, f);
                c.DrawCircle(bx, by, br, p);
            }
        }
        // Placed relative to the bounds, so the glint follows the last letter if font or scale
        // changes.
        Sparkle(c, b.Right - 14, b.Top + 12, 16, 240);
        _ = h;
    }

    /// <summary>The title's bold, rounded face, built into the game like every font it draws with.</summary>
    static SKTypeface TitleTypeface()
    {
        using var stream = ShippedFonts.Open(ShippedFonts.Title);
        // A font that cannot be parsed gives null, which is turned into an error naming the font
        // instead of a title in some other face. The caller disposes the typeface.
        return SKTypeface.FromStream(stream) ?? throw new InvalidOperationException("the title font " + ShippedFonts.Title + " could not be read");
    }

    /// <summary>A ribbon whose top is a sine swell, with rounded ends and a white crest line.</summary>
    static void DrawWave(SKCanvas c, float x0, float x1, float y, float amp, float wavelength, float phase, SKColor top, SKColor bottom, float thick)
    {
        // Height of the ribbon's top at x. The sine is counted from x0, so phase sets where in the
        // swell the left end begins.
        float Crest(float x) => y + amp * MathF.Sin((x - x0) / wavelength * MathF.PI * 2f + phase);
        // Ends taper so the ribbon does not stop with a square cut.
        float Taper(float x) => Synth.SmoothStep(MathF.Min(x - x0, x1 - x) / 60f);
        using var ribbon = new Shape();
        using var crest = new Shape();
        const float step = 4f;
        for (float x = x0; x <= x1; x += step)
        {
            float t = Taper(x);
            // At the very end t is 0 and the top drops by half the thickness, where the lower edge
            // meets it in a point. With t at 1 the top follows the swell exactly.
            float yy = Crest(x) + (1 - t) * thick * 0.5f;
            // Comparing floats for equality works here because the loop starts with x0 itself. The
            // crest line keeps 5 units below the top edge.
            if (x == x0) { ribbon.MoveTo(x, yy); crest.MoveTo(x, yy + 5); } else { ribbon.LineTo(x, yy); crest.LineTo(x, yy + 5); }
        }
        // Returns along the lower edge from right to left, so that Close completes one outline
        // round the ribbon.
        for (float x = x1; x >= x0; x -= step)
        {
            float t = Taper(x);
            ribbon.LineTo(x, Crest(x) + thick * 0.5f + t * thick * 0.5f);
        }
        ribbon.Close();
        Shadow(c, ribbon, 5f, 4f, 60);
        using (var p = Vertical(y - amp, y + thick + amp, top, bottom)) c.DrawPath(ribbon, p);
        c.Save();
        // Keeps the 5-unit white line inside the ribbon where it narrows at the ends.
        c.ClipPath(ribbon, SKClipOperation.Intersect, true);
        using (var p = Stroke(White.WithAlpha(210), 5f)) c.DrawPath(crest, p);
        c.Restore();
        using (var p = Stroke(Outline, 4.5f)) c.DrawPath(ribbon, p);
    }

    // ---- Shared bits ----

    static void Scale(SKCanvas c, float designSize)
    {
        // A 64-pixel clip for a 128 design gives 0.5. Only the width counts, so a square canvas is
        // expected, and a factor within a thousandth of 1 is skipped. It multiplies the current
        // transform, so call it once per drawing.
        var clip = c.DeviceClipBounds;
        float s = clip.Width / designSize;
        if (MathF.Abs(s - 1f) > 1e-3f) c.Scale(s);
    }

    /// <summary>A four-pointed star with curved sides.</summary>
    static Shape Star(float cx, float cy, float r, float waist, float rotationDeg = 0f)
    {
        var p = new Shape();
        float rot = rotationDeg * MathF.PI / 180f;
        for (int k = 0; k < 4; k++)
        {
            // Points are a quarter turn apart, and subtracting a quarter turn puts the first one
            // straight up when there is no rotation.
            float a = rot + k * MathF.PI / 2f - MathF.PI / 2f;
            float mid = a + MathF.PI / 4f;
            var tip = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            var next = new SKPoint(cx + MathF.Cos(a + MathF.PI / 2f) * r, cy + MathF.Sin(a + MathF.PI / 2f) * r);
            // The control point lies halfway between two tips at distance waist from the centre;
            // the smaller waist is, the thinner the arms.
            var ctrl = new SKPoint(cx + MathF.Cos(mid) * waist, cy + MathF.Sin(mid) * waist);
            // One curve ends at the next one's tip, so only the first needs a move.
            if (k == 0) p.MoveTo(tip);
            p.QuadTo(ctrl, next);
        }
        p.Close();
        return p;
    }

    static void Sparkle(SKCanvas c, float cx, float cy, float r, byte alpha)
    {
        // The waist grows with the size, so sparkles keep their proportions: a radius of 10 gives
        // 1.8.
        using var star = Star(cx, cy, r, r * 0.18f);
        using var p = Fill(White.WithAlpha(alpha));
        c.DrawPath(star, p);
    }
}
