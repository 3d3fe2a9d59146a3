/*
 * Answers stateless distance and ray queries on segments, triangles and boxes. SegmentToTriangle
 * combines the others: it tries a crossing through RayTriangle first, then takes the best of the
 * end-point and edge pairs from OnTriangle and BetweenSegments. ColliderGeometry builds its
 * contacts on that method and its raycasts on RayBox and RayTriangle. Ray distances count in
 * lengths of the direction vector, so they are world distances only when it has unit length.
 */
using System.Numerics;

namespace Sappers.Engine;

/// <summary>Closest-point and intersection routines the hand-made colliders and the queries share.</summary>
static class ClosestPoints
{
    public static Vector3 OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment shorter than about 1e-6 counts as the point a, which avoids dividing by almost
        // zero.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The point of triangle abc nearest to <paramref name="p"/> (Voronoi regions of vertices, edges, face).</summary>
    public static Vector3 OnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // d1 - d3 equals the squared length of ab, so the quotient is the projection of p along
        // that edge, already between 0 and 1 by the signs just tested.
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        // Only the face region is left, and va, vb, vc are unscaled barycentric weights. With a =
        // (0,0,0), b = (4,0,0), c = (0,4,0) and p = (1,1,5) they are 128, 64 and 64, which gives
        // (1,1,0).
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Closest points of segments p0p1 and q0q1: <paramref name="onP"/> on the first, <paramref name="onQ"/> on the second.</summary>
    public static void BetweenSegments(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f) { onP = p0; onQ = q0; return; }
        if (a < 1e-12f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and the steps
                // below find a matching t.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // Clamping t moves the point on q, so s must be solved again for that end. For p
                // from (0,0,0) to (4,0,0) and q from (6,1,0) to (6,3,0), s clamps to 1, t comes
                // out as -0.5 and becomes 0, and s stays 1.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        onP = p0 + d1 * s;
        onQ = q0 + d2 * t;
    }

    /// <summary>
    /// Closest points between segment p0p1 (a point when both ends agree) and triangle abc;
    /// a triangle whose third corner repeats the second is the segment ab.
    /// </summary>
    public static void SegmentToTriangle(Vector3 p0, Vector3 p1, Vector3 a, Vector3 b, Vector3 c, bool isSegment, out Vector3 onSegment, out Vector3 onTriangle)
    {
        if (isSegment)
        {
            BetweenSegments(p0, p1, a, b, out onSegment, out onTriangle);
            return;
        }
        // A sphere needs only the point query; the ray test below would get a zero direction.
        if (p0 == p1)
        {
            onSegment = p0;
            onTriangle = OnTriangle(p0, a, b, c);
            return;
        }
        if (SegmentCrossesTriangle(p0, p1, a, b, c, out var crossing))
        {
            // Both points coincide here, so the caller gets no direction from their difference;
            // Collide falls back on the face normal.
            onSegment = onTriangle = crossing;
            return;
        }
        // Without a crossing, the shortest gap touches an end of the segment or an edge of the
        // triangle, so these five pairs cover it. The first one seeds best for Consider.
        onSegment = p0;
        onTriangle = OnTriangle(p0, a, b, c);
        float best = Vector3.DistanceSquared(onSegment, onTriangle);
        Consider(p1, OnTriangle(p1, a, b, c), ref best, ref onSegment, ref onTriangle);
        BetweenSegments(p0, p1, a, b, out var s, out var q); Consider(s, q, ref best, ref onSegment, ref onTriangle);
        BetweenSegments(p0, p1, b, c, out s, out q); Consider(s, q, ref best, ref onSegment, ref onTriangle);
        BetweenSegments(p0, p1, c, a, out s, out q); Consider(s, q, ref best, ref onSegment, ref onTriangle);
    }

    static void Consider(Vector3 s, Vector3 q, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle)
    {
        float d = Vector3.DistanceSquared(s, q);
        // On a tie the earlier pair stays.
        if (d >= best) return;
        best = d;
        onSegment = s;
        onTriangle = q;
    }

    static bool SegmentCrossesTriangle(Vector3 p0, Vector3 p1, Vector3 a, Vector3 b, Vector3 c, out Vector3 crossing)
    {
        crossing = default;
        var dir = p1 - p0;
        // dir is the whole segment, so t = 1 is its far end. A segment parallel to the plane is
        // rejected here and left to the edge tests.
        if (!RayTriangle(p0, dir, a, b, c, out float t) || t > 1) return false;
        crossing = p0 + dir * t;
        return true;
    }

    /// <summary>Ray p + t·dir against both faces of triangle abc; <paramref name="t"/> ≥ 0 in units of <paramref name="dir"/>.</summary>
    public static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var h = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, h);
        // A near-zero determinant means the ray runs parallel to the plane or the triangle has
        // almost no area. Its sign is otherwise ignored, which makes both faces count.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = inv * Vector3.Dot(s, h);
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = inv * Vector3.Dot(dir, q);
        if (v < 0 || u + v > 1) return false;
        t = inv * Vector3.Dot(e2, q);
        return t >= 0;
    }

    /// <summary>Entry and exit of a ray in an axis-aligned box, clipped to [0, <paramref name="tMax"/>].</summary>
    public static bool RayBox(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, float tMax, out float enter, out float exit)
    {
        // Starting at 0 makes a ray that begins inside the box enter at once, and rejects a box
        // lying wholly behind it.
        enter = 0;
        exit = tMax;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = dir[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                // With no movement on this axis the ray stays inside or outside the slab; dividing
                // could give 0 / 0.
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            // A negative direction meets hi first, so the pair is put in order before narrowing
            // the interval.
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        return true;
    }

    /// <summary>The point of an oriented box (half extents, centre, rotation) nearest to <paramref name="p"/>.</summary>
    public static Vector3 OnBox(Vector3 p, Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        // The conjugate undoes the rotation only for a unit quaternion. A point already inside the
        // box passes the clamp unchanged and comes back as itself, not as a surface point.
        var local = Vector3.Transform(p - center, Quaternion.Conjugate(rotation));
        local = Vector3.Clamp(local, -halfExtents, halfExtents);
        return center + Vector3.Transform(local, rotation);
    }
}
