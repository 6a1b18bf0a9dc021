using System.Numerics;

namespace SeaSweep.Desktop.Rendering;

/// <summary>How much of a camera's picture the sea paints over, so the sky beneath it is not shaded.</summary>
internal static class SeaCover
{
    /// <summary>Below the sea's far edge this share of the picture is still shaded as sky: a margin for the haze and rounding.</summary>
    public const float SkyBelowHorizon = 0.03f;

    /// <summary>
    /// The share of the camera's picture, from its bottom, that the opaque sea covers whole: up to a
    /// little below its far edge, when its near edge lies below the picture and it spans the picture's
    /// width there. Zero when that is not sure (a rolled view, a tilted sea, a sea that ends inside the picture): then all the sky is shaded.
    /// Software GL shades every sky pixel the sea then paints over, a whole screen of them on the sea.
    /// </summary>
    public static float Below(Camera cam, WaterSurface ws)
    {
        // The view must be upright: its right vector level, so the far edge runs straight across.
        if (MathF.Abs(cam.Transform.Right.Y) > 1e-3f) return 0f;
        var rot = ws.Transform.Rotation;
        if (MathF.Abs(Vector3.Transform(Vector3.UnitY, rot).Y - 1f) > 1e-4f) return 0f;
        var c = ws.Transform.Position;
        var half = ws.Size / 2;
        var reach = SeaTiles.SwellReach(ws.WaveHeight);
        float far = float.MaxValue, near = float.MinValue;
        // Every corner of the sea, at the highest and lowest the waves go.
        foreach (var x in stackalloc[] { -half.X, half.X })
            foreach (var dy in stackalloc[] { -reach, reach })
            {
                var pFar = cam.WorldToViewportPoint(c + Vector3.Transform(new Vector3(x, dy, -half.Y), rot));
                var pNear = cam.WorldToViewportPoint(c + Vector3.Transform(new Vector3(x, dy, half.Y), rot));
                // Corners beside the picture or behind the camera: the sea may not span the view.
                if (pFar.Z <= 0 || pNear.Z <= 0 || !float.IsFinite(pFar.Y) || !float.IsFinite(pNear.Y)) return 0f;
                if ((x < 0 && pFar.X > 0) || (x > 0 && pFar.X < 1) || (x < 0 && pNear.X > 0) || (x > 0 && pNear.X < 1)) return 0f;
                far = MathF.Min(far, pFar.Y);
                near = MathF.Max(near, pNear.Y);
            }
        if (near > 0f) return 0f;
        return Math.Clamp(far - SkyBelowHorizon, 0f, 1f);
    }
}
