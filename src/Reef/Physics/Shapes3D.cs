/*
 * Decides whether two 3D colliders overlap and where a ray enters one, working from their
 * world-space centres, radii, half sizes and axes. Overlap picks a test by the pair of shapes, and
 * touching counts as overlapping. Ray solves a quadratic for a sphere and clips against three
 * slabs for a box. No state is kept here, and the box maths relies on axes that are perpendicular
 * and of unit length.
 */
using System.Numerics;

namespace Reef.Physics;

/// <summary>Overlap and ray tests between oriented boxes and spheres.</summary>
internal static class Shapes3D
{
    public static bool Overlap(Collider3D a, Collider3D b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            var r = a.WorldRadius + b.WorldRadius;
            return Vector3.DistanceSquared(a.WorldCenter, b.WorldCenter) <= r * r;
        }
        if (a.IsSphere) return SphereBox(a, b);
        if (b.IsSphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    private static bool SphereBox(Collider3D s, Collider3D box)
    {
        var d = s.WorldCenter - box.WorldCenter;
        // Clamping the centre's offset along each axis gives the box point nearest the sphere.
        // With half size 1 and offset 3 that point lies at 1, so a radius of 2 just touches; a
        // centre inside clamps to itself, at distance 0.
        var closest = box.WorldCenter
            + box.Axis0 * Math.Clamp(Vector3.Dot(d, box.Axis0), -box.Half.X, box.Half.X)
            + box.Axis1 * Math.Clamp(Vector3.Dot(d, box.Axis1), -box.Half.Y, box.Half.Y)
            + box.Axis2 * Math.Clamp(Vector3.Dot(d, box.Axis2), -box.Half.Z, box.Half.Z);
        return Vector3.DistanceSquared(closest, s.WorldCenter) <= s.WorldRadius * s.WorldRadius;
    }

    /// <summary>Separating axis test of two oriented boxes (face axes of both and their nine cross products).</summary>
    private static bool BoxBox(Collider3D a, Collider3D b)
    {
        // Nearly parallel edges have a cross product close to zero, where rounding could fake a
        // gap; this padding prevents that, at the price of counting boxes a hair apart as
        // overlapping.
        const float eps = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> ha = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> hb = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };
        for (var i = 0; i < 3; i++)
        {
            var ai = AxisOf(a, i);
            for (var j = 0; j < 3; j++)
            {
                // Rows are a's axes and columns b's, an order that all the index arithmetic below
                // depends on.
                r[i * 3 + j] = Vector3.Dot(ai, AxisOf(b, j));
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        }
        var d = b.WorldCenter - a.WorldCenter;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, a.Axis0), Vector3.Dot(d, a.Axis1), Vector3.Dot(d, a.Axis2) };

        for (var i = 0; i < 3; i++)
        {
            var rb = hb[0] * ar[i * 3] + hb[1] * ar[i * 3 + 1] + hb[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ha[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ha[0] * ar[j] + ha[1] * ar[3 + j] + ha[2] * ar[6 + j];
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) > ra + hb[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = ha[i1] * ar[i2 * 3 + j] + ha[i2] * ar[i1 * 3 + j];
                var rb = hb[j1] * ar[i * 3 + j2] + hb[j2] * ar[i * 3 + j1];
                // The cross product is not normalised: distance and both radii carry the same
                // length factor, so the comparison still holds.
                var dist = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (dist > ra + rb) return false;
            }
        }
        return true;
    }

    private static Vector3 AxisOf(Collider3D c, int i) => i == 0 ? c.Axis0 : i == 1 ? c.Axis1 : c.Axis2;

    /// <summary>Where a ray (unit direction) enters the shape; a ray starting inside does not hit it.</summary>
    public static bool Ray(Collider3D c, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (c.IsSphere)
        {
            var m = origin - c.WorldCenter;
            var b = Vector3.Dot(m, dir);
            var cc = Vector3.Dot(m, m) - c.WorldRadius * c.WorldRadius;
            if (cc <= 0f) return false;
            if (b > 0f) return false;
            var disc = b * b - cc;
            if (disc < 0f) return false;
            // The smaller root is the near side: from 3 units away, aimed at the centre of a
            // radius 1 sphere, b = -3, cc = 8 and disc = 1 give 2.
            distance = -b - MathF.Sqrt(disc);
            normal = Vector3.Normalize(origin + dir * distance - c.WorldCenter);
            return true;
        }
        var rel = origin - c.WorldCenter;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var enterAxis = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var axis = AxisOf(c, i);
            var h = i == 0 ? c.Half.X : i == 1 ? c.Half.Y : c.Half.Z;
            var o = Vector3.Dot(rel, axis);
            var dd = Vector3.Dot(dir, axis);
            // A ray parallel to this pair of faces never crosses them, so it only has to run
            // between them; dividing would give infinity or NaN.
            if (MathF.Abs(dd) < 1e-9f)
            {
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            var t1 = (-h - o) / dd;
            var t2 = (h - o) / dd;
            var n = -axis * MathF.Sign(dd);
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The slab entered last holds the face that is hit, so its normal is kept.
            if (t1 > tMin) { tMin = t1; enterAxis = n; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // A negative entry means the box is behind or around the origin; starting exactly on a
        // face and heading inward hits at 0, whereas a sphere's surface counts as inside.
        if (tMax < 0f || tMin < 0f) return false;
        distance = tMin;
        normal = enterAxis;
        return true;
    }
}
