/*
 * Answers the exact geometric questions left after the broad phase: whether two shapes overlap,
 * where a ray enters one, and how far a sphere must move to get out. Overlaps picks the test by
 * collider type, sending any pair with a sphere through OverlapsSphere and box pairs to BoxBox.
 * Box tests with a sphere or ray first move the input into the box's own frame, where the box is
 * just a range per axis. The methods keep no state, and the ray methods expect a unit direction,
 * so ray parameters are world distances.
 */
using System.Numerics;

namespace Bowline.Engine.Physics;

/// <summary>The narrow phase: exact overlap, ray and push-out tests between spheres and oriented boxes. Touching counts as overlapping.</summary>
internal static class Intersection
{
    /// <summary>
    /// Serves two purposes: padding for the absolute rotation terms in BoxBox, and the direction
    /// component below which RayBox treats a ray as parallel to a pair of faces.
    /// </summary>
    private const float ParallelEpsilon = 1e-6f;

    /// <summary>
    /// A sphere on either side settles the pair through the other collider's own sphere test, so
    /// only box against box needs the axis test. Two colliders of any other kinds report no
    /// overlap.
    /// </summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        if (a is SphereCollider sa)
        {
            sa.GetWorldSphere(out Vector3 ca, out float ra);
            return b.OverlapsSphere(ca, ra);
        }

        if (b is SphereCollider sb)
        {
            sb.GetWorldSphere(out Vector3 cb, out float rb);
            return a.OverlapsSphere(cb, rb);
        }

        if (a is BoxCollider ba && b is BoxCollider bb)
            return BoxBox(ba.WorldBox, bb.WorldBox);
        return false;
    }

    /// <summary>
    /// Compares squares to save a square root. Radii 1 and 2 at distance 3 give 9 &lt;= 9, which
    /// counts as touching.
    /// </summary>
    public static bool SphereSphere(Vector3 a, float ra, Vector3 b, float rb)
    {
        float r = ra + rb;
        return Vector3.DistanceSquared(a, b) <= r * r;
    }

    /// <summary>
    /// Clamping each local coordinate to the half extents gives the nearest point. A point already
    /// inside is unchanged by the clamp and comes back as itself, apart from rounding.
    /// </summary>
    public static Vector3 ClosestPointOnBox(in OrientedBox box, Vector3 p)
    {
        Vector3 q = box.ToLocal(p);
        q = Vector3.Clamp(q, -box.Half, box.Half);
        return box.ToWorld(q);
    }

    public static bool SphereBox(Vector3 center, float radius, in OrientedBox box) =>
        Vector3.DistanceSquared(ClosestPointOnBox(box, center), center) <= radius * radius;

    /// <summary>Separating axis test over the 15 candidate axes of two oriented boxes.</summary>
    public static bool BoxBox(in OrientedBox a, in OrientedBox b)
    {
        // Rotation of b in a's frame, padded so near-parallel edges do not make a false separating axis.
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = a.Axis(i);
            for (int j = 0; j < 3; j++)
            {
                // Row i, column j holds a's axis i dotted with b's axis j, so rows read b in a's
                // frame and columns read a in b's frame.
                float v = Vector3.Dot(ai, b.Axis(j));
                r[i * 3 + j] = v;
                absR[i * 3 + j] = MathF.Abs(v) + ParallelEpsilon;
            }
        }

        Vector3 d = b.Center - a.Center;
        Span<float> t = stackalloc float[3];
        t[0] = Vector3.Dot(d, a.AxisX);
        t[1] = Vector3.Dot(d, a.AxisY);
        t[2] = Vector3.Dot(d, a.AxisZ);
        Span<float> ha = stackalloc float[3];
        ha[0] = a.Half.X;
        ha[1] = a.Half.Y;
        ha[2] = a.Half.Z;
        Span<float> hb = stackalloc float[3];
        hb[0] = b.Half.X;
        hb[1] = b.Half.Y;
        hb[2] = b.Half.Z;

        // a's face axes: the centre offset along the axis is compared with a's half extent plus
        // b's extents projected onto it. One gap proves the boxes apart, so the test can stop
        // there.
        for (int i = 0; i < 3; i++)
        {
            float rb = hb[0] * absR[i * 3] + hb[1] * absR[i * 3 + 1] + hb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ha[i] + rb)
                return false;
        }

        // b's face axes: the same comparison read down the columns, with the offset t turned into
        // b's frame first.
        for (int j = 0; j < 3; j++)
        {
            float ra = ha[0] * absR[j] + ha[1] * absR[3 + j] + ha[2] * absR[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + hb[j])
                return false;
        }

        // Cross products of edge directions: a_i x b_j.
        for (int i = 0; i < 3; i++)
        {
            // An edge of a along axis i has no extent on a_i x b_j, so only the other two axes add
            // to ra; the same holds for b with j1 and j2. For i = 0 these are 1 and 2. When the
            // edges are parallel the product is nearly zero, and the padding keeps rounding from
            // looking like a gap.
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                float ra = ha[i1] * absR[i2 * 3 + j] + ha[i2] * absR[i1 * 3 + j];
                float rb = hb[j1] * absR[i * 3 + j2] + hb[j2] * absR[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb)
                    return false;
            }
        }

        return true;
    }

    /// <summary>Ray (unit direction) against a box; a ray starting inside hits at distance 0.</summary>
    public static bool RayBox(Vector3 origin, Vector3 dir, float maxDistance, in OrientedBox box, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 o = box.ToLocal(origin);
        // The box axes have unit length, so the direction keeps its length in the box's frame and
        // the distances found there hold in world space.
        var d = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        if (MathF.Abs(o.X) <= box.Half.X && MathF.Abs(o.Y) <= box.Half.Y && MathF.Abs(o.Z) <= box.Half.Z)
        {
            normal = -dir;
            return true;
        }

        float tMin = float.NegativeInfinity;
        float tMax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float h = box.HalfOf(i);
            // Dividing by a component this small would give useless distances. Such a ray is
            // either outside this pair of faces all along, or not limited by it at all.
            if (MathF.Abs(di) < ParallelEpsilon)
            {
                if (MathF.Abs(oi) > h)
                    return false;
                continue;
            }

            float inv = 1f / di;
            float t1 = (-h - oi) * inv;
            float t2 = (h - oi) * inv;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            // The ray is inside the box only after entering the last of its slabs, so the largest
            // entry wins and its axis gives the normal. With half extent 1, a start at x = -5 and
            // direction +X, t1 is 4, t2 is 6 and the normal is -AxisX.
            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = i;
                enterSign = di > 0f ? -1f : 1f;
            }

            if (t2 < tMax)
                tMax = t2;
            if (tMin > tMax)
                return false;
        }

        if (enterAxis < 0 || tMax < 0f || tMin < 0f || tMin > maxDistance)
            return false;
        distance = tMin;
        normal = box.Axis(enterAxis) * enterSign;
        return true;
    }

    /// <summary>Ray (unit direction) against a sphere; a ray starting inside hits at distance 0.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 dir, float maxDistance, Vector3 center, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 m = origin - center;
        // Positive only when the origin lies outside the sphere. From 5 units away straight at a
        // sphere of radius 1, c is 24, b is -5, disc is 1 and the hit is at 4.
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f)
        {
            normal = -dir;
            return true;
        }

        float b = Vector3.Dot(m, dir);
        if (b > 0f)
            return false;
        float disc = b * b - c;
        if (disc < 0f)
            return false;
        float t = -b - MathF.Sqrt(disc);
        // Rounding can push the entry slightly below zero when the origin is almost on the
        // surface.
        if (t < 0f)
            t = 0f;
        if (t > maxDistance)
            return false;
        distance = t;
        Vector3 n = origin + dir * t - center;
        float len = n.Length();
        normal = len > 1e-12f ? n / len : -dir;
        return true;
    }

    /// <summary>How far to move a sphere so it no longer sinks into a box; false when they do not overlap.</summary>
    public static bool SpherePushOutOfBox(Vector3 center, float radius, in OrientedBox box, out Vector3 push)
    {
        push = default;
        Vector3 q = box.ToLocal(center);
        Vector3 h = box.Half;
        bool inside = MathF.Abs(q.X) <= h.X && MathF.Abs(q.Y) <= h.Y && MathF.Abs(q.Z) <= h.Z;
        if (!inside)
        {
            Vector3 closest = box.ToWorld(Vector3.Clamp(q, -h, h));
            Vector3 diff = center - closest;
            float d2 = diff.LengthSquared();
            // Exact touching needs no push, and a separation this close to zero gives no usable
            // direction.
            if (d2 >= radius * radius || d2 < 1e-14f)
                return false;
            float d = MathF.Sqrt(d2);
            push = diff / d * (radius - d);
            return true;
        }

        // The centre is inside: leave through the nearest face.
        int axis = 0;
        // The smallest depth picks the face; the strict comparisons below keep the earlier axis on
        // a tie.
        float best = h.X - MathF.Abs(q.X);
        float dy = h.Y - MathF.Abs(q.Y);
        float dz = h.Z - MathF.Abs(q.Z);
        if (dy < best)
        {
            best = dy;
            axis = 1;
        }

        if (dz < best)
        {
            best = dz;
            axis = 2;
        }

        float qa = axis == 0 ? q.X : axis == 1 ? q.Y : q.Z;
        // Clearing the face takes the depth plus the full radius. With half extent 2, q.X at 1.5
        // and radius 0.5 the push is 1, which leaves the centre at 2.5.
        push = box.Axis(axis) * ((qa >= 0f ? 1f : -1f) * (best + radius));
        return true;
    }

    public static bool SpherePushOutOfSphere(Vector3 center, float radius, Vector3 other, float otherRadius, out Vector3 push)
    {
        push = default;
        Vector3 diff = center - other;
        float r = radius + otherRadius;
        float d2 = diff.LengthSquared();
        if (d2 >= r * r)
            return false;
        float d = MathF.Sqrt(d2);
        // Centres that almost coincide give no direction, so the sphere leaves straight up by the
        // sum of the radii.
        push = d < 1e-6f ? Vector3.UnitY * r : diff / d * (r - d);
        return true;
    }
}
