/*
 * Wraps a Skia path builder so that drawing code can add lines, curves and figures and then pass
 * the object wherever an SKPath is wanted. An edit goes to the builder and then calls Changed,
 * which drops the cached snapshot; the next read of Path or Bounds takes a new one and keeps it.
 * The snapshot belongs to this object and dies with the next edit or with Dispose.
 */
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using SkiaSharp;

namespace SeaSweep.Game.Art.Sprites;

/// <summary>
/// A path being built: Skia wants paths assembled with a builder and then frozen. This keeps the
/// drawing code short by freezing on demand (and again only after further edits).
/// </summary>
internal sealed class Shape : IDisposable
{
    readonly SKPathBuilder builder = new();
    SKPath? frozen;

    public SKPathFillType FillType { get => builder.FillType; set { builder.FillType = value; Changed(); } }

    public SKPath Path => frozen ??= builder.Snapshot();
    public SKRect Bounds => Path.Bounds;

    /// <summary>
    /// Hands out the cached path, not a copy, so the receiver must not dispose it or keep it across
    /// an edit.
    /// </summary>
    public static implicit operator SKPath(Shape s) => s.Path;

    /// <summary>
    /// An edit that skipped this call would leave Path returning the outline from before the edit.
    /// </summary>
    void Changed() { frozen?.Dispose(); frozen = null; }

    public void MoveTo(float x, float y) { builder.MoveTo(x, y); Changed(); }
    public void MoveTo(SKPoint p) { builder.MoveTo(p); Changed(); }
    public void LineTo(float x, float y) { builder.LineTo(x, y); Changed(); }
    public void LineTo(SKPoint p) { builder.LineTo(p); Changed(); }
    public void QuadTo(SKPoint c, SKPoint p) { builder.QuadTo(c, p); Changed(); }
    public void CubicTo(float x1, float y1, float x2, float y2, float x3, float y3) { builder.CubicTo(x1, y1, x2, y2, x3, y3); Changed(); }
    public void ArcTo(SKRect oval, float start, float sweep, bool forceMoveTo) { builder.ArcTo(oval, start, sweep, forceMoveTo); Changed(); }
    public void Close() { builder.Close(); Changed(); }
    public void AddRoundRect(SKRoundRect r) { builder.AddRoundRect(r, SKPathDirection.Clockwise); Changed(); }
    public void AddCircle(float cx, float cy, float r) { builder.AddCircle(cx, cy, r, SKPathDirection.Clockwise); Changed(); }
    public void AddOval(SKRect r) { builder.AddOval(r, SKPathDirection.Clockwise); Changed(); }
    public void AddArc(SKRect oval, float start, float sweep) { builder.AddArc(oval, start, sweep); Changed(); }
    public void AddPoly(SKPoint[] points, bool close) { builder.AddPoly(points, close); Changed(); }
    public void AddPath(SKPath p) { builder.AddPath(p, SKPathAddMode.Append); Changed(); }
    public void AddPath(SKPath p, SKMatrix m) { builder.AddPath(p, in m, SKPathAddMode.Append); Changed(); }

    public void Dispose() { frozen?.Dispose(); builder.Dispose(); }
}
