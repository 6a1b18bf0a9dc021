using System.Numerics;

namespace SeaSweep.Desktop.Rendering;

/// <summary>
/// The four side planes of a camera's view: a model part wholly outside them is not sent to the
/// GPU. Software GL shades vertices on the drawing thread, so every triangle left out counts.
/// The near and far planes are not used: a part the camera clips there still draws as before.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4 left, right, bottom, top;

    /// <param name="viewProjection">World to clip space, row-vector convention (point × matrix).</param>
    public ViewFrustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalized(c4 + c1);
        right = Normalized(c4 - c1);
        bottom = Normalized(c4 + c2);
        top = Normalized(c4 - c2);
    }

    public static ViewFrustum Of(Vector3 position, Vector3 forward, Vector3 up, bool orthographic, float fovDegrees, float orthographicSize, float aspect, float near, float far)
    {
        var view = Matrix4x4.CreateLookAt(position, position + forward, up);
        var proj = orthographic
            ? Matrix4x4.CreateOrthographic(2 * orthographicSize * aspect, 2 * orthographicSize, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(fovDegrees * MathF.PI / 180f, aspect, near, far);
        return new ViewFrustum(view * proj);
    }

    private static Vector4 Normalized(Vector4 p)
    {
        var n = new Vector3(p.X, p.Y, p.Z).Length();
        return n > 1e-12f ? p / n : p;
    }

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    /// <summary>False only when the sphere lies wholly outside one side plane.</summary>
    public bool MaySee(Vector3 centre, float radius) =>
        Distance(left, centre) >= -radius && Distance(right, centre) >= -radius
        && Distance(bottom, centre) >= -radius && Distance(top, centre) >= -radius;

    /// <summary>
    /// False only when the box (its centre and three half-axes in the world) lies wholly outside
    /// one side plane. Long flat shapes such as strips of sea are judged far better than by a sphere.
    /// </summary>
    public bool MaySee(Vector3 centre, Vector3 halfX, Vector3 halfY, Vector3 halfZ) =>
        BoxIn(left, centre, halfX, halfY, halfZ) && BoxIn(right, centre, halfX, halfY, halfZ)
        && BoxIn(bottom, centre, halfX, halfY, halfZ) && BoxIn(top, centre, halfX, halfY, halfZ);

    private static bool BoxIn(Vector4 plane, Vector3 c, Vector3 hx, Vector3 hy, Vector3 hz)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        var reach = MathF.Abs(Vector3.Dot(n, hx)) + MathF.Abs(Vector3.Dot(n, hy)) + MathF.Abs(Vector3.Dot(n, hz));
        return Distance(plane, c) >= -reach;
    }

    /// <summary>A mesh's bounding sphere (mesh space) carried into the world by a model matrix, its radius grown by the largest scale.</summary>
    public static (Vector3 centre, float radius) Transform(Vector3 centre, float radius, Matrix4x4 world)
    {
        var sx = new Vector3(world.M11, world.M12, world.M13).Length();
        var sy = new Vector3(world.M21, world.M22, world.M23).Length();
        var sz = new Vector3(world.M31, world.M32, world.M33).Length();
        return (Vector3.Transform(centre, world), radius * MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
