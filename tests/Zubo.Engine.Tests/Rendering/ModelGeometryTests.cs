/*
 * Checks the meshes built for primitive shapes and the way a tree of model parts is flattened into
 * bones, materials and segments. The mesh tests walk the index list three at a time and use the
 * cross product of two edges, whose direction gives the facing and whose length is twice the
 * triangle's area. Expected sizes and counts are worked out from the part's dimensions by hand.
 * The model test follows names, offsets and materials from the part tree into the geometry, and
 * the last test merges a mesh through a mirroring matrix.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.Tests.Rendering;

public class ModelGeometryTests
{
    /// <summary>
    /// Pairs seven shapes with smooth and flat shading, giving fourteen cases.
    /// </summary>
    public static TheoryData<PartShape, bool> Shapes()
    {
        var data = new TheoryData<PartShape, bool>();
        foreach (var shape in new[] { PartShape.Box, PartShape.Sphere, PartShape.Cylinder, PartShape.Cone, PartShape.Capsule, PartShape.Torus, PartShape.Extrusion })
        {
            data.Add(shape, false);
            data.Add(shape, true);
        }
        return data;
    }

    /// <summary>
    /// The three sizes differ, so swapped axes would show up in the bounds check. Thickness matters
    /// to the torus and the points to the extrusion.
    /// </summary>
    private static ModelPart Part(PartShape shape, bool flat = false) => new()
    {
        shape = shape,
        size = new Vector3(2f, 3f, 1.5f),
        flat = flat,
        thickness = 0.5f,
        points = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)],
    };

    /// <summary>Where a triangle's outside is judged from: the shape's centre, or the nearest point of a torus's ring.</summary>
    private static Vector3 Inside(PartShape shape, Vector3 p, Vector3 size, float thickness)
    {
        // The other shapes are convex and centred on the origin, so the origin lies on the inner
        // side of every face. A torus has its hole there, and the inner half of its tube faces the
        // origin.
        if (shape != PartShape.Torus) return Vector3.Zero;
        // The ring runs through the middle of the tube, half a thickness in from the outer edge:
        // for size 2 by 3 and thickness 0.5 the radii are 0.75 and 1.25.
        float rx = size.X * 0.5f - thickness * 0.5f, ry = size.Y * 0.5f - thickness * 0.5f;
        // Dividing by the radii first gives the ellipse's own parameter instead of the plain polar
        // angle, so a point already on the ring maps back to itself.
        float a = MathF.Atan2(p.Y / ry, p.X / rx);
        return new Vector3(MathF.Cos(a) * rx, MathF.Sin(a) * ry, 0f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_is_closed_outward_facing_and_within_its_size(PartShape shape, bool flat)
    {
        var part = Part(shape, flat);
        var mesh = PrimitiveShapes.Build(part);

        Assert.True(mesh.TriangleCount > 0);
        // Has to come before the loop, which uses these indices to look up positions and normals.
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 0f, $"{shape}: degenerate triangle {t / 3}");
            var centroid = (a + b + c) / 3f;
            // Positive when the face's winding normal points away from the inner reference point.
            float outward = Vector3.Dot(face, centroid - Inside(shape, centroid, part.size, part.thickness));
            Assert.True(outward > 0f, $"{shape}: triangle {t / 3} faces inwards");
            // Smooth normals lean the same way as the face; faceted ones are zero.
            foreach (var index in mesh.Indices.AsSpan(t, 3))
            {
                var n = mesh.Normals[index];
                if (n == MeshData.Faceted) continue;
                Assert.Equal(1f, n.Length(), 3);
                Assert.True(Vector3.Dot(n, face) > 0f, $"{shape}: vertex normal against its face");
            }
        }
        // An extrusion takes its X and Y extent from the outline, here -1 to 1, and only its depth
        // from size: 1.5 / 2 = 0.75.
        var extent = shape == PartShape.Extrusion ? new Vector3(1f, 1f, 0.75f) : part.size * 0.5f;
        Assert.All(mesh.Positions, p => Assert.True(Vector3.Abs(p).X <= extent.X + 1e-4f && Vector3.Abs(p).Y <= extent.Y + 1e-4f && Vector3.Abs(p).Z <= extent.Z + 1e-4f, $"{shape}: {p} outside its size"));
    }

    /// <summary>
    /// The box has 6 * 4 vertices and 6 * 2 triangles. The sphere's seven rows make six bands: four
    /// of 24 triangles and two at the poles of 12, so 120. The cylinder has three bands of two
    /// rings with nine vertices, 54 in all, and per segment two side triangles and one for each
    /// cap, so 32.
    /// </summary>
    [Theory]
    [InlineData(PartShape.Box, 0, 24, 12)]          // four corners per face, sharp edges
    [InlineData(PartShape.Sphere, 12, 7 * 13, 4 * 12 * 2 + 2 * 12)] // seven rows of thirteen shared vertices; the pole bands are fans
    [InlineData(PartShape.Cylinder, 8, 3 * 2 * 9, 8 * 4)]   // bottom cap, side, top cap bands
    public void Vertex_and_triangle_counts_stay_low_poly(PartShape shape, int segments, int vertices, int triangles)
    {
        var mesh = PrimitiveShapes.Build(new ModelPart { shape = shape, segments = segments });
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
    }

    [Fact]
    public void Concave_outline_caps_cover_exactly_its_area()
    {
        // An L shape: area 3.
        var part = new ModelPart { shape = PartShape.Extrusion, size = new Vector3(1, 1, 1), points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)] };
        var mesh = PrimitiveShapes.Build(part);
        float front = 0f;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]]; var b = mesh.Positions[mesh.Indices[t + 1]]; var c = mesh.Positions[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Keeps the triangles of the cap facing negative Z. Side walls have no Z in their
            // normal and the other cap has a positive one, so both drop out. Filling the notch
            // straight across would give 3.5 instead of 3.
            if (face.Z < -1e-6f && face.X == 0 && face.Y == 0) front += face.Length() / 2f;
        }
        Assert.Equal(3f, front, 4);
    }

    [Fact]
    public void Named_parts_become_joints_and_unnamed_ones_move_with_their_parent()
    {
        var fur = new Material { Name = "Fur" };
        var face = new Material { Name = "Face" };
        var model = new Model { Name = "Ape" };
        model.Parts.Add(new ModelPart
        {
            name = "Body", shape = PartShape.Sphere, offset = new Vector3(0, 1, 0), material = fur,
            children =
            [
                new ModelPart { shape = PartShape.Sphere, size = new Vector3(0.5f), offset = new Vector3(0, 0, -0.4f), material = face },
                new ModelPart
                {
                    name = "Head", shape = PartShape.Sphere, offset = new Vector3(0, 1, 0), rotation = new Vector3(0, 0, 90), material = fur,
                    children = [new ModelPart { name = "HatSocket", size = Vector3.Zero, offset = new Vector3(0, 0.5f, 0) }],
                },
            ],
        });

        var g = model.Geometry;

        // The unnamed face part is missing here, which is why Head has index 1 and HatSocket names
        // 1 as its parent. The socket still becomes a bone although its zero size gives it no
        // mesh.
        Assert.Equal(["Body", "Head", "HatSocket"], g.Bones.Select(b => b.Name));
        Assert.Equal(["Body", "Body/Head", "Body/Head/HatSocket"], g.Bones.Select(b => b.Path));
        Assert.Equal([-1, 0, 1], g.Bones.Select(b => b.Parent));
        Assert.Equal([fur, face], g.Materials);
        // Body: fur and face; Head: fur; the socket has no triangles.
        Assert.Equal([(0, 0), (0, 1), (1, 0)], g.Segments.Select(s => (s.Bone, s.MaterialSlot)));
        // Relative to the parent bone: the head is at y = 2 in the model but one unit above the
        // body.
        Assert.Equal(new Vector3(0, 1, 0), g.Bones[1].LocalPosition);
        // The face part was folded into the body's joint at its own offset.
        var faceMesh = g.Segments[1].Mesh;
        // The centre is measured in the body joint's space, so Y is 0 and not the body's height of
        // 1.
        Assert.Equal(-0.4f, faceMesh.Bounds.Center.Z, 4);
        Assert.Equal(0f, faceMesh.Bounds.Center.Y, 4);
        // Rest bounds include the head one unit above the body's centre.
        Assert.Equal(2.5f, g.Bounds.Max.Y, 3);
    }

    [Fact]
    public void Merging_through_a_mirror_keeps_faces_outward()
    {
        var box = PrimitiveShapes.Build(new ModelPart { shape = PartShape.Box });
        var builder = new MeshBuilder();
        // Mirroring one axis reverses the winding, so indices copied in their old order would turn
        // the faces inwards. The scale is applied before the translation, which puts the box at x
        // = 5 and not at -5.
        builder.Append(box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f));
        var mirrored = builder.ToMesh();
        var centre = new Vector3(5f, 0f, 0f);
        for (int t = 0; t < mirrored.Indices.Length; t += 3)
        {
            var a = mirrored.Positions[mirrored.Indices[t]]; var b = mirrored.Positions[mirrored.Indices[t + 1]]; var c = mirrored.Positions[mirrored.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0f);
        }
    }
}
