/*
 * Describes colliders as world-space boxes or swept segments and answers whether two overlap, how
 * a round shape leaves another, and where a ray enters one. A WorldShape gets its bounds when it
 * is built or reset through SetBox, so writing its other fields directly leaves min and max stale.
 * Overlap rejects on those bounds first, then picks a segment-segment, segment-box or box-box test
 * by kind. Contact builds on the same two distance routines and adds a direction and depth. Ray
 * takes its own route, one solver per kind of shape.
 */
namespace Rostera.Engine;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// A collider's volume in world space. Spheres and capsules are both a segment swept by a
/// radius (a sphere's segment is a point), so most tests only tell boxes from round shapes.
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 center;
    /// <summary>
    /// Must be unit length and at right angles to each other, since box coordinates are read off as
    /// plain dot products. Round shapes leave these and half at zero.
    /// </summary>
    public Vector3 axisX, axisY, axisZ;
    public Vector3 half;
    /// <summary>
    /// Ends of the swept segment. A box sets both to its centre, a sphere has them equal.
    /// </summary>
    public Vector3 a, b;
    public float radius;
    public Vector3 min, max;

    public readonly bool IsRound => kind != ShapeKind.Box;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape();
        Axes(rotation, out var x, out var y, out var z);
        s.SetBox(center, x, y, z, half);
        return s;
    }

    /// Makes this a box in place: the physics step refreshes dozens a step, and the struct is big.
    public void SetBox(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half)
    {
        kind = ShapeKind.Box;
        this.center = a = b = center;
        axisX = x;
        axisY = y;
        axisZ = z;
        this.half = half;
        radius = 0;
        // A turned box reaches along a world axis by the sum of its half sizes weighted by each
        // axis's share of it. Half sizes of 1 turned 45° about Y give e = (1.414, 1, 1.414).
        var e = Vector3.Abs(x) * half.X + Vector3.Abs(y) * half.Y + Vector3.Abs(z) * half.Z;
        min = center - e;
        max = center + e;
    }

    /// The rotated unit axes, from one rotation matrix rather than three vector rotations.
    public static void Axes(Quaternion q, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        // The quaternion must have unit length, or the axes come out stretched or skewed. A
        // quarter turn about Y, (0, 0.7071, 0, 0.7071), gives yy = wy = 0.5, so x = (0, 0, -1) and
        // z = (1, 0, 0).
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        x = new Vector3(1 - 2 * (yy + zz), 2 * (xy + wz), 2 * (xz - wy));
        y = new Vector3(2 * (xy - wz), 1 - 2 * (xx + zz), 2 * (yz + wx));
        z = new Vector3(2 * (xz + wy), 2 * (yz - wx), 1 - 2 * (xx + yy));
    }

    /// <summary>
    /// The bounds are the per-axis extremes of the two ends, widened by the radius: ends (0,0,0)
    /// and (0,2,0) with radius 0.5 give (-0.5,-0.5,-0.5) to (0.5,2.5,0.5).
    /// </summary>
    public static WorldShape Round(ShapeKind kind, Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            kind = kind,
            center = (a + b) * 0.5f,
            a = a,
            b = b,
            radius = radius,
            min = Vector3.Min(a, b) - r,
            max = Vector3.Max(a, b) + r,
        };
    }

    /// <summary>
    /// Looking at the bounds is enough for a box: a non-finite centre, axis or half size carries
    /// through SetBox's arithmetic into min or max.
    /// </summary>
    public readonly bool IsFinite =>
        float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z) &&
        float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z);

    /// <summary>
    /// Projects onto the unit axes, which keeps lengths, so distances measured in box space hold in
    /// the world too. Only meaningful for boxes.
    /// </summary>
    public readonly Vector3 ToBoxLocal(Vector3 p)
    {
        var d = p - center;
        return new Vector3(Vector3.Dot(d, axisX), Vector3.Dot(d, axisY), Vector3.Dot(d, axisZ));
    }

    public readonly Vector3 FromBoxLocal(Vector3 l) => center + axisX * l.X + axisY * l.Y + axisZ * l.Z;

    /// <summary>
    /// A point already inside comes back unchanged rather than moved to a face, which is why
    /// Contact handles the inside case by itself.
    /// </summary>
    public readonly Vector3 ClosestPointOnBox(Vector3 p) => FromBoxLocal(Vector3.Clamp(ToBoxLocal(p), -half, half));
}

/// Exact overlap, contact and ray tests between world shapes.
internal static class ShapeTests
{
    /// <summary>
    /// Squared length at or below which a segment counts as a point, about 0.00003 units long.
    /// </summary>
    const float Epsilon = 1e-9f;

    /// <summary>
    /// The ranges must meet on all three axes. A NaN bound fails its comparison and so reports no
    /// overlap.
    /// </summary>
    public static bool BoundsOverlap(in WorldShape s, in WorldShape o) =>
        s.min.X <= o.max.X && s.max.X >= o.min.X &&
        s.min.Y <= o.max.Y && s.max.Y >= o.min.Y &&
        s.min.Z <= o.max.Z && s.max.Z >= o.min.Z;

    /// Touching counts as overlapping, as it does for bounds.
    public static bool Overlap(in WorldShape s, in WorldShape o)
    {
        if (!BoundsOverlap(s, o)) return false;
        if (s.IsRound && o.IsRound)
        {
            ClosestPointsOfSegments(s.a, s.b, o.a, o.b, out var p, out var q);
            float r = s.radius + o.radius;
            return Vector3.DistanceSquared(p, q) <= r * r;
        }
        // The box is always passed as the box argument, so the mixed cases need one branch for
        // each order.
        if (s.IsRound) return SegmentBoxDistanceSquared(s.a, s.b, o, out _) <= s.radius * s.radius;
        if (o.IsRound) return SegmentBoxDistanceSquared(o.a, o.b, s, out _) <= o.radius * o.radius;
        return BoxesOverlap(s, o);
    }

    /// <summary>
    /// Finds the nearest points of the two infinite lines, then pulls the parameters s and t back
    /// into 0..1. For (0,0,0)-(2,0,0) against (3,1,0)-(3,3,0), s = 1.5 is clamped to 1, t = -0.5 is
    /// clamped to 0, and the answer is (2,0,0) and (3,1,0).
    /// </summary>
    public static void ClosestPointsOfSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments without length are sorted out first because the formulas below divide by a and
        // e.
        if (a <= Epsilon && e <= Epsilon) { s = 0; t = 0; }
        else if (a <= Epsilon) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments: any s works, the clamps below find the matching t.
                s = denom > 1e-7f * a * e ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                // Best t for the s just chosen. If it falls off an end, that end becomes the
                // answer for the second segment and s must be solved again for it, or the pair
                // would not be the closest.
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// Smallest squared distance between the segment and the box, and where on the segment (0..1) it is.
    /// The distance along the segment is a convex piecewise quadratic; each piece is solved exactly.
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box, out float at)
    {
        var la = box.ToBoxLocal(a);
        var ld = box.ToBoxLocal(b) - la;
        var h = box.half;

        // Room for both ends of the segment plus two face-plane crossings on each of three axes,
        // which makes eight at most.
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0;
        cuts[n++] = 1;
        for (int k = 0; k < 3; k++)
        {
            float d = ld[k];
            // Running parallel to this pair of faces, the segment crosses neither, and the
            // division would blow up.
            if (MathF.Abs(d) < 1e-12f) continue;
            float t0 = (-h[k] - la[k]) / d, t1 = (h[k] - la[k]) / d;
            if (t0 > 0 && t0 < 1) cuts[n++] = t0;
            if (t1 > 0 && t1 < 1) cuts[n++] = t1;
        }
        // Insertion sort of at most eight values. Ascending order makes neighbours bound one piece
        // each, and Math.Clamp below throws if its lower limit exceeds the upper.
        for (int i = 1; i < n; i++)
        {
            float v = cuts[i];
            int j = i - 1;
            while (j >= 0 && cuts[j] > v) { cuts[j + 1] = cuts[j]; j--; }
            cuts[j + 1] = v;
        }

        float best = float.PositiveInfinity;
        at = 0;
        for (int i = 0; i + 1 < n; i++)
        {
            float t0 = cuts[i], t1 = cuts[i + 1];
            // No face plane is crossed within a piece, so its midpoint tells which faces the whole
            // piece lies beyond.
            float mid = (t0 + t1) * 0.5f;
            float num = 0, den = 0;
            for (int k = 0; k < 3; k++)
            {
                float v = la[k] + ld[k] * mid;
                // NaN marks an axis on which the piece lies between the faces and adds nothing to
                // the distance.
                float c = v > h[k] ? h[k] : v < -h[k] ? -h[k] : float.NaN;
                if (float.IsNaN(c)) continue;
                num -= ld[k] * (la[k] - c);
                den += ld[k] * ld[k];
            }
            // Zero slope of the summed squares gives num / den; without den the distance is
            // constant and any t serves. With half sizes 1 and a local segment (0,3,0)-(3,0,0),
            // the cuts are 0, 1/3, 2/3, 1. The middle piece gives 9 / 18 = 0.5, the point
            // (1.5,1.5,0) and squared distance 0.5, against 1 for its neighbours.
            float t = den > 1e-12f ? Math.Clamp(num / den, t0, t1) : t0;
            float dist = PointBoxDistanceSquared(la + ld * t, h);
            if (dist < best) { best = dist; at = t; }
            if (best <= 0) break;
        }
        return best;
    }

    static float PointBoxDistanceSquared(Vector3 local, Vector3 half)
    {
        var d = local - Vector3.Clamp(local, -half, half);
        return d.LengthSquared();
    }

    /// Separating axis test over the 3 + 3 face axes and the 9 edge cross products.
    public static bool BoxesOverlap(in WorldShape s, in WorldShape o)
    {
        var t = o.center - s.center;
        Span<Vector3> axes = stackalloc Vector3[15];
        // The first three slots belong to s and the next three to o; the cross product loops rely
        // on that split.
        axes[0] = s.axisX; axes[1] = s.axisY; axes[2] = s.axisZ;
        axes[3] = o.axisX; axes[4] = o.axisY; axes[5] = o.axisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 3; j < 6; j++)
            {
                var c = Vector3.Cross(axes[i], axes[j]);
                // Nearly parallel edges give a cross product close to zero, where rounding alone
                // could pass for a gap. The face axes already cover that direction.
                if (c.LengthSquared() > 1e-8f) axes[n++] = c;
            }
        for (int i = 0; i < n; i++)
        {
            var l = axes[i];
            float rs = Radius(s, l), ro = Radius(o, l);
            // The axes need no normalising, as both sides grow with the axis length. One axis with
            // a gap proves the boxes apart; the strict comparison lets touching boxes overlap.
            if (MathF.Abs(Vector3.Dot(t, l)) > rs + ro) return false;
        }
        return true;
    }

    /// <summary>
    /// Half the width of the box's shadow on the axis, times the axis length. The absolute values
    /// pick the corner that reaches farthest.
    /// </summary>
    static float Radius(in WorldShape box, Vector3 axis) =>
        box.half.X * MathF.Abs(Vector3.Dot(box.axisX, axis)) +
        box.half.Y * MathF.Abs(Vector3.Dot(box.axisY, axis)) +
        box.half.Z * MathF.Abs(Vector3.Dot(box.axisZ, axis));

    /// How far a swept sphere (segment a..b, radius r) sinks into the shape, the direction that
    /// takes it out and the touched point of the shape's surface. False when they do not overlap.
    public static bool Contact(Vector3 a, Vector3 b, float r, in WorldShape o, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = default;
        depth = 0;
        point = default;
        if (o.IsRound)
        {
            ClosestPointsOfSegments(a, b, o.a, o.b, out var p, out var q);
            float reach = r + o.radius;
            var d = p - q;
            float len2 = d.LengthSquared();
            // Mere touching is no contact here, unlike in Overlap, so a reported depth is above
            // zero.
            if (len2 >= reach * reach) return false;
            float len = MathF.Sqrt(len2);
            if (len > 1e-6f) normal = d / len;
            else
            {
                // Centres coincide: leave along the line between the shapes' middles, else upwards.
                var m = (a + b) * 0.5f - o.center;
                normal = m.LengthSquared() > 1e-12f ? Vector3.Normalize(m) : Vector3.UnitY;
            }
            depth = reach - len;
            // Steps from the other shape's segment out to its surface. A sphere of radius 0.5 at
            // (0,1.2,0) over one of radius 1 at the origin gives depth 1.5 - 1.2 = 0.3 and the
            // point (0,1,0).
            point = q + normal * o.radius;
            return true;
        }

        float dist2 = SegmentBoxDistanceSquared(a, b, o, out float t);
        if (dist2 >= r * r) return false;
        // Below this the offset from box to segment is too short to divide into a reliable
        // direction.
        if (dist2 > 1e-10f)
        {
            var p = a + (b - a) * t;
            var q = o.ClosestPointOnBox(p);
            float len = MathF.Sqrt(dist2);
            normal = (p - q) / len;
            depth = r - len;
            point = q;
            return true;
        }

        // The segment itself is inside the box: leave through the face that needs the shortest push
        // to clear the whole capsule.
        var la = o.ToBoxLocal(a);
        var lb = o.ToBoxLocal(b);
        depth = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // Position, measured towards this face, of the end that lies farthest behind it;
                // that end has to clear the face by r.
                float lowest = MathF.Min(sign * la[k], sign * lb[k]);
                // With half size 1, radius 0.5 and ends at 0.2 and 0.6, the plus face needs 1.3
                // and the minus face 2.1. On a tie the face tried first stays.
                float push = o.half[k] + r - lowest;
                if (push >= depth) continue;
                depth = push;
                var axis = k == 0 ? o.axisX : k == 1 ? o.axisY : o.axisZ;
                normal = axis * sign;
            }
        var deepest = Vector3.Dot(a, normal) <= Vector3.Dot(b, normal) ? a : b;
        // Moves the deepest end outwards by depth - r, which lands on the chosen face: 0.2 + (1.3
        // - 0.5) = 1.
        point = deepest - normal * (r - depth);
        return true;
    }

    /// Ray against a shape; a ray that starts inside a shape does not hit it.
    public static bool Ray(Vector3 origin, Vector3 dir, in WorldShape s, out float distance, out Vector3 normal)
    {
        if (s.kind == ShapeKind.Box) return RayBox(origin, dir, s, out distance, out normal);
        // RayCapsule divides by the segment's length, so a segment shrunk to a point has to go to
        // the sphere test.
        if (Vector3.DistanceSquared(s.a, s.b) < 1e-12f) return RaySphere(origin, dir, s.a, s.radius, out distance, out normal);
        return RayCapsule(origin, dir, s.a, s.b, s.radius, out distance, out normal);
    }

    static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        // Positive only outside the sphere. With b > 0 the ray also heads away from it, so neither
        // case can hit.
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0 || b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        // The nearer root, valid for a unit direction only. From 5 units away towards radius 1: b
        // = -5, cc = 24, disc = 1, distance 4.
        distance = MathF.Max(0, -b - MathF.Sqrt(disc));
        normal = r > 0 ? (o + d * distance - c) / r : -d;
        return true;
    }

    static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float distance, out Vector3 normal)
    {
        // Starts at infinity so the nearest of side and end hits wins. It stays infinite on a
        // miss, so read it only when the result is true.
        distance = float.PositiveInfinity;
        normal = default;
        var onAxis = PhysicsMath.ClosestPointOnSegment(a, b, o);
        if (Vector3.DistanceSquared(onAxis, o) <= r * r) return false;

        var axis = b - a;
        float len = axis.Length();
        var u = axis / len;
        var m = o - a;
        // Removing the part along the axis turns the endless cylinder into a circle in a plane. A
        // near zero means the ray runs along the axis and can only meet the ends.
        var dp = d - u * Vector3.Dot(d, u);
        var mp = m - u * Vector3.Dot(m, u);
        float A = Vector3.Dot(dp, dp), B = Vector3.Dot(mp, dp), C = Vector3.Dot(mp, mp) - r * r;
        if (A > 1e-12f)
        {
            float disc = B * B - A * C;
            if (disc >= 0)
            {
                float t = (-B - MathF.Sqrt(disc)) / A;
                if (t >= 0)
                {
                    var hit = m + d * t;
                    float y = Vector3.Dot(hit, u);
                    // Beyond the segment's ends the cylinder is not part of the capsule; the two
                    // end spheres cover that region.
                    if (y >= 0 && y <= len)
                    {
                        distance = t;
                        normal = Vector3.Normalize(hit - u * y);
                    }
                }
            }
        }
        if (RaySphere(o, d, a, r, out float ta, out var na) && ta < distance) { distance = ta; normal = na; }
        if (RaySphere(o, d, b, r, out float tb, out var nb) && tb < distance) { distance = tb; normal = nb; }
        return float.IsFinite(distance);
    }

    static bool RayBox(Vector3 o, Vector3 d, in WorldShape box, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var lo = box.ToBoxLocal(o);
        var ld = new Vector3(Vector3.Dot(d, box.axisX), Vector3.Dot(d, box.axisY), Vector3.Dot(d, box.axisZ));
        var h = box.half;
        // Starting on the surface counts as inside, so it is no hit either.
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;

        // The ray is inside the box while it is between all three pairs of faces: from the latest
        // entry, tMin, to the earliest exit, tMax.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int k = 0; k < 3; k++)
        {
            if (MathF.Abs(ld[k]) < 1e-12f)
            {
                if (MathF.Abs(lo[k]) > h[k]) return false;
                continue;
            }
            float inv = 1f / ld[k];
            float t1 = (-h[k] - lo[k]) * inv, t2 = (h[k] - lo[k]) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The last face pair entered is the one hit, and its normal faces against the ray.
            // From local (-3,0.5,0) along +X with half size 1, tMin = 2, tMax = 4 and the normal
            // is -axisX.
            if (t1 > tMin) { tMin = t1; axis = k; sign = ld[k] > 0 ? -1 : 1; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMax < 0 || tMin < 0) return false;
        distance = tMin;
        normal = (axis == 0 ? box.axisX : axis == 1 ? box.axisY : box.axisZ) * sign;
        return true;
    }
}

internal static class PhysicsMath
{
    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Avoids dividing by zero when both ends coincide.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
        return a + ab * t;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
