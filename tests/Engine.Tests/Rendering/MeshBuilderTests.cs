/*
 * Checks the geometry MeshBuilder produces: primitives, ribbons along a path, combined and split
 * meshes, and refused arguments. Most checks recompute a face direction from the corner order with
 * a cross product and compare it with an expected direction and with the stored normals, so
 * winding and normals cannot drift apart unnoticed. Vertex and triangle counts are pinned as well,
 * since several tests rely on the vertex layout. Build and Inside serve the shared primitive test,
 * and AssertAllFacesPoint serves the flat surfaces.
 */
using System.Numerics;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// A name added here needs a case in Build, which throws on names it does not know.
    /// </summary>
    public static TheoryData<string> Primitives => new() { "box", "wedge", "cylinder-y", "cylinder-x", "cylinder-z", "cone", "sphere" };

    private static Mesh Build(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3), new Vector3(5, 0, -1)),
        "wedge" => MeshBuilder.Wedge(new Vector3(2, 1, 4)),
        "cylinder-y" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        "cylinder-x" => MeshBuilder.Cylinder(0.5f, 0.4f, 12, MeshAxis.X),
        "cylinder-z" => MeshBuilder.Cylinder(0.5f, 3f, 7, MeshAxis.Z),
        "cone" => MeshBuilder.Cone(1f, 2f, 9),
        "sphere" => MeshBuilder.Sphere(1.5f, 10),
        _ => throw new ArgumentException(kind),
    };

    // A point inside the solid: the middle of its bounds, except the ramp whose slope runs through that middle.
    private static Vector3 Inside(string kind, Mesh m)
    {
        var (min, max) = m.Bounds();
        var mid = (min + max) / 2;
        // For the 2 × 1 × 4 wedge this moves the point by (0, -0.25, 1). The slope is at height
        // 0.25 there, so the point lies 0.5 below it, clearly inside.
        return kind == "wedge" ? mid + new Vector3(0, -(max.Y - min.Y) / 4, (max.Z - min.Z) / 4) : mid;
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Closed_primitives_wind_every_face_outwards_and_their_normals_agree(string kind)
    {
        var m = Build(kind);
        // Normals and UV are read with the same index as Vertices, so the three arrays must be
        // equally long.
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.UV.Length);
        Assert.True(m.TriangleCount > 0);
        var c = Inside(kind, m);
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = m.Vertices[t[i]], b = m.Vertices[t[i + 1]], d = m.Vertices[t[i + 2]];
            var face = Vector3.Cross(b - a, d - a);
            // Tested before normalizing, since a zero-length vector would turn into NaN and fail
            // below with a misleading message.
            Assert.True(face.Length() > 1e-6f, $"{kind}: triangle {i / 3} has no area");
            var faceN = Vector3.Normalize(face);
            var centroid = (a + b + d) / 3;
            // Convex shapes: the front side of every face looks away from the middle.
            Assert.True(Vector3.Dot(faceN, centroid - c) > 0, $"{kind}: triangle {i / 3} faces inwards");
            for (int k = 0; k < 3; k++)
            {
                var n = m.Normals[t[i + k]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                // The limit is loose, about 78 degrees, because smooth normals on round shapes
                // lean away from the flat triangle they belong to.
                Assert.True(Vector3.Dot(n, faceN) > 0.2f, $"{kind}: vertex normal of triangle {i / 3} disagrees with its winding");
            }
        }
    }

    [Fact]
    public void Box_spans_its_size_around_its_centre_and_plane_faces_up()
    {
        var box = MeshBuilder.Box(new Vector3(2, 1, 3), new Vector3(5, 0, -1));
        var (min, max) = box.Bounds();
        Assert.Equal(new Vector3(4, -0.5f, -2.5f), min);
        Assert.Equal(new Vector3(6, 0.5f, 0.5f), max);
        // Six faces with four corners of their own: corners are not shared, so each face can keep
        // a flat normal. Two triangles per face give the 12.
        Assert.Equal(24, box.Vertices.Length);
        Assert.Equal(12, box.TriangleCount);

        var plane = MeshBuilder.Plane(10, 4, 5, 2);
        // Here the cells do share corners: 5 × 2 cells need 6 × 3 vertices.
        Assert.Equal(6 * 3, plane.Vertices.Length);
        Assert.Equal(5 * 2 * 2, plane.TriangleCount);
        AssertAllFacesPoint(plane, Vector3.UnitY);

        var quad = MeshBuilder.Quad(2, 1);
        AssertAllFacesPoint(quad, -Vector3.UnitZ);
    }

    [Fact]
    public void Wedge_rises_towards_positive_z()
    {
        var w = MeshBuilder.Wedge(new Vector3(2, 1, 4));
        // Gives the highest vertex at this z. With no vertex there it returns float.MinValue,
        // which fails the comparison.
        float HeightAt(float z)
        {
            float best = float.MinValue;
            foreach (var v in w.Vertices) if (MathF.Abs(v.Z - z) < 1e-4f) best = MathF.Max(best, v.Y);
            return best;
        }
        // Even the highest vertex at the low end is at the bottom, so the ramp starts from an edge
        // and not from a step.
        Assert.Equal(-0.5f, HeightAt(-2f), 4);
        Assert.Equal(0.5f, HeightAt(2f), 4);
    }

    [Fact]
    public void Ribbon_follows_the_path_faces_up_and_keeps_its_width_round_a_bend()
    {
        var path = new List<Vector3> { new(0, 0, 0), new(0, 0, 10), new(10, 1, 20), new(20, 1, 20) };
        var r = MeshBuilder.Ribbon(path, 6f, uvLength: 5f);
        Assert.Equal(path.Count * 2, r.Vertices.Length);
        Assert.Equal((path.Count - 1) * 2, r.TriangleCount);
        // The middle piece climbs 1 over about 14.1 along the ground, some 4 degrees. Its cosine
        // of about 0.9975 would miss the default limit of 0.999.
        AssertAllFacesPoint(r, Vector3.UnitY, minDot: 0.9f);

        for (int i = 0; i < path.Count; i++)
        {
            // Vertices come in pairs per path point, left at 2i and right at 2i + 1; the checks
            // below depend on this layout.
            var left = r.Vertices[i * 2];
            var right = r.Vertices[i * 2 + 1];
            Assert.Equal(path[i], (left + right) / 2);
            Assert.Equal(0f, r.UV[i * 2].X);
            Assert.Equal(1f, r.UV[i * 2 + 1].X);
        }
        // Driving along +z, the right edge (u = 1) lies towards +x.
        Assert.True(r.Vertices[1].X > r.Vertices[0].X);
        // v counts repeats along the road: 10 m at one repeat per 5 m.
        Assert.Equal(2f, r.UV[2].Y, 4);

        // At the bend each edge stays a half width from both of the straight pieces it joins.
        var bendLeft = r.Vertices[2];
        // The first leg runs along x = 0, so |X| is the distance to it. The path turns 45 degrees
        // here: an offset of just 3 along the halved angle would give 3 * cos(22.5°), about 2.77,
        // so the corner has to reach further out.
        float distToFirstLeg = MathF.Abs(bendLeft.X - 0);
        Assert.InRange(distToFirstLeg, 2.99f, 3.01f);
    }

    [Fact]
    public void Closed_ribbon_joins_its_end_to_its_start()
    {
        var square = new List<Vector3> { new(0, 0, 0), new(0, 0, 10), new(10, 0, 10), new(10, 0, 0) };
        var r = MeshBuilder.Ribbon(square, 2f, closed: true);
        // Four points give five pairs. The fifth repeats the first position, because the seam
        // needs its own texture coordinate.
        Assert.Equal(5 * 2, r.Vertices.Length);
        Assert.Equal(r.Vertices[0], r.Vertices[8]);
        Assert.Equal(r.Vertices[1], r.Vertices[9]);
        // The perimeter of 40 divided by the default repeat length of 10.
        Assert.Equal(40f / 10f, r.UV[8].Y, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Ribbon_refuses_a_path_it_cannot_follow(int points)
    {
        var path = new List<Vector3>();
        for (int i = 0; i < points; i++) path.Add(new Vector3(0, 0, i));
        var e = Assert.Throws<ArgumentException>(() => MeshBuilder.Ribbon(path, 4f));
        Assert.Contains("at least 2", e.Message);
        // Two points are enough in number, but a NaN coordinate is refused too.
        Assert.Throws<ArgumentException>(() => MeshBuilder.Ribbon(new List<Vector3> { Vector3.Zero, new(float.NaN, 0, 1) }, 4f));
    }

    [Fact]
    public void Combine_moves_turns_and_colours_each_part()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // System.Numerics applies the left factor first: the part turns about its own origin and
        // then moves to x = 10.
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var red = new Color(1, 0, 0);
        var m = MeshBuilder.Combine(new List<(Mesh, Matrix4x4, Color?)>
        {
            (box, Matrix4x4.Identity, null),
            (box, Matrix4x4.CreateScale(2) * turn, red),
        });
        Assert.Equal(48, m.Vertices.Length);
        Assert.Equal(24, m.TriangleCount);
        Assert.NotNull(m.Colors);
        // A part without a colour becomes white as soon as the combined mesh carries colours. The
        // second box starts at vertex 24.
        Assert.Equal(Color.White, m.Colors![0]);
        Assert.Equal(red, m.Colors[24]);
        for (int i = 0; i < 24; i++)
        {
            Assert.Equal(Vector3.Transform(box.Vertices[i], Matrix4x4.CreateScale(2) * turn), m.Vertices[24 + i]);
            // The expected normal uses the rotation alone: the scale of 2 must not lengthen it.
            var expectedN = Vector3.TransformNormal(box.Normals[i], Matrix4x4.CreateRotationY(MathF.PI / 2));
            Assert.True(Vector3.Distance(expectedN, m.Normals[24 + i]) < 1e-4f);
        }
        // A box has 36 indices, so the second one fills 36 to 71, and these must be shifted by the
        // 24 vertices before them.
        for (int i = 36; i < 72; i++) Assert.InRange(m.Triangles[i], 24, 47);
    }

    [Fact]
    public void Combine_with_a_mirror_keeps_faces_outwards_and_refuses_a_flattening_transform()
    {
        var cyl = MeshBuilder.Cylinder(0.5f, 1f, 8);
        // Mirroring one axis reverses the turning sense of each triangle, so Combine has to swap
        // the corner order or the faces would look inwards.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0);
        var m = MeshBuilder.Combine(new List<(Mesh, Matrix4x4, Color?)> { (cyl, mirror, null) });
        var c = new Vector3(3, 0, 0);
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Triangles[i]], b = m.Vertices[m.Triangles[i + 1]], d = m.Vertices[m.Triangles[i + 2]];
            var face = Vector3.Cross(b - a, d - a);
            Assert.True(Vector3.Dot(face, (a + b + d) / 3 - c) > 0);
            Assert.True(Vector3.Dot(face, m.Normals[m.Triangles[i]]) > 0);
        }
        // Zero scale on y squashes the solid flat and leaves no usable normals. The message has to
        // contain "Cylinder", so the offending mesh can be found.
        var e = Assert.Throws<ArgumentException>(() =>
            MeshBuilder.Combine(new List<(Mesh, Matrix4x4, Color?)> { (cyl, Matrix4x4.CreateScale(1, 0, 1), null) }));
        Assert.Contains("Cylinder", e.Message);
    }

    [Fact]
    public void Split_keeps_every_triangle_within_the_vertex_limit()
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var sphere = MeshBuilder.Sphere(1, 64); // 65 × 33 = 2145 vertices
        // 40 × 2145 = 85800 vertices. The red value differs per sphere, so a corner given to the
        // wrong part shows up in the colours as well.
        for (int i = 0; i < 40; i++) parts.Add((sphere, Matrix4x4.CreateTranslation(i * 3, 0, 0), new Color(i / 40f, 0, 0)));
        var big = MeshBuilder.Combine(parts);
        Assert.True(big.Vertices.Length > MeshBuilder.MaxVerticesPerPiece);

        var pieces = MeshBuilder.Split(big);
        Assert.True(pieces.Count >= 2);
        int triangles = 0;
        var corners = new List<(Vector3, Color)>();
        foreach (var p in pieces)
        {
            Assert.InRange(p.Vertices.Length, 1, MeshBuilder.MaxVerticesPerPiece);
            Assert.Equal(p.Vertices.Length, p.Colors!.Length);
            // Indices are renumbered within a piece and must not point into the big mesh any more.
            foreach (var idx in p.Triangles) Assert.InRange(idx, 0, p.Vertices.Length - 1);
            triangles += p.TriangleCount;
            for (int i = 0; i < p.Triangles.Length; i++) corners.Add((p.Vertices[p.Triangles[i]], p.Colors[p.Triangles[i]]));
        }
        Assert.Equal(big.TriangleCount, triangles);
        // Since the indices change, position and colour are compared instead. The order counts
        // too: pieces laid end to end must repeat the triangles as they were.
        for (int i = 0; i < big.Triangles.Length; i++)
            Assert.Equal((big.Vertices[big.Triangles[i]], big.Colors![big.Triangles[i]]), corners[i]);

        var small = MeshBuilder.Box(Vector3.One);
        // A mesh within the limit comes back as the same instance, not a copy, so changing the
        // piece changes the source.
        Assert.Same(small, Assert.Single(MeshBuilder.Split(small)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(257)]
    public void Round_primitives_refuse_segment_counts_out_of_range(int segments)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Cylinder(1, 1, segments));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Cone(1, 1, segments));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(1, segments));
    }

    [Fact]
    public void Sizes_that_are_not_positive_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(new Vector3(1, 0, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Cylinder(-1, 1));
        // NaN fails every ordered comparison, so a plain "less than or equal to zero" test would
        // let it pass; it is covered for that reason.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Plane(float.NaN, 1));
    }

    [Fact]
    public void Recalculated_normals_follow_the_winding()
    {
        var plane = MeshBuilder.Plane(4, 4, 2, 2);
        // The builder's own normals are wiped to zero first, so correct values afterwards can only
        // come from the recalculation.
        plane.Normals = new Vector3[plane.Vertices.Length];
        MeshBuilder.RecalculateNormals(plane);
        foreach (var n in plane.Normals) Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-5f);
    }

    /// <summary>
    /// Checks the direction given by the winding and the stored normal of each triangle's first
    /// corner. dir must have unit length, or minDot is no longer a cosine; the default allows about
    /// 2.6 degrees.
    /// </summary>
    private static void AssertAllFacesPoint(Mesh m, Vector3 dir, float minDot = 0.999f)
    {
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Triangles[i]], b = m.Vertices[m.Triangles[i + 1]], c = m.Vertices[m.Triangles[i + 2]];
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(n, dir) >= minDot, $"triangle {i / 3} faces {n}");
            Assert.True(Vector3.Dot(m.Normals[m.Triangles[i]], dir) >= minDot);
        }
    }
}
