using System.Numerics;

namespace Zubo.Engine.Rendering;

/// <summary>
/// Meshes of the primitive part shapes, centred on the part's origin. Texture coordinates are in
/// world units along the surface, so a texture keeps its scale across parts of any size.
/// </summary>
public static class PrimitiveShapes
{
    /// <summary>The part's own triangles; a part of size zero has none (an attachment point).</summary>
    public static MeshData Build(ModelPart part)
    {
        var b = new MeshBuilder();
        if (part.size == Vector3.Zero) return b.ToMesh();
        var s = Vector3.Max(part.size, Vector3.Zero);
        switch (part.shape)
        {
            case PartShape.Box: Box(b, s); break;
            case PartShape.Sphere: Sphere(b, s, Segments(part, 12), part.flat); break;
            case PartShape.Cylinder: Cylinder(b, s, Segments(part, 12), part.taper, part.flat); break;
            case PartShape.Cone: Cylinder(b, s, Segments(part, 12), 0f, part.flat); break;
            case PartShape.Capsule: Capsule(b, s, Segments(part, 12), part.flat); break;
            case PartShape.Torus: Torus(b, s, part.thickness, part.arc, part.taper, Segments(part, 16), part.flat); break;
            case PartShape.Extrusion: Extrusion(b, part.points, part.smoothing, s.Z); break;
        }
        return b.ToMesh();
    }

    private static int Segments(ModelPart part, int fallback) => part.segments > 2 ? Math.Min(part.segments, 128) : fallback;

    private static void Box(MeshBuilder b, Vector3 s)
    {
        var h = s * 0.5f;
        // Each face: its normal, and two axes spanning it (u × v = normal).
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, s.Z, s.Y, h.X);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, s.Z, s.Y, h.X);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, s.X, s.Z, h.Y);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, s.X, s.Z, h.Y);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, s.X, s.Y, h.Z);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, s.X, s.Y, h.Z);

        void Face(Vector3 n, Vector3 u, Vector3 v, float su, float sv, float dist)
        {
            var c = n * dist;
            var du = u * (su * 0.5f);
            var dv = v * (sv * 0.5f);
            // Winding such that (p1 - p0) × (p2 - p0) points along n.
            int i0 = b.AddVertex(c - du - dv, n, new Vector2(0, 0));
            int i1 = b.AddVertex(c - du + dv, n, new Vector2(0, sv));
            int i2 = b.AddVertex(c + du + dv, n, new Vector2(su, sv));
            int i3 = b.AddVertex(c + du - dv, n, new Vector2(su, 0));
            if (Vector3.Dot(Vector3.Cross(v, u), n) > 0) b.AddQuad(i0, i1, i2, i3);
            else b.AddQuad(i0, i3, i2, i1);
        }
    }

    /// <summary>An ellipsoid: rings from the bottom pole to the top one.</summary>
    private static void Sphere(MeshBuilder b, Vector3 s, int segments, bool flat)
    {
        int rings = Math.Max(3, segments / 2);
        var r = s * 0.5f;
        Lathe(b, segments, rings + 1, flat, i =>
        {
            float phi = MathF.PI * i / rings - MathF.PI / 2f;
            return (MathF.Cos(phi), MathF.Sin(phi) * r.Y, MathF.Sin(phi));
        }, r, MathF.PI * (r.X + r.Z) / 2f);
    }

    /// <summary>A tube along y with caps; taper scales the top radius.</summary>
    private static void Cylinder(MeshBuilder b, Vector3 s, int segments, float taper, bool flat)
    {
        var r = s * 0.5f;
        float top = Math.Max(0f, taper);
        // Profile: bottom centre, bottom rim, (bottom rim, top rim for a sharp side), top rim, top centre.
        var profile = new (float radius, float y, float normalY)[]
        {
            (0f, -r.Y, -1f), (1f, -r.Y, -1f),
            (1f, -r.Y, float.NaN), (top, r.Y, float.NaN),
            (top, r.Y, 1f), (0f, r.Y, 1f),
        };
        LatheProfile(b, segments, profile, r, s.Y, flat);
    }

    private static void Capsule(MeshBuilder b, Vector3 s, int segments, bool flat)
    {
        var r = s * 0.5f;
        float radiusY = Math.Min(r.X, r.Y);
        float straight = Math.Max(0f, r.Y - radiusY);
        int cap = Math.Max(2, segments / 4);
        var rows = new List<(float radius, float y, float sinPhi)>();
        for (int i = 0; i <= cap; i++)
        {
            float phi = -MathF.PI / 2f + MathF.PI / 2f * i / cap;
            rows.Add((MathF.Cos(phi), -straight + MathF.Sin(phi) * radiusY, MathF.Sin(phi)));
        }
        for (int i = 0; i <= cap; i++)
        {
            float phi = MathF.PI / 2f * i / cap;
            rows.Add((MathF.Cos(phi), straight + MathF.Sin(phi) * radiusY, MathF.Sin(phi)));
        }
        Lathe(b, segments, rows.Count, flat, i => rows[i], r, MathF.PI * (r.X + r.Z) / 2f);
    }

    /// <summary>
    /// Rows of rings around y: each row gives a radius factor (of the x and z half-sizes), a height
    /// and the y part of the smooth normal (as on a unit sphere).
    /// </summary>
    private static void Lathe(MeshBuilder b, int segments, int rowCount, bool flat, Func<int, (float radius, float y, float normalY)> row, Vector3 r, float uScale)
    {
        var rings = new Vector3[rowCount, segments + 1];
        var normals = new Vector3[rowCount, segments + 1];
        for (int i = 0; i < rowCount; i++)
        {
            var (rad, y, ny) = row(i);
            float horizontal = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny));
            for (int j = 0; j <= segments; j++)
            {
                float a = MathF.Tau * j / segments;
                float cx = MathF.Cos(a), cz = MathF.Sin(a);
                rings[i, j] = new Vector3(cx * rad * r.X, y, cz * rad * r.Z);
                // Normal of an ellipsoid-like surface: divide by the radii.
                var n = new Vector3(cx * horizontal / MathF.Max(r.X, 1e-4f), ny / MathF.Max(r.Y, 1e-4f), cz * horizontal / MathF.Max(r.Z, 1e-4f));
                normals[i, j] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            }
        }
        Grid(b, rings, normals, rowCount, segments, flat, uScale);
    }

    /// <summary>Like <see cref="Lathe"/> for straight-sided shapes: NaN normal y means "side", with its normal from the slope.</summary>
    private static void LatheProfile(MeshBuilder b, int segments, (float radius, float y, float normalY)[] profile, Vector3 r, float height, bool flat)
    {
        // Split into bands (bottom cap, side, top cap) so the edges stay sharp.
        for (int k = 0; k + 1 < profile.Length; k += 2)
        {
            var p0 = profile[k];
            var p1 = profile[k + 1];
            var rings = new Vector3[2, segments + 1];
            var normals = new Vector3[2, segments + 1];
            for (int j = 0; j <= segments; j++)
            {
                float a = MathF.Tau * j / segments;
                float cx = MathF.Cos(a), cz = MathF.Sin(a);
                rings[0, j] = new Vector3(cx * p0.radius * r.X, p0.y, cz * p0.radius * r.Z);
                rings[1, j] = new Vector3(cx * p1.radius * r.X, p1.y, cz * p1.radius * r.Z);
                Vector3 n;
                if (float.IsNaN(p0.normalY))
                {
                    // Side: horizontal outwards, tilted by the taper.
                    float slope = (p0.radius - p1.radius) * (r.X + r.Z) * 0.5f / MathF.Max(height, 1e-4f);
                    n = Vector3.Normalize(new Vector3(cx / MathF.Max(r.X, 1e-4f) * (r.X + r.Z) * 0.5f, slope, cz / MathF.Max(r.Z, 1e-4f) * (r.X + r.Z) * 0.5f));
                }
                else n = new Vector3(0, p0.normalY, 0);
                normals[0, j] = n;
                normals[1, j] = n;
            }
            if (p0.radius == 0f && p1.radius == 0f) continue;
            Grid(b, rings, normals, 2, segments, flat, MathF.PI * (r.X + r.Z) / 2f);
        }
    }

    /// <summary>Quads between consecutive rows of a ring grid (rows go upwards, columns around y), sharing their vertices.</summary>
    private static void Grid(MeshBuilder b, Vector3[,] p, Vector3[,] n, int rows, int segments, bool flat, float uScale)
    {
        int first = b.VertexCount;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j <= segments; j++)
                b.AddVertex(p[i, j], flat ? MeshData.Faceted : n[i, j], new Vector2(uScale * j / segments, p[i, j].Y));
        int Index(int i, int j) => first + i * (segments + 1) + j;
        for (int i = 0; i + 1 < rows; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                // Faces point along (row direction) × (column direction): outwards for rows that go up
                // the side, or across a cap from its centre (bottom) or towards it (top).
                if ((p[i, j] - p[i, j + 1]).LengthSquared() >= 1e-12f) b.AddTriangle(Index(i, j), Index(i + 1, j + 1), Index(i, j + 1));
                if ((p[i + 1, j] - p[i + 1, j + 1]).LengthSquared() >= 1e-12f) b.AddTriangle(Index(i, j), Index(i + 1, j), Index(i + 1, j + 1));
            }
        }
    }

    /// <summary>
    /// A ring in the x-y plane around z (outer size x by y, tube diameter <paramref name="thickness"/>).
    /// With an arc below 360° only that part exists, centred on −y, its ends thinned by the taper and capped.
    /// </summary>
    private static void Torus(MeshBuilder b, Vector3 s, float thickness, float arcDegrees, float taper, int segments, bool flat)
    {
        float arc = Math.Clamp(arcDegrees, 1f, 360f) * MathUtil.Deg2Rad;
        bool closed = arcDegrees >= 360f;
        float tube = MathF.Max(thickness, 0.001f) * 0.5f;
        float rx = MathF.Max(s.X * 0.5f - tube, 0.001f), ry = MathF.Max(s.Y * 0.5f - tube, 0.001f);
        int around = Math.Max(6, segments / 3);
        int along = Math.Max(3, (int)MathF.Ceiling(segments * arc / MathF.Tau));
        var rings = new Vector3[along + 1, around + 1];
        var normals = new Vector3[along + 1, around + 1];
        float start = -MathF.PI / 2f - arc / 2f;
        for (int i = 0; i <= along; i++)
        {
            float t = (float)i / along;
            float a = start + arc * t;
            var centre = new Vector3(MathF.Cos(a) * rx, MathF.Sin(a) * ry, 0);
            // Radial direction of the ring (outwards in the x-y plane).
            var radial = Vector3.Normalize(new Vector3(MathF.Cos(a) * ry, MathF.Sin(a) * rx, 0));
            float thick = closed ? 1f : MathUtil.Lerp(Math.Clamp(taper, 0f, 1f), 1f, MathF.Sin(MathF.PI * t));
            for (int j = 0; j <= around; j++)
            {
                float c = MathF.Tau * j / around;
                var n = radial * MathF.Cos(c) + Vector3.UnitZ * MathF.Sin(c);
                rings[i, j] = centre + n * tube * thick;
                normals[i, j] = n;
            }
        }
        // Rows go along the ring, columns around the tube: (i, j+1) × (i+1, j) faces outwards.
        float uScale = tube * MathF.Tau;
        int first = b.VertexCount;
        for (int i = 0; i <= along; i++)
            for (int j = 0; j <= around; j++)
                b.AddVertex(rings[i, j], flat ? MeshData.Faceted : normals[i, j], new Vector2(uScale * j / around, i * 0.2f));
        for (int i = 0; i < along; i++)
        {
            for (int j = 0; j < around; j++)
            {
                int i0 = first + i * (around + 1) + j, i1 = i0 + around + 1;
                b.AddQuad(i0, i1, i1 + 1, i0 + 1);
            }
        }
        if (closed) return;
        // Caps at both ends of the arc.
        for (int end = 0; end < 2; end++)
        {
            int i = end == 0 ? 0 : along;
            var centre = Vector3.Zero;
            for (int j = 0; j < around; j++) centre += rings[i, j];
            centre /= around;
            var tangent = Vector3.Normalize(rings[end == 0 ? 1 : along, 0] - rings[end == 0 ? 0 : along - 1, 0]);
            var n = end == 0 ? -tangent : tangent;
            int c = b.AddVertex(centre, n, Vector2.Zero);
            int rim = b.VertexCount;
            for (int j = 0; j <= around; j++) b.AddVertex(rings[i, j], n, new Vector2(j, 0));
            for (int j = 0; j < around; j++)
            {
                int p = rim + j, q = rim + j + 1;
                if (Vector3.Dot(Vector3.Cross(rings[i, j] - centre, rings[i, j + 1] - centre), n) > 0) b.AddTriangle(c, p, q);
                else b.AddTriangle(c, q, p);
            }
        }
    }

    /// <summary>An outline in x-y pushed out along z to <paramref name="depth"/>, centred, with flat caps.</summary>
    private static void Extrusion(MeshBuilder b, List<Vector2> outline, int smoothing, float depth)
    {
        if (outline.Count < 3) return;
        var pts = Smooth(outline, Math.Clamp(smoothing, 0, 16));
        // Make the outline counter-clockwise (positive area) so side normals point outwards.
        if (SignedArea(pts) < 0) pts.Reverse();
        float hz = depth * 0.5f;
        var tris = Triangulate(pts);
        // Front cap faces −z (towards the camera), back cap +z; each cap shares the outline's vertices.
        int front = b.VertexCount;
        foreach (var p in pts) b.AddVertex(new Vector3(p, -hz), -Vector3.UnitZ, p);
        int back = b.VertexCount;
        foreach (var p in pts) b.AddVertex(new Vector3(p, hz), Vector3.UnitZ, p);
        foreach (var (i, j, k) in tris)
        {
            b.AddTriangle(front + i, front + k, front + j);
            b.AddTriangle(back + i, back + j, back + k);
        }
        float along = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            float len = Vector2.Distance(p, q);
            if (len < 1e-6f) continue;
            var edge = q - p;
            var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            int v0 = b.AddVertex(new Vector3(p, -hz), n, new Vector2(along, 0));
            int v1 = b.AddVertex(new Vector3(q, -hz), n, new Vector2(along + len, 0));
            int v2 = b.AddVertex(new Vector3(q, hz), n, new Vector2(along + len, depth));
            int v3 = b.AddVertex(new Vector3(p, hz), n, new Vector2(along, depth));
            b.AddQuad(v0, v1, v2, v3);
            along += len;
        }
    }

    /// <summary>Closed Catmull-Rom curve through the points with <paramref name="steps"/> extra points per edge.</summary>
    private static List<Vector2> Smooth(List<Vector2> pts, int steps)
    {
        var result = new List<Vector2>();
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            var p0 = pts[(i - 1 + n) % n]; var p1 = pts[i]; var p2 = pts[(i + 1) % n]; var p3 = pts[(i + 2) % n];
            result.Add(p1);
            for (int s = 1; s <= steps; s++)
            {
                float t = s / (steps + 1f), t2 = t * t, t3 = t2 * t;
                result.Add(0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3));
            }
        }
        return result;
    }

    public static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        float a = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i]; var q = pts[(i + 1) % pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a simple counter-clockwise polygon (concave allowed).</summary>
    public static List<(int, int, int)> Triangulate(IReadOnlyList<Vector2> pts)
    {
        var result = new List<(int, int, int)>();
        var idx = new List<int>();
        for (int i = 0; i < pts.Count; i++) idx.Add(i);
        int guard = pts.Count * pts.Count + 10;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i - 1 + idx.Count) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = pts[ia]; var bb = pts[ib]; var c = pts[ic];
                if (Cross(bb - a, c - bb) <= 1e-9f) continue; // reflex or flat corner
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    if (InTriangle(pts[k], a, bb, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((ia, ib, ic));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not a simple polygon: keep what was found
        }
        if (idx.Count == 3) result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
