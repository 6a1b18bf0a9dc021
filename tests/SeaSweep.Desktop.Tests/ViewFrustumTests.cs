using System.Numerics;
using SeaSweep.Desktop.Rendering;

namespace SeaSweep.Desktop.Tests;

/// <summary>Which model parts the window leaves out: only those wholly beside, above or below the view.</summary>
public class ViewFrustumTests
{
    // A 60° camera at the origin looking down -z with the game's 10:16 picture: at 10 units the view is ±3.61 wide and ±5.77 high.
    private static readonly ViewFrustum Perspective = ViewFrustum.Of(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, false, 60f, 5f, 0.625f, 0.1f, 100f);

    [Theory]
    [InlineData(0, 0, -10, 1, true)]      // straight ahead
    [InlineData(4, 0, -10, 1, true)]      // straddles the right edge
    [InlineData(-4.5, 0, -10, 1, true)]   // just reaches in from the left
    [InlineData(4.8, 0, -10, 1, false)]   // wholly beside the view
    [InlineData(0, 6.5, -10, 1, true)]    // straddles the top
    [InlineData(0, -7, -10, 1, false)]    // wholly below
    [InlineData(0, 0, -500, 1, true)]     // past the far plane: not judged, drawn as before
    [InlineData(0, 0, 10, 1, false)]      // behind the camera
    [InlineData(0, 0, 0.5, 1, true)]      // round the camera
    public void PerspectiveSidesDecide(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, Perspective.MaySee(new Vector3(x, y, z), radius));

    [Theory]
    [InlineData(0, 0, 3.4, true)]
    [InlineData(3.7, 0, 0.25, false)]     // the orthographic view is ±3.125 wide at any depth
    [InlineData(0, 5.3, 0.25, false)]
    [InlineData(0, 0, 0.1, true)]
    public void OrthographicSidesDecide(float x, float y, float radius, bool seen)
    {
        var ortho = ViewFrustum.Of(new Vector3(0, 0, 20), -Vector3.UnitZ, Vector3.UnitY, true, 60f, 5f, 0.625f, 0.1f, 100f);
        Assert.Equal(seen, ortho.MaySee(new Vector3(x, y, -30), radius));
    }

    [Fact]
    public void AModelMatrixMovesTheSphereAndItsLargestScaleGrowsIt()
    {
        var world = Matrix4x4.CreateScale(1, 3, 2) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var (centre, radius) = ViewFrustum.Transform(new Vector3(1, 0, 0), 0.5f, world);
        Assert.Equal(10f, centre.X, 4);
        Assert.Equal(-1f, centre.Z, 4);
        Assert.Equal(1.5f, radius, 4);
        // A sphere that is seen in the mesh's own space is left out once the model sits far to the side.
        Assert.True(Perspective.MaySee(new Vector3(0, 0, -10), 1));
        var (moved, r) = ViewFrustum.Transform(new Vector3(0, 0, -10), 1, Matrix4x4.CreateTranslation(30, 0, 0));
        Assert.False(Perspective.MaySee(moved, r));
    }

    [Theory]
    // A long strip beside the view: its sphere (radius 10) would reach in, the box does not.
    [InlineData(5.5f, 0.5f, 10f, 0f, false)]
    // The same strip straddling the right edge.
    [InlineData(3.5f, 0.5f, 10f, 0f, true)]
    // Turned a quarter round it lies across the view.
    [InlineData(5.5f, 0.5f, 10f, 90f, true)]
    // A small box wholly above the view.
    [InlineData(0f, 0.5f, 0.5f, 0f, false, 6f)]
    public void ABoxIsJudgedByItsOwnExtent(float x, float halfWidth, float halfLength, float turnDeg, bool seen, float y = 0f)
    {
        // The orthographic camera looks down -z and is ±3.125 wide and ±5 high at any depth.
        var ortho = ViewFrustum.Of(new Vector3(0, 0, 20), -Vector3.UnitZ, Vector3.UnitY, true, 60f, 5f, 0.625f, 0.1f, 100f);
        var turn = Matrix4x4.CreateRotationZ(turnDeg * MathF.PI / 180f);
        var hx = Vector3.TransformNormal(new Vector3(halfWidth, 0, 0), turn);
        var hy = Vector3.TransformNormal(new Vector3(0, halfLength, 0), turn);
        var hz = new Vector3(0, 0, 0.2f);
        Assert.Equal(seen, ortho.MaySee(new Vector3(x, y, -30), hx, hy, hz));
        if (!seen && halfLength > 5) Assert.True(ortho.MaySee(new Vector3(x, y, -30), MathF.Sqrt(halfWidth * halfWidth + halfLength * halfLength)));
    }
}
