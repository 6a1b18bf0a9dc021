/*
 * Checks MeshBuilder by measurement: tests build a shape, then compare its signed volume, bounds,
 * vertex counts, normals or colours with figures worked out from geometry. Volume and
 * NormalsAgreeWithFaces are the shared yardsticks. The first shows that a surface is closed and
 * wound outward, the second that the stored normals fit that winding. Curved shapes get a range
 * rather than a value, because flat triangles cut inside the true curve. The only shared state is
 * one read-only colour, so the tests can run in any order.
 */
using System.Numerics;
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;

namespace SeaSweep.Game.Tests.Art;

public class ModelTestsMeshBuilder
{
    /// <summary>
    /// Sums signed tetrahedra from the origin to each triangle, a · (b × c) / 6. For a closed mesh
    /// the parts outside the shape cancel, so the result doesn't depend on where the mesh sits.
    /// Triangles wound counter-clockwise seen from outside count as positive, so an inside-out mesh
    /// gives a negative volume and a hole gives a wrong one.
    /// </summary>
    static double Volume(Mesh m)
    {
        double v = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
            v += Vector3.Dot(m.Vertices[m.Indices[i]], Vector3.Cross(m.Vertices[m.Indices[i + 1]], m.Vertices[m.Indices[i + 2]])) / 6.0;
        return v;
    }

    /// <summary>Every vertex normal agrees with the faces it belongs to: shading matches winding.</summary>
    static void NormalsAgreeWithFaces(Mesh m)
    {
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            // The face normal comes from the winding alone, never from stored normals, so the two
            // are independent. A zero-area triangle normalizes to NaN, which fails the comparison
            // below, so degenerate faces are rejected too.
            var fn = Vector3.Normalize(Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]));
            // The limit is just under zero, about 93 degrees, because a smooth normal shared
            // across a sharp edge can lie almost flat to one of its faces.
            foreach (var k in new[] { a, b, c }) Assert.True(Vector3.Dot(fn, m.Normals[k]) > -0.05f, $"normal {m.Normals[k]} against face {fn}");
        }
    }

    static readonly Color C = Color.White;

    [Fact]
    public void ABoxHasTheVolumeOfItsSizeAndFacesOutward()
    {
        var m = new MeshBuilder().Box(new Vector3(1, 2, 3), C).Build();
        Assert.Equal(6.0, Volume(m), 3);
        // Six faces of two triangles each.
        Assert.Equal(12, m.Indices.Length / 3);
        NormalsAgreeWithFaces(m);
    }

    [Fact]
    public void ARoundedBoxIsABitSmallerThanItsBoxAndClosed()
    {
        var m = new MeshBuilder().RoundedBox(new Vector3(1, 1, 1), 0.2f, C).Build();
        var v = Volume(m);
        // a unit cube minus rounded edges and corners: 1 - (12 edges of (1 - pi/4) r^2 (1 - 2r)) - corners
        double r = 0.2, exact = 1 - 3 * (4 - Math.PI) * r * r * (1 - 2 * r) - 8 * r * r * r * (1 - Math.PI / 6);
        // With r = 0.2 the exact value is about 0.908. The range reaches further down than up
        // because facets lie inside the rounded edges.
        Assert.InRange(v, exact * 0.97, exact * 1.01);
        var (min, max) = m.Bounds();
        Assert.Equal(-0.5f, min.X, 3); Assert.Equal(0.5f, max.Y, 3);
        NormalsAgreeWithFaces(m);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0.2f)]
    [InlineData(0.42f, 0.07f, 0.44f, 0.025f)]   // a pier plank
    [InlineData(2f, 0.5f, 1f, 0.6f)]            // radius clamped to half the thinnest side
    public void AOneSegmentRoundedBoxIsAClosedSoftBox(float x, float y, float z, float radius)
    {
        var size = new Vector3(x, y, z);
        var m = new MeshBuilder().RoundedBox(size, radius, C, 1).Build();
        // 44 is 12 triangles for the six faces, 24 for the twelve bevels and 8 for the corners.
        Assert.True(m.Indices.Length / 3 <= 44, $"{m.Indices.Length / 3} triangles");
        // Each edge loses a 45 degree bevel (r²/2 across), each corner all but a tetrahedron of r³/6.
        double r = Math.Min(radius, Math.Min(x, Math.Min(y, z)) / 2 * 0.999);
        // Four edges run along each axis and each loses r²/2 times its straight length, hence 2r²
        // times the three lengths. For a unit cube with r = 0.2 that is 0.144, and the corners
        // take another 0.053, leaving 0.803.
        double edges = 2 * r * r * ((x - 2 * r) + (y - 2 * r) + (z - 2 * r));
        double exact = x * y * z - edges - 8 * (5.0 / 6) * r * r * r;
        Assert.InRange(Volume(m), exact * 0.999, exact * 1.001);
        var (min, max) = m.Bounds();
        // Compared without tolerance: the flat faces must lie exactly on the planes of the
        // requested size.
        Assert.Equal(-size / 2, min);
        Assert.Equal(size / 2, max);
        NormalsAgreeWithFaces(m);
        // The face centres keep the face's own normal: the bevel only softens the edges.
        Assert.Contains(m.Normals, n => n == Vector3.UnitY);
        Assert.Contains(m.Normals, n => n == -Vector3.UnitX);
    }

    [Fact]
    public void SpheresAndEllipsoidsAreCloseToTheirTrueVolumeWithOutwardNormals()
    {
        var s = new MeshBuilder().Sphere(1, C, 24, 16).Build();
        Assert.InRange(Volume(s), 4 / 3.0 * Math.PI * 0.95, 4 / 3.0 * Math.PI);
        // On a unit sphere about the origin a vertex position is also its outward normal, so the
        // dot product should be close to 1.
        for (int i = 0; i < s.Vertices.Length; i++) Assert.True(Vector3.Dot(s.Normals[i], s.Vertices[i]) > 0.95f);
        var e = new MeshBuilder().Ellipsoid(new Vector3(1, 2, 0.5f), C, 24, 16).Build();
        // The radii 1, 2 and 0.5 multiply to 1, so the unit sphere's volume applies here as well.
        Assert.InRange(Volume(e), 4 / 3.0 * Math.PI * 0.95, 4 / 3.0 * Math.PI);
        NormalsAgreeWithFaces(e);
    }

    [Fact]
    public void CylindersConesAndLathesAreClosedAndOutward()
    {
        var cyl = new MeshBuilder().Cylinder(1, 2, C, 32).Build();
        // A regular 32-gon covers 99.4% of its circle, which leaves room above the 98% limit. The
        // cone below shares that ratio, and its full volume is π · 1² · 3 / 3 = π.
        Assert.InRange(Volume(cyl), 2 * Math.PI * 0.98, 2 * Math.PI);
        NormalsAgreeWithFaces(cyl);
        var cone = new MeshBuilder().Cone(1, 0, 3, C, 32).Build();
        Assert.InRange(Volume(cone), Math.PI * 0.98, Math.PI);
        var rc = new MeshBuilder().RoundedCylinder(0.5f, 1, 0.1f, C).Build();
        Assert.InRange(Volume(rc), 0.5 * Math.PI * 0.25 * 0.9, 0.25 * Math.PI);
        // The profile points are radius and height. It starts and ends at radius 0, which closes
        // both ends and makes a cylinder of volume π; with 24 sides that is about 3.11, just over
        // the limit.
        var lathe = new MeshBuilder().Lathe(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }, 24, C).Build();
        Assert.True(Volume(lathe) > 3);
    }

    [Fact]
    public void ATorusHasTheVolumeOfARing()
    {
        var t = new MeshBuilder().Torus(1, 0.25f, C, 32, 16).Build();
        // 2π²Rr² with R = 1 and r = 0.25, about 1.234.
        double exact = 2 * Math.PI * Math.PI * 1 * 0.25 * 0.25;
        Assert.InRange(Volume(t), exact * 0.95, exact * 1.001);
        NormalsAgreeWithFaces(t);
    }

    [Fact]
    public void ABevelledStarExtrusionIsClosedAndOutward()
    {
        var outline = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and turns 36 degrees a step, alternating tips at radius 1 with
            // notches at 0.45, so the outline runs counter-clockwise.
            float a = MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 1 : 0.45f;
            outline.Add(new(r * MathF.Cos(a), r * MathF.Sin(a)));
        }
        var m = new MeshBuilder().Extrude(outline, 0.3f, 0.05f, C).Build();
        // star area (10 triangles) times depth, a little less for the bevel
        double area = 10 * 0.5 * 1 * 0.45 * Math.Sin(Math.PI / 5);
        Assert.InRange(Volume(m), area * 0.3 * 0.8, area * 0.3 * 1.001);
        var (min, max) = m.Bounds();
        // The extrusion is centred on z = 0, so a depth of 0.3 ends at 0.15. The tip still
        // reaching 1 below shows that the bevel keeps the outline's full width somewhere.
        Assert.Equal(0.15f, max.Z, 3);
        Assert.Equal(1f, max.Y, 3);
    }

    [Fact]
    public void AMirroringTransformKeepsFacesOutward()
    {
        // Scaling by -1 on one axis reverses every triangle's winding. Unless At turns the
        // triangles back, the volume comes out negative. The move to x = 3 is applied after the
        // mirror.
        var b = new MeshBuilder().Sphere(1, C).At(Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0));
        var m = b.Build();
        Assert.True(Volume(m) > 3.9);
        NormalsAgreeWithFaces(m);
    }

    [Fact]
    public void MergeMovesTheCopiedGeometryAndKeepsItsColours()
    {
        var red = new Color(1, 0, 0);
        var part = new MeshBuilder().Box(Vector3.One, red);
        var m = new MeshBuilder().Box(Vector3.One, C).Merge(part, Matrix4x4.CreateTranslation(0, 5, 0)).Build();
        // A box has four vertices per face, 24 in all, because neighbouring faces need different
        // normals at a shared corner.
        Assert.Equal(48, m.Vertices.Length);
        Assert.Equal(5.5f, m.Bounds().max.Y, 4);
        Assert.Equal(2.0, Volume(m), 3); // two unit boxes
        Assert.Contains(m.Colors, c => c == red);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, 47));
    }

    [Fact]
    public void GradientsRunBetweenTheTwoColoursAlongTheAxis()
    {
        var lo = new Color(0, 0, 1); var hi = new Color(1, 1, 0);
        var m = new MeshBuilder().Cylinder(1, 2, C).Gradient(Vector3.UnitY, lo, hi).Build();
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            // The cylinder spans Y from -1 to 1, so t runs from 0 to 1. Red rises with t while
            // blue falls: Y = -1 gives red 0 and blue 1. The white it was built with must be fully
            // replaced.
            float t = (m.Vertices[i].Y + 1) / 2;
            Assert.Equal(t, m.Colors[i].R, 3);
            Assert.Equal(1 - t, m.Colors[i].B, 3);
        }
    }

    [Fact]
    public void FacetsGetTheirFaceNormalAndSmoothShapesShareVertices()
    {
        var smooth = new MeshBuilder().Sphere(1, C, 12, 8).Build();
        var flat = new MeshBuilder().Sphere(1, C, 12, 8).Facet().Build();
        Assert.Equal(smooth.Indices.Length, flat.Indices.Length);
        // Facets can't share vertices, as each one needs its own normal, so the vertex count grows
        // while the index count stays the same.
        Assert.True(flat.Vertices.Length > smooth.Vertices.Length * 2);
        for (int i = 0; i < flat.Indices.Length; i += 3)
        {
            int a = flat.Indices[i], b = flat.Indices[i + 1], c = flat.Indices[i + 2];
            var fn = Vector3.Normalize(Vector3.Cross(flat.Vertices[b] - flat.Vertices[a], flat.Vertices[c] - flat.Vertices[a]));
            Assert.True(Vector3.Dot(fn, flat.Normals[a]) > 0.999f);
        }
        Assert.InRange(Volume(flat), Volume(smooth) - 1e-4, Volume(smooth) + 1e-4);
    }

    [Fact]
    public void ALoftWithCapsIsClosedAndAHullLoftIsOutward()
    {
        var rings = new List<Vector3[]>();
        for (int k = 0; k < 4; k++)
            rings.Add(new[] { new Vector3(-1, -1, k), new Vector3(1, -1, k), new Vector3(1, 1, k), new Vector3(-1, 1, k) });
        // Four 2 by 2 squares stacked from z = 0 to 3 enclose 12: the sides contribute 8 to the
        // sum and the end cap at z = 3 the other 4.
        var m = new MeshBuilder().Loft(rings, (_, _) => C, true, true).Build();
        Assert.Equal(12.0, Volume(m), 3);
        var hull = ShipModels.Hull(ShipModels.Basic).Build();
        // A hull has no simple formula, so the check is only that the volume is clearly positive,
        // which an inside-out hull would fail.
        Assert.True(Volume(hull) > 5);
    }

    [Fact]
    public void TriangulationOfAConcaveOutlineCoversItsArea()
    {
        var l = new List<Vector2> { new(0, 0), new(2, 0), new(2, 2), new(1, 1), new(0, 2) };
        var tris = MeshBuilder.Triangulate(l);
        // A simple outline of n points always splits into n - 2 triangles, here 5 - 2. The point
        // (1, 1) is the concave one.
        Assert.Equal(3, tris.Count);
        // The areas are signed, so a triangle wound the wrong way subtracts. The 2 by 2 square
        // less the notch of area 1 leaves 3.
        double area = tris.Sum(t => 0.5 * ((l[t.Item2].X - l[t.Item1].X) * (l[t.Item3].Y - l[t.Item1].Y) - (l[t.Item2].Y - l[t.Item1].Y) * (l[t.Item3].X - l[t.Item1].X)));
        Assert.Equal(3.0, area, 4);
    }
}
