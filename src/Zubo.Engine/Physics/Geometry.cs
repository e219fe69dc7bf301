/*
 * Decides whether two world shapes touch and where a ray first meets one. Overlaps orders a pair
 * by kind, then treats a sphere as a thick point and a capsule as a thick segment, so their tests
 * compare a squared distance with a squared radius; two boxes go to a separating-axis test
 * instead. Raycast picks the routine for the shape's kind and applies the distance limit
 * afterwards. Point, segment and ray tests against a box move into the box's own axes, where its
 * faces lie at plus and minus the half extents. Nothing is stored between calls, so their order
 * does not matter.
 */
using System.Numerics;

namespace Zubo.Engine;

/// <summary>
/// Exact overlap tests and ray casts between spheres, capsules and oriented boxes. Touching
/// counts as overlapping. A ray that starts inside a shape does not hit it.
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Mostly compared with squared lengths, where 1e-12 means a length of 1e-6; shorter segments
    /// are handled as points, which avoids dividing by almost zero.
    /// </summary>
    private const float Epsilon = 1e-12f;

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Swapping puts the lower kind first, so each mixed pair needs only one case below. The
        // cases rely on ShapeKind ordering sphere, then capsule, then box. After one swap the
        // condition is false, so the recursion ends.
        if (a.Kind > b.Kind) return Overlaps(b, a);
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                float r = a.Radius + b.Radius;
                // The box case compares with the sphere's radius alone, because a box has no
                // rounding to add.
                return b.Kind switch
                {
                    ShapeKind.Sphere => Vector3.DistanceSquared(a.Center, b.Center) <= r * r,
                    ShapeKind.Capsule => PointSegmentDistanceSquared(a.Center, b.SegmentStart, b.SegmentEnd) <= r * r,
                    _ => PointBoxDistanceSquared(a.Center, b) <= a.Radius * a.Radius,
                };
            case ShapeKind.Capsule:
                if (b.Kind == ShapeKind.Capsule)
                {
                    float rr = a.Radius + b.Radius;
                    return SegmentSegmentDistanceSquared(a.SegmentStart, a.SegmentEnd, b.SegmentStart, b.SegmentEnd) <= rr * rr;
                }
                return SegmentBoxDistanceSquared(a.SegmentStart, a.SegmentEnd, b) <= a.Radius * a.Radius;
            default:
                return BoxesOverlap(a, b);
        }
    }

    /// <summary>
    /// Projects p on the line through a and b and clamps to the ends. For p (3,1,0), a (0,0,0), b
    /// (2,0,0), t is 6/4, clamped to 1, and the squared distance to b is 2.
    /// </summary>
    public static float PointSegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= Epsilon ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Squared distance between the closest points of two segments.</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) return r.LengthSquared();
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Closest point of the two endless lines, clamped to the first segment. For
                // parallel segments the denominator vanishes and many s are equally good, so 0 is
                // taken and t follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end of the second segment, the old s no longer fits, so
                // that end is projected on the first segment again. Skipping this would overstate
                // the distance.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    public static float PointBoxDistanceSquared(Vector3 p, in WorldShape box)
    {
        var local = box.ToBoxLocal(p);
        // The absolute value folds the symmetric box into one octant, and the clamp drops axes on
        // which the point is within the faces. Half extents of 1 and local point (3,-2,0) give
        // excess (2,1,0), so 5; a point inside gives 0.
        var excess = Vector3.Max(Vector3.Abs(local) - box.HalfExtents, Vector3.Zero);
        return excess.LengthSquared();
    }

    /// <summary>
    /// Squared distance from a segment to a box. In the box's axes the squared distance is a sum
    /// of per-axis terms that are quadratic in the segment parameter between the points where the
    /// segment crosses a face plane; each piece is minimised exactly.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box)
    {
        var o = box.ToBoxLocal(a);
        var d = box.ToBoxLocalDirection(b - a);
        var h = box.HalfExtents;

        // Room for both ends of the segment plus at most two face crossings on each of three axes.
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            if (MathF.Abs(di) <= Epsilon) continue;
            float t1 = (-h[i] - o[i]) / di, t2 = (h[i] - o[i]) / di;
            if (t1 > 0f && t1 < 1f) cuts[n++] = t1;
            if (t2 > 0f && t2 < 1f) cuts[n++] = t2;
        }
        cuts[n++] = 1f;
        // Crossings arrive axis by axis, but the loop below needs neighbouring values to bound one
        // piece each.
        cuts[..n].Sort();

        float best = float.PositiveInfinity;
        for (int k = 0; k + 1 < n; k++)
        {
            // No face plane is crossed within a piece, so the side on which its midpoint lies
            // holds for the whole piece.
            float t0 = cuts[k], t1 = cuts[k + 1], mid = (t0 + t1) * 0.5f;
            float qa = 0f, qb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float x = o[i] + d[i] * mid;
                float face;
                if (x > h[i]) face = h[i];
                else if (x < -h[i]) face = -h[i];
                else continue;
                // The axis adds (d*t + u) squared. Its t² and t factors are summed in qa and qb;
                // the constant u² is left out because it does not move the minimum.
                float u = o[i] - face;
                qa += d[i] * d[i];
                qb += 2f * d[i] * u;
            }
            // The lowest point of the parabola is -qb / (2 qa), held inside the piece. With o.X =
            // -3, d.X = 4, h.X = 1 and the other axes inside, the first piece is 0 to 0.5, qa is
            // 16, qb is -16 and t is 0.5, where the segment reaches the face.
            float t = qa > Epsilon ? Math.Clamp(-qb / (2f * qa), t0, t1) : t0;
            // Measured again at t rather than read off the quadratic, which loses precision to cancellation.
            var excess = Vector3.Max(Vector3.Abs(o + d * t) - h, Vector3.Zero);
            best = MathF.Min(best, excess.LengthSquared());
            if (best <= 0f) return 0f;
        }
        return MathF.Max(best, 0f);
    }

    /// <summary>Separating-axis test of two oriented boxes (the 3 + 3 face axes and 9 edge pairs).</summary>
    public static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ua = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> ub = [b.AxisX, b.AxisY, b.AxisZ];
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        // A small bias keeps near-parallel edge axes from reporting false separations.
        const float bias = 1e-6f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // Entry i * 3 + j is the cosine between axis i of a and axis j of b, so rows
                // belong to a and columns to b.
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                abs[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + bias;
            }
        var tw = b.Center - a.Center;
        // The centre offset is expressed in a's axes, so the first three tests can read its
        // components directly.
        var t = new Vector3(Vector3.Dot(tw, ua[0]), Vector3.Dot(tw, ua[1]), Vector3.Dot(tw, ua[2]));

        for (int i = 0; i < 3; i++)
        {
            // Half the width of b's shadow on a's axis i. A centre distance above the sum of both
            // half widths proves a gap, and one gap settles the test.
            float rb = eb.X * abs[i * 3] + eb.Y * abs[i * 3 + 1] + eb.Z * abs[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * abs[j] + ea.Y * abs[3 + j] + ea.Z * abs[6 + j];
            float dist = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            if (MathF.Abs(dist) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // The axis tried is the cross product of a's axis i and b's axis j, so each box's
                // own edge direction adds nothing to its shadow. It is not normalised: both sides
                // of the comparison scale by the same length.
                float ra = ea[i1] * abs[i2 * 3 + j] + ea[i2] * abs[i1 * 3 + j];
                float rb = eb[j1] * abs[i * 3 + j2] + eb[j2] * abs[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>First hit of the ray (unit <paramref name="dir"/>) within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        bool hit = shape.Kind switch
        {
            ShapeKind.Sphere => RaySphere(shape.Center, shape.Radius, origin, dir, out distance, out normal),
            ShapeKind.Capsule => RayCapsule(shape, origin, dir, out distance, out normal),
            _ => RayBox(shape, origin, dir, out distance, out normal),
        };
        // A hit beyond the limit returns false with distance and normal already filled in, so
        // callers may use them only when the result is true.
        return hit && distance <= maxDistance;
    }

    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var m = origin - center;
        float b = Vector3.Dot(m, dir);
        float c = m.LengthSquared() - radius * radius;
        // Rejects an origin inside or on the sphere, and a ray heading away from the centre.
        if (c <= 0f || b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        // The smaller root is the entry point. From 5 units away, straight at a sphere of radius
        // 1, b is -5, c is 24, the root is 1 and the distance is 4.
        distance = -b - MathF.Sqrt(disc);
        normal = SafeNormalize(origin + dir * distance - center);
        return true;
    }

    private static bool RayCapsule(in WorldShape capsule, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = Vector3.Zero;
        var p0 = capsule.SegmentStart;
        float rad = capsule.Radius;
        if (PointSegmentDistanceSquared(origin, p0, capsule.SegmentEnd) <= rad * rad) return false;

        var w = capsule.Axis;
        var m = origin - p0;
        // Removing the part along the axis turns the side into a circle test in the plane across
        // it. The parameter t still measures distance along the full ray. A ray parallel to the
        // axis leaves a near 0 and can only meet the end spheres.
        var dPerp = dir - w * Vector3.Dot(dir, w);
        var mPerp = m - w * Vector3.Dot(m, w);
        float a = dPerp.LengthSquared();
        if (a > Epsilon)
        {
            float b = Vector3.Dot(mPerp, dPerp);
            float disc = b * b - a * (mPerp.LengthSquared() - rad * rad);
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float s = Vector3.Dot(m + dir * t, w);
                // The circle test covers an endless cylinder, so only hits between the two segment
                // ends count as the side.
                if (t >= 0f && s >= 0f && s <= 2f * capsule.HalfLength)
                {
                    distance = t;
                    normal = SafeNormalize(mPerp + dPerp * t);
                }
            }
        }
        // The end spheres are tested whole. Their inner halves lie within the capsule, so a ray
        // from outside cannot reach them before the capsule's surface, and the nearest hit is
        // right.
        if (RaySphere(p0, rad, origin, dir, out float t0, out var n0) && t0 < distance) { distance = t0; normal = n0; }
        if (RaySphere(capsule.SegmentEnd, rad, origin, dir, out float t1, out var n1) && t1 < distance) { distance = t1; normal = n1; }
        return !float.IsPositiveInfinity(distance);
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var o = box.ToBoxLocal(origin);
        var d = box.ToBoxLocalDirection(dir);
        var h = box.HalfExtents;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;

        float tMin = 0f, tMax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) <= Epsilon)
            {
                // A ray parallel to this pair of faces and outside them can never get between
                // them.
                if (MathF.Abs(o[i]) > h[i]) return false;
                continue;
            }
            float inv = 1f / d[i];
            float t1 = (-h[i] - o[i]) * inv, t2 = (h[i] - o[i]) * inv;
            float sign = -1f;
            // A ray going down the axis meets the high face first, so the crossings are swapped
            // and the normal points to plus.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; enterAxis = i; enterSign = sign; }
            tMax = MathF.Min(tMax, t2);
            // The ray is inside the box only while it is between all three face pairs; leaving one
            // before entering another is a miss.
            if (tMin > tMax) return false;
        }
        if (enterAxis < 0) return false;
        distance = tMin;
        var localNormal = Vector3.Zero;
        localNormal[enterAxis] = enterSign;
        normal = box.FromBoxLocalDirection(localNormal);
        return true;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        // A vector too short to have a direction gives up instead of dividing by almost zero.
        return len > 1e-9f ? v / len : Vector3.UnitY;
    }
}
