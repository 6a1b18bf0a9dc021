/*
 * Draws one frame of the interface from a single call to Draw, which takes the widgets in the
 * order PointerRouter gives and the labels the runtime puts into gui. Draw runs in two passes: the
 * first hands the frame's characters to the FontManager and commits them, the second draws. The
 * helpers read map, picture, unit, frame, time and currentClip, which Draw sets first, so they
 * give right results only within it. Images end in DrawPanel, DrawRadial or a textured quad;
 * widget texts, list rows and labels all end in DrawLines, and only widget texts go through the
 * layout cache.
 */
using System.Numerics;
using Raylib_cs;
using SeaSweep.Desktop.Text;
using EColor = SeaSweep.Engine.Rendering.Color;
using EImage = SeaSweep.Engine.UI.Image;
using EText = SeaSweep.Engine.UI.Text;
using RColor = Raylib_cs.Color;

namespace SeaSweep.Desktop.Rendering;

/// <summary>
/// Draws the canvases' widgets back to front, then the open drop-down lists, then the
/// immediate-mode labels, all at the frame target's pixels (the widgets measure in game-screen
/// pixels, which a high-density framebuffer has more of). Text layouts are kept per widget and
/// redone only when the text, its size or its box change.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>
    /// Holds the inputs of the last layout beside its lines, so that Layout can tell whether the
    /// lines still fit the widget.
    /// </summary>
    private sealed class TextCache
    {
        public string Text = "";
        /// <summary>
        /// Below any real width or size, so a new entry counts as changed and gets laid out.
        /// </summary>
        public float Width = -1, SizePx = -1;
        public bool Bold, Wrap;
        public readonly List<TextLine> Lines = new();
        /// <summary>
        /// The frame in which Layout last returned this entry; ForgetOldTexts judges its age by it.
        /// </summary>
        public int LastFrame;
    }

    private readonly GpuCache cache;
    private readonly FontManager fonts;
    private readonly Shader panel;
    private readonly int pSize, pRadius, pTop, pBottom;
    private readonly Texture2D white;
    private readonly List<Widget> order = new();
    private readonly List<Dropdown> openDropdowns = new();
    /// <summary>
    /// Keyed by object identity: two texts with equal content still keep separate layouts.
    /// </summary>
    private readonly Dictionary<EText, TextCache> texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<EText> textScratch = new();
    /// <summary>
    /// Shared by list rows and labels; each Wrap refills it, so its lines must be drawn before the
    /// next row or label is laid out.
    /// </summary>
    private readonly List<TextLine> scratchLines = new();
    private readonly Gui gui = new();
    /// <summary>
    /// Rim points of a radial fill. Its length caps the number of steps in DrawRadial.
    /// </summary>
    private readonly Vector2[] fan = new Vector2[200];
    private readonly (SliceRect, SliceRect)[] slices = new (SliceRect, SliceRect)[9];
    private DisplayMapping map;
    private PictureRect picture;
    // Target pixels per game-screen pixel: the fixed pixel sizes of the look (offsets, hairlines) scale by it.
    private float unit = 1f;
    /// <summary>
    /// The clip last sent to PixelSpace; SetClip compares against it and DrawWidget culls by it.
    /// </summary>
    private (int x, int y, int w, int h) currentClip;
    private int frame;
    private float time;

    public UiRenderer(GpuCache cache, FontManager fonts)
    {
        this.cache = cache;
        this.fonts = fonts;
        // A shader that compiled must have all four uniforms, or PanelUniforms throws. One that
        // did not compile gets a lookup that answers -1 and requires nothing, so the constructor
        // still finishes.
        panel = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.PanelFragment);
        (pSize, pRadius, pTop, pBottom) = PanelUniforms(Raylib.IsShaderValid(panel)
            ? new UniformLocations("panel", name => Raylib.GetShaderLocation(panel, name))
            : new UniformLocations("panel", _ => -1, required: false));
        // Plain white texture: the quad that carries the panel shader, and the source of radial
        // fills without a sprite.
        var img = Raylib.GenImageColor(4, 4, RColor.White);
        white = Raylib.LoadTextureFromImage(img);
        // The pixels are on the GPU by now; the copy in main memory has to be freed by hand.
        Raylib.UnloadImage(img);
    }

    /// <summary>The panel shader's uniforms, looked up once; one it lacks throws <see cref="ShaderUniformException"/>.</summary>
    internal static (int size, int radius, int top, int bottom) PanelUniforms(UniformLocations panel)
    {
        // All four names are looked up before Check, so that one exception lists every missing
        // uniform.
        var found = (panel["size"], panel["radius"], panel["topColor"], panel["bottomColor"]);
        panel.Check();
        return found;
    }

    /// <summary>
    /// Widgets collected by the latest Draw, including those then skipped as clipped away or
    /// transparent.
    /// </summary>
    public int WidgetCount => order.Count;

    public void Draw(Runtime runtime, DisplayMapping mapping)
    {
        frame++;
        map = mapping;
        picture = mapping.Picture;
        unit = mapping.InterfaceScale;
        // Glyphs are rasterised at least as large as the framebuffer draws them.
        fonts.UseAtlasSize(mapping.FontAtlasSize);
        // Wrapped each hour so the float keeps its fine steps. The caret blinks with a period of
        // one second, which divides 3600, so the wrap causes no jump.
        time = (float)(runtime.Time.SinceStart % 3600.0);
        order.Clear();
        PointerRouter.CollectDrawOrder(runtime, order);
        gui.Clear();
        // Labels must be gathered here, ahead of Commit, because their characters are required
        // below.
        runtime.DrawGui(gui);

        // Every character of this frame is known before the first glyph is drawn.
        foreach (var w in order)
        {
            // The rows of an open list are not read from text widgets but drawn from Options
            // later, so their characters are asked for here.
            if (w is EText t) RequireText(t);
            else if (w.GetComponent<Dropdown>() is { Expanded: true } dd) foreach (var o in dd.Options) fonts.Require(o);
        }
        var labels = gui.Labels;
        for (var i = 0; i < labels.Count; i++) fonts.Require(labels[i].Text);
        // Ends the collecting pass. A character first required after this point would not be part
        // of this commit.
        fonts.Commit();

        SetClip(PictureClip());
        openDropdowns.Clear();
        foreach (var w in order)
        {
            var clip = ClipFor(w);
            // Leaving here also keeps a drop-down's list closed when its box is wholly clipped
            // away.
            if (clip.w <= 0 || clip.h <= 0) continue;
            SetClip(clip);
            DrawWidget(w);
            // Only noted here and drawn after the loop, so a list covers widgets that come later
            // in the order. Contains keeps it single if two widgets share the game object.
            if (w.GetComponent<Dropdown>() is { Expanded: true } dd && !openDropdowns.Contains(dd)) openDropdowns.Add(dd);
        }
        // Lists and labels are clipped to the whole picture, so a list may hang out of the scroll
        // view that holds its box.
        SetClip(PictureClip());
        foreach (var dd in openDropdowns) DrawDropdownList(dd);
        for (var i = 0; i < labels.Count; i++) DrawLabel(labels[i]);
        PixelSpace.EndClip();
        // EndClip bypasses SetClip, so the remembered clip is cleared too. Otherwise the next
        // frame's first SetClip could find an equal value and leave clipping off.
        currentClip = default;
        // Sweeps every 300 frames. A text last drawn in frame 299 survives the sweep at 300 and
        // goes at 600, where its age is 301.
        if (frame % 300 == 0) ForgetOldTexts();
    }

    private void RequireText(EText t)
    {
        // The same string object was required in the frame that cached it, and strings do not
        // change, so it is skipped. This counts on the FontManager keeping characters it was once
        // given.
        if (texts.TryGetValue(t, out var c) && ReferenceEquals(c.Text, t.Value)) return;
        fonts.Require(t.Value);
    }

    private void ForgetOldTexts()
    {
        // Old keys are gathered first and removed in a second loop, so the dictionary is not
        // changed while it is being walked.
        textScratch.Clear();
        foreach (var (t, c) in texts) if (frame - c.LastFrame > 300) textScratch.Add(t);
        foreach (var t in textScratch) texts.Remove(t);
    }

    // ---------- clipping ----------

    private (int x, int y, int w, int h) PictureClip() => (picture.X, picture.Y, picture.Width, picture.Height);

    /// <summary>The picture, narrowed by the widget's page and by every scroll view above it.</summary>
    private (int x, int y, int w, int h) ClipFor(Widget w)
    {
        // Kept as edges rather than as a size: each further clip then raises the left and top
        // edges and lowers the right and bottom ones.
        float x0 = picture.X, y0 = picture.Y, x1 = picture.X + picture.Width, y1 = picture.Y + picture.Height;
        // A page of a strip shows only its own part of the picture.
        if (w.Canvas is { ClipsX: true } c)
        {
            // The two values are offsets from the picture's left edge in game-screen pixels, hence
            // the scaling and the added picture.X.
            var (a, b) = c.ScreenClipX();
            x0 = MathF.Max(x0, picture.X + a * map.ScaleX);
            x1 = MathF.Min(x1, picture.X + b * map.ScaleX);
        }
        // Starts at the parent, so a scroll view does not clip its own widget. Nested views all
        // narrow the result.
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<ScrollRect>() == null || go.GetComponent<Widget>() is not { } sw || sw.ScreenRect() is not { } r) continue;
            var (rx, ry, rw, rh) = map.GameToFramebuffer(r);
            x0 = MathF.Max(x0, rx); y0 = MathF.Max(y0, ry);
            x1 = MathF.Min(x1, rx + rw); y1 = MathF.Min(y1, ry + rh);
        }
        // Rounded outwards so that partly covered pixels stay: edges 10.4 and 20.2 give x 10 and
        // width 11. Areas that do not overlap give a negative width, which becomes 0 and makes
        // Draw skip the widget.
        var ix = (int)MathF.Floor(x0); var iy = (int)MathF.Floor(y0);
        return (ix, iy, Math.Max(0, (int)MathF.Ceiling(x1) - ix), Math.Max(0, (int)MathF.Ceiling(y1) - iy));
    }

    private void SetClip((int x, int y, int w, int h) clip)
    {
        // A run of widgets with the same clip sets it only once.
        if (clip == currentClip) return;
        currentClip = clip;
        PixelSpace.Clip(clip.x, clip.y, clip.w, clip.h, map.FramebufferHeight);
    }

    // ---------- widgets ----------

    private void DrawWidget(Widget w)
    {
        if (w.ScreenRect() is not { } sr || sr.Width <= 0 || sr.Height <= 0) return;
        var (x, y, width, height) = map.GameToFramebuffer(sr);
        // Skips widgets wholly outside the clip, before any colour, layout or texture work.
        if (x > currentClip.x + currentClip.w || y > currentClip.y + currentClip.h || x + width < currentClip.x || y + height < currentClip.y) return;
        var alpha = w.EffectiveAlpha;
        // Less than one step of an 8-bit alpha channel (1/255 is about 0.0039).
        if (alpha <= 0.003f) return;
        // Target pixels per widget unit: borders, corners and font sizes scale with it.
        var scale = w.Size.Y > 0 ? height / w.Size.Y : unit;
        var color = w.Color;
        if (w.GetComponent<Button>() is { } button && !button.IsInteractable())
        {
            // The tint's alpha goes into alpha and not into the colour, because DrawImage takes
            // its opacity from alpha alone.
            var d = button.DisabledTint;
            color = new EColor(color.R * d.R, color.G * d.G, color.B * d.B, color.A);
            alpha *= d.A;
        }
        var rect = new SliceRect(x, y, width, height);
        // Other kinds of widget draw nothing themselves.
        switch (w)
        {
            case EImage img: DrawImage(img, rect, color, alpha, scale); break;
            case EText t: DrawText(t, rect, color, alpha, scale); break;
        }
    }

    private void DrawImage(EImage img, SliceRect rect, EColor color, float alpha, float scale)
    {
        // Darkens the colour and leaves alpha alone: a PressedShade of 0.2 keeps 80% of each
        // channel.
        var shade = 1f - Math.Clamp(img.PressedShade, 0f, 1f);
        var tint = new EColor(color.R * shade, color.G * shade, color.B * shade, alpha);
        var fill = Math.Clamp(img.FillAmount, 0f, 1f);
        // An empty fill has to stop here, since DrawRadial would still build its minimum of two
        // steps.
        if (img.Type == ImageType.Filled && fill <= 0f) return;
        if (img.Sprite is { } sprite)
        {
            var tex = cache.Texture(sprite);
            // Done before slicing and filling, so both work on the fitted rectangle.
            if (img.PreserveAspect) rect = FitAspect(rect, sprite.Width, sprite.Height);
            var col = Convert.ToRl(tint);
            switch (img.Type)
            {
                // A sliced image without a border has nothing to hold fixed, so it drops to the
                // default case and is stretched whole.
                case ImageType.Sliced when sprite.Border != default:
                    // Fills the shared array and returns how many entries count; those from n on
                    // may be left from an earlier image.
                    var n = NineSlice.Compute(rect, sprite.Width, sprite.Height, sprite.Border, scale, slices);
                    for (var i = 0; i < n; i++)
                    {
                        var (s, d) = slices[i];
                        Raylib.DrawTexturePro(tex, new Rectangle(s.X, s.Y, s.Width, s.Height), new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0, col);
                    }
                    return;
                case ImageType.Filled when img.FillMethod == FillMethod.Radial360:
                    DrawRadial(tex, rect, fill, col, true);
                    return;
                case ImageType.Filled:
                    // Source and destination are cut by the same share, so the sprite is uncovered
                    // rather than squeezed.
                    var (src, dst) = FillRects(img.FillMethod, fill, new SliceRect(0, 0, sprite.Width, sprite.Height), rect);
                    Raylib.DrawTexturePro(tex, new Rectangle(src.X, src.Y, src.Width, src.Height), new Rectangle(dst.X, dst.Y, dst.Width, dst.Height), Vector2.Zero, 0, col);
                    return;
                default:
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, sprite.Width, sprite.Height), new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0, col);
                    return;
            }
        }
        // No sprite: a rounded, optionally graded panel.
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(white, rect, fill, Convert.ToRl(tint), false);
            return;
        }
        // There is no texture to cut, so the unit source is a dummy and only dst is used. The
        // corners are then rounded on the shortened rectangle.
        if (img.Type == ImageType.Filled) rect = FillRects(img.FillMethod, fill, new SliceRect(0, 0, 1, 1), rect).dst;
        // The bottom colour keeps its own alpha, scaled by alpha / color.A: with alpha 0.4,
        // color.A 0.8 and gb.A 1 it gets 0.5. The small floor prevents a division by zero.
        var bottom = img.GradientBottom is { } gb ? new EColor(gb.R * shade, gb.G * shade, gb.B * shade, gb.A * alpha / Math.Max(color.A, 1e-4f)) : tint;
        DrawPanel(rect, img.CornerRadius * scale, tint, bottom);
    }

    /// <summary>The part of the source and of the destination that a horizontal (from the left) or vertical (from the bottom) fill shows.</summary>
    internal static (SliceRect src, SliceRect dst) FillRects(FillMethod method, float fill, SliceRect src, SliceRect dst)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (method == FillMethod.Vertical)
        {
            // Y grows downwards, so a fill from the bottom moves the top edge: height 100 at fill
            // 0.25 starts 75 lower and is 25 high.
            return (new SliceRect(src.X, src.Y + src.Height * (1 - fill), src.Width, src.Height * fill),
                new SliceRect(dst.X, dst.Y + dst.Height * (1 - fill), dst.Width, dst.Height * fill));
        }
        // Every method but Vertical is cut this way, from the left.
        return (src with { Width = src.Width * fill }, dst with { Width = dst.Width * fill });
    }

    /// <summary>
    /// Largest centred rectangle of the sprite's proportions: a 50 by 50 sprite in a 200 by 100 box
    /// gets k = min(4, 2) = 2, so 100 by 100, moved 50 to the right. A sprite without size leaves
    /// the box as it is.
    /// </summary>
    internal static SliceRect FitAspect(SliceRect r, int w, int h)
    {
        if (w <= 0 || h <= 0) return r;
        var k = MathF.Min(r.Width / w, r.Height / h);
        var nw = w * k; var nh = h * k;
        return new SliceRect(r.X + (r.Width - nw) / 2, r.Y + (r.Height - nh) / 2, nw, nh);
    }

    public void DrawPanel(SliceRect r, float radius, EColor top, EColor bottom)
    {
        if (top.A <= 0.002f && bottom.A <= 0.002f) return;
        // Half the shorter side is the limit, at which the short ends become half circles.
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2);
        Raylib.BeginShaderMode(panel);
        Raylib.SetShaderValue(panel, pSize, new Vector2(r.Width, r.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(panel, pRadius, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(panel, pTop, Convert.Rgba(top), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(panel, pBottom, Convert.Rgba(bottom), ShaderUniformDataType.Vec4);
        // The whole texture is stretched over the panel, so texture coordinates run from 0 to 1
        // across it; the colours come from the uniforms.
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, white.Width, white.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0, RColor.White);
        // The uniforms belong to this quad only: draw it before the next panel changes them.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    /// <summary>A clockwise fill from twelve o'clock, as a fan of triangles clipped to the rectangle.</summary>
    private void DrawRadial(Texture2D tex, SliceRect r, float fill, RColor col, bool textured)
    {
        var cx = r.X + r.Width / 2; var cy = r.Y + r.Height / 2;
        var hw = r.Width / 2; var hh = r.Height / 2;
        // About 96 steps for a full turn, 48 for a half. The upper limit keeps fan[steps], the
        // last point written, inside the array.
        var steps = Math.Clamp((int)MathF.Ceiling(fill * 96), 2, fan.Length - 1);
        for (var i = 0; i <= steps; i++)
        {
            var a = fill * MathF.Tau * i / steps;
            // Angle 0 points up because screen Y grows downwards, and growing angles turn
            // clockwise.
            var dx = MathF.Sin(a); var dy = -MathF.Cos(a);
            // Distance along the ray to whichever side it meets first. In a 100 by 60 box at 45
            // degrees that is min(70.7, 42.4), so the point lies 30 right of and 30 above the
            // centre. A component near zero never meets its side, hence MaxValue in place of a
            // division by almost nothing.
            var t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
            fan[i] = new Vector2(cx + dx * t, cy + dy * t);
        }
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (var i = 0; i < steps; i++)
        {
            // Counter-clockwise on screen, as rlgl's culling expects.
            Vtx(new Vector2(cx, cy)); Vtx(fan[i + 1]); Vtx(fan[i]);
        }
        Rlgl.End();
        // Unbinds the texture so that later rlgl drawing does not pick it up.
        Rlgl.SetTexture(0);

        void Vtx(Vector2 p)
        {
            // Coordinates follow the position in the full rectangle, so the sprite stays in place
            // while the fill grows. Without a sprite the middle of the white texture serves for
            // every vertex.
            Rlgl.TexCoord2f(textured ? (p.X - r.X) / r.Width : 0.5f, textured ? (p.Y - r.Y) / r.Height : 0.5f);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // ---------- text ----------

    private TextCache Layout(EText t, float width, float sizePx)
    {
        if (!texts.TryGetValue(t, out var c)) { c = new TextCache(); texts[t] = c; }
        c.LastFrame = frame;
        // Tests references first to spare comparing characters, and allows small drifts in width
        // and size. If only the string object is new, the else branch stores it, so RequireText
        // can skip it next frame.
        if (!ReferenceEquals(c.Text, t.Value) && c.Text != t.Value || MathF.Abs(c.Width - width) > 0.5f || MathF.Abs(c.SizePx - sizePx) > 0.05f || c.Bold != t.Bold || c.Wrap != t.Wrap || c.Lines.Count == 0)
        {
            c.Text = t.Value ?? "";
            c.Width = width; c.SizePx = sizePx; c.Bold = t.Bold; c.Wrap = t.Wrap;
            TextLayout.Wrap(c.Text, width, t.Wrap, fonts.Measure(t.Bold, sizePx), c.Lines);
        }
        else c.Text = t.Value ?? "";
        return c;
    }

    private void DrawText(EText t, SliceRect rect, EColor color, float alpha, float scale)
    {
        var text = t.Value;
        var field = FocusedField(t);
        // An empty text still goes on when its input field has focus, because the caret must show.
        if (string.IsNullOrEmpty(text) && field == null) return;
        // A font size of 16 in a widget 50 units high and drawn 100 pixels high has scale 2 and
        // becomes 32 pixels.
        var sizePx = t.FontSize * scale;
        if (sizePx < 1f) return;
        var c = Layout(t, rect.Width, sizePx);
        var col = new EColor(color.R, color.G, color.B, color.A * alpha);
        var end = DrawLines(c.Text, c.Lines, rect, sizePx, t.LineSpacing, t.Alignment, t.Bold, col, t.Outline, t.Shadow, alpha);
        // The expression runs from 0 to 2 each second, so the caret is lit for 0.6 s and dark for
        // 0.4 s.
        if (field != null && (time * 2 % 2) < 1.2f)
        {
            // Sized by the font with lower limits from unit: at 50 pixels and unit 1 it stands 2
            // pixels after the text, 3.5 wide and 44 high.
            var caret = new Rectangle(end.X + MathF.Max(unit, sizePx * 0.04f), end.Y + sizePx * 0.08f, MathF.Max(1.5f * unit, sizePx * 0.07f), sizePx * 0.88f);
            Raylib.DrawRectangleRec(caret, Convert.ToRl(col));
        }
    }

    /// <summary>
    /// Climbs from the text's own object. The nearest input field decides: if it lacks focus the
    /// result is null, even when one further up has it.
    /// </summary>
    private static InputField? FocusedField(EText t)
    {
        for (var tr = t.Transform; tr != null; tr = tr.Parent)
            if (tr.GameObject.GetComponent<InputField>() is { } f) return f.IsFocused ? f : null;
        return null;
    }

    /// <summary>Draws laid-out lines in the box; returns where the last line ends (for a caret).</summary>
    private Vector2 DrawLines(string text, List<TextLine> lines, SliceRect rect, float sizePx, float lineSpacing, TextAnchor align, bool bold,
        EColor color, EColor? outline, EColor? shadow, float alpha)
    {
        var step = sizePx * lineSpacing;
        // The first line counts its full size and each further one a step: three lines of 20
        // pixels at spacing 1.5 make 20 + 2 × 30 = 80.
        var total = sizePx + Math.Max(0, lines.Count - 1) * step;
        // Relies on the anchor's values running row by row in threes: 5 gives 1 and 2, so middle
        // right.
        var vertical = (int)align / 3; // 0 upper, 1 middle, 2 lower
        var horizontal = (int)align % 3; // 0 left, 1 centre, 2 right
        var y0 = vertical switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) / 2,
            _ => rect.Y + rect.Height - total,
        };
        var measure = fonts.Measure(bold, sizePx);
        // Where an empty text would start, so the caret has a place even when there are no lines.
        var end = new Vector2(horizontal switch { 0 => rect.X, 1 => rect.X + rect.Width / 2, _ => rect.X + rect.Width }, MathF.Round(y0));
        // Shadow, then outline, then the text itself: each pass covers the one before.
        if (shadow is { } sh && sh.A > 0)
        {
            // At 50 pixels and unit 1 the shadow falls 3 pixels down and 1.8 to the right.
            var off = MathF.Max(MathF.Round(unit), MathF.Round(sizePx * 0.06f));
            DrawRuns(text, lines, rect, y0 + off, step, horizontal, bold, sizePx, Convert.ToRl(sh, alpha), off * 0.6f, measure);
        }
        if (outline is { } ol && ol.A > 0)
        {
            var o = MathF.Max(unit, sizePx * 0.07f);
            var oc = Convert.ToRl(ol, alpha);
            // Eight copies, 45 degrees apart on a circle of radius o, form the outline; each
            // outlined text therefore costs eight more passes over its glyphs.
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4;
                DrawRuns(text, lines, rect, y0 + MathF.Sin(a) * o, step, horizontal, bold, sizePx, oc, MathF.Cos(a) * o, measure);
            }
        }
        var main = Convert.ToRl(color);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = LineX(rect, line.Width, horizontal);
            // The main pass sits on whole pixels in both directions, since LineX rounds as well.
            var y = MathF.Round(y0 + i * step);
            DrawRun(text, line, x, y, bold, sizePx, main, measure);
            end = new Vector2(x + line.Width, y);
        }
        return end;
    }

    /// <summary>
    /// Used for shadow and outline. dx is added after LineX has rounded and y is not rounded, so
    /// offsets of part of a pixel survive.
    /// </summary>
    private void DrawRuns(string text, List<TextLine> lines, SliceRect rect, float y0, float step, int horizontal, bool bold, float sizePx, RColor col, float dx, Func<int, float> measure)
    {
        for (var i = 0; i < lines.Count; i++)
            DrawRun(text, lines[i], LineX(rect, lines[i].Width, horizontal) + dx, y0 + i * step, bold, sizePx, col, measure);
    }

    /// <summary>
    /// A line wider than the box gives a negative offset when centred, so it sticks out equally on
    /// both sides.
    /// </summary>
    private static float LineX(SliceRect rect, float lineWidth, int horizontal) => MathF.Round(horizontal switch
    {
        0 => rect.X,
        1 => rect.X + (rect.Width - lineWidth) / 2,
        _ => rect.X + rect.Width - lineWidth,
    });

    /// <summary>
    /// Advances with the same kind of measure the layout used, so the glyphs end at the line's
    /// measured width. The index moves by len because some code points take two chars.
    /// </summary>
    private void DrawRun(string text, TextLine line, float x, float y, bool bold, float sizePx, RColor col, Func<int, float> measure)
    {
        var end = line.Start + line.Length;
        for (var i = line.Start; i < end;)
        {
            var cp = TextLayout.CodepointAt(text, i, out var len);
            fonts.DrawGlyph(cp, new Vector2(x, y), sizePx, bold, col);
            x += measure(cp);
            i += len;
        }
    }

    // ---------- drop-down lists and labels ----------

    private void DrawDropdownList(Dropdown dd)
    {
        if (dd.GetComponent<Widget>() is not { } w || w.ScreenRect() is not { } sr || dd.Options.Count == 0) return;
        var (x, y, width, height) = map.GameToFramebuffer(sr);
        var alpha = w.EffectiveAlpha;
        // The list hangs straight below the box with rows as high as the box: 40 pixels and five
        // options make 200.
        var list = new SliceRect(x, y + height, width, height * dd.Options.Count);
        var radius = MathF.Min(height * 0.3f, 24f * unit);
        // A drop shadow, so it must be drawn before the list's own panel.
        DrawPanel(new SliceRect(list.X + 2 * unit, list.Y + 4 * unit, list.Width, list.Height), radius, new EColor(0, 0, 0, 0.25f * alpha), new EColor(0, 0, 0, 0.25f * alpha));
        DrawPanel(list, radius, new EColor(1, 0.98f, 0.94f, alpha), new EColor(0.95f, 0.93f, 0.88f, alpha));
        var sizePx = height * 0.42f;
        var ink = new EColor(0.09f, 0.2f, 0.3f, alpha);
        for (var i = 0; i < dd.Options.Count; i++)
        {
            var row = new SliceRect(list.X, list.Y + i * height, list.Width, height);
            // Marks the chosen option, drawn before the row's text so that it lies beneath it.
            if (i == dd.Value) DrawPanel(new SliceRect(row.X + 6 * unit, row.Y + 4 * unit, row.Width - 12 * unit, row.Height - 8 * unit), radius * 0.7f, new EColor(0.08f, 0.64f, 0.66f, 0.22f * alpha), new EColor(0.08f, 0.64f, 0.66f, 0.22f * alpha));
            // Never wrapped. The width leaves a quarter of the row height free on each side, and
            // must match the row given to DrawLines below.
            TextLayout.Wrap(dd.Options[i], row.Width - height * 0.5f, false, fonts.Measure(false, sizePx), scratchLines);
            DrawLines(dd.Options[i], scratchLines, row with { X = row.X + height * 0.25f, Width = row.Width - height * 0.5f }, sizePx, 1f, TextAnchor.MiddleLeft, false, ink, null, null, alpha);
        }
    }

    private void DrawLabel(GuiLabel l)
    {
        if (string.IsNullOrEmpty(l.Text) || l.Style.FontSize <= 0) return;
        // A label's rectangle counts from the picture's top left, in game-screen pixels.
        var at = map.GameOffsetToFramebuffer(l.Rect.X, l.Rect.Y);
        var rect = new SliceRect(at.X, at.Y, l.Rect.Width * map.ScaleX, l.Rect.Height * map.ScaleY);
        var sizePx = l.Style.FontSize * unit;
        // Labels are laid out anew in each frame and do not use the cache in texts.
        TextLayout.Wrap(l.Text, rect.Width, true, fonts.Measure(false, sizePx), scratchLines);
        DrawLines(l.Text, scratchLines, rect, sizePx, 1.1f, l.Style.Alignment, false, l.Style.TextColor, null, null, 1f);
    }

    /// <summary>
    /// Frees only what the constructor loaded; cache and fonts were passed in and are not released
    /// here. Must run while the window's graphics context still exists.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadTexture(white);
        Raylib.UnloadShader(panel);
    }
}
