using System.Numerics;

namespace Kirvane.Engine.Physics;

/// <summary>
/// Closed-form linear sweeps for the common query pairs (oriented boxes and spheres). Each returns
/// <see cref="SweepOutcome.Unknown"/> where the exact answer needs the general solver (a sphere meeting a box
/// edge or corner), so callers fall back to it only then.
/// </summary>
internal static class SweepMath
{
    public enum SweepOutcome
    {
        Miss,
        Hit,
        StartOverlap,
        Unknown,
    }

    /// <summary>
    /// Box A (centre, rotation, half extents) moving along unit <paramref name="dir"/> up to <paramref name="max"/>
    /// against static box B, by separating axes with entry and exit times. The normal is B's surface normal facing A.
    /// </summary>
    public static SweepOutcome BoxBox(Vector3 ca, Quaternion qa, Vector3 ha, Vector3 cb, Quaternion qb, Vector3 hb, Vector3 dir, float max, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0f;
        normal = -dir;
        point = cb;
        var ma = Matrix4x4.CreateFromQuaternion(qa);
        var mb = Matrix4x4.CreateFromQuaternion(qb);
        var a0 = new Vector3(ma.M11, ma.M12, ma.M13);
        var a1 = new Vector3(ma.M21, ma.M22, ma.M23);
        var a2 = new Vector3(ma.M31, ma.M32, ma.M33);
        var b0 = new Vector3(mb.M11, mb.M12, mb.M13);
        var b1 = new Vector3(mb.M21, mb.M22, mb.M23);
        var b2 = new Vector3(mb.M31, mb.M32, mb.M33);

        // Everything in A's frame: B's axes are the columns of r, the centre offset is d, the motion is v.
        var w = cb - ca;
        var d = new Vector3(Vector3.Dot(w, a0), Vector3.Dot(w, a1), Vector3.Dot(w, a2));
        var v = new Vector3(Vector3.Dot(dir, a0), Vector3.Dot(dir, a1), Vector3.Dot(dir, a2));
        var c0 = new Vector3(Vector3.Dot(a0, b0), Vector3.Dot(a1, b0), Vector3.Dot(a2, b0));
        var c1 = new Vector3(Vector3.Dot(a0, b1), Vector3.Dot(a1, b1), Vector3.Dot(a2, b1));
        var c2 = new Vector3(Vector3.Dot(a0, b2), Vector3.Dot(a1, b2), Vector3.Dot(a2, b2));

        var state = new AxisState { Enter = float.NegativeInfinity, Exit = float.PositiveInfinity };

        // A's face axes.
        if (!Axis(ref state, Vector3.UnitX, ha, hb, c0, c1, c2, d, v, max)
            || !Axis(ref state, Vector3.UnitY, ha, hb, c0, c1, c2, d, v, max)
            || !Axis(ref state, Vector3.UnitZ, ha, hb, c0, c1, c2, d, v, max)
            || !Axis(ref state, c0, ha, hb, c0, c1, c2, d, v, max)
            || !Axis(ref state, c1, ha, hb, c0, c1, c2, d, v, max)
            || !Axis(ref state, c2, ha, hb, c0, c1, c2, d, v, max))
        {
            return SweepOutcome.Miss;
        }

        // Edge-edge axes; their length does not change the times, so they stay unnormalised.
        for (var i = 0; i < 3; i++)
        {
            var e = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
            if (!Axis(ref state, Vector3.Cross(e, c0), ha, hb, c0, c1, c2, d, v, max)
                || !Axis(ref state, Vector3.Cross(e, c1), ha, hb, c0, c1, c2, d, v, max)
                || !Axis(ref state, Vector3.Cross(e, c2), ha, hb, c0, c1, c2, d, v, max))
            {
                return SweepOutcome.Miss;
            }
        }

        if (state.Enter <= 0f)
        {
            point = ClosestOnBox(ca, cb, mb, hb);
            return SweepOutcome.StartOverlap;
        }

        t = state.Enter;
        var l = state.EnterAxis;
        var world = a0 * l.X + a1 * l.Y + a2 * l.Z;
        normal = Vector3.Normalize(world) * state.EnterSign;
        point = ClosestOnBox(ca + dir * t, cb, mb, hb);
        return SweepOutcome.Hit;
    }

    private struct AxisState
    {
        public float Enter;
        public float Exit;
        public Vector3 EnterAxis;
        public float EnterSign;
    }

    /// <summary>Narrows the overlap time interval by one axis (A's frame); false once the boxes cannot meet.</summary>
    private static bool Axis(ref AxisState st, Vector3 axis, in Vector3 ha, in Vector3 hb, in Vector3 c0, in Vector3 c1, in Vector3 c2, in Vector3 d, in Vector3 v, float max)
    {
        if (axis.LengthSquared() < 1e-10f)
        {
            return true; // parallel edges: covered by the face axes
        }

        var ra = ha.X * MathF.Abs(axis.X) + ha.Y * MathF.Abs(axis.Y) + ha.Z * MathF.Abs(axis.Z);
        var rb = hb.X * MathF.Abs(Vector3.Dot(axis, c0)) + hb.Y * MathF.Abs(Vector3.Dot(axis, c1)) + hb.Z * MathF.Abs(Vector3.Dot(axis, c2));
        var r = ra + rb;
        var c = Vector3.Dot(axis, d);
        var s = Vector3.Dot(axis, v);
        if (MathF.Abs(s) < 1e-9f)
        {
            return MathF.Abs(c) <= r;
        }

        var t1 = (c - r) / s;
        var t2 = (c + r) / s;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        if (t1 > st.Enter)
        {
            st.Enter = t1;
            st.EnterAxis = axis;
            st.EnterSign = c > 0f ? -1f : 1f;
        }

        if (t2 < st.Exit)
        {
            st.Exit = t2;
        }

        return st.Enter <= st.Exit && st.Exit >= 0f && st.Enter <= max;
    }

    /// <summary>
    /// Sphere (centre, radius) moving along unit <paramref name="dir"/> against static box B. The normal is the
    /// box's face normal facing the sphere; edge and corner hits are left to the general solver.
    /// </summary>
    public static SweepOutcome SphereBox(Vector3 cs, float radius, Vector3 cb, Quaternion qb, Vector3 hb, Vector3 dir, float max, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0f;
        normal = -dir;
        point = cb;
        var inv = Quaternion.Conjugate(qb);
        var o = Vector3.Transform(cs - cb, inv);
        var v = Vector3.Transform(dir, inv);
        var closest = Vector3.Clamp(o, -hb, hb);
        if (Vector3.DistanceSquared(closest, o) <= radius * radius)
        {
            point = cb + Vector3.Transform(closest, qb);
            return SweepOutcome.StartOverlap;
        }

        var e = hb + new Vector3(radius);
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var vi = i == 0 ? v.X : i == 1 ? v.Y : v.Z;
            var ei = i == 0 ? e.X : i == 1 ? e.Y : e.Z;
            if (MathF.Abs(vi) < 1e-9f)
            {
                if (MathF.Abs(oi) > ei)
                {
                    return SweepOutcome.Miss;
                }

                continue;
            }

            var t1 = (-ei - oi) / vi;
            var t2 = (ei - oi) / vi;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > enter)
            {
                enter = t1;
                axis = i;
            }

            exit = MathF.Min(exit, t2);
        }

        if (enter > exit || exit < 0f || enter > max)
        {
            return SweepOutcome.Miss;
        }

        if (axis < 0 || enter < 0f)
        {
            return SweepOutcome.Unknown;
        }

        var p = o + v * enter;
        var outside = (MathF.Abs(p.X) > hb.X + 1e-5f ? 1 : 0) + (MathF.Abs(p.Y) > hb.Y + 1e-5f ? 1 : 0) + (MathF.Abs(p.Z) > hb.Z + 1e-5f ? 1 : 0);
        if (outside > 1)
        {
            return SweepOutcome.Unknown;
        }

        var n = axis switch
        {
            0 => new Vector3(MathF.Sign(p.X), 0, 0),
            1 => new Vector3(0, MathF.Sign(p.Y), 0),
            _ => new Vector3(0, 0, MathF.Sign(p.Z)),
        };
        t = enter;
        normal = Vector3.Transform(n, qb);
        point = cb + Vector3.Transform(p - n * radius, qb);
        return SweepOutcome.Hit;
    }

    /// <summary>Sphere A moving along unit <paramref name="dir"/> against static sphere B.</summary>
    public static SweepOutcome SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, Vector3 dir, float max, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0f;
        normal = -dir;
        var r = ra + rb;
        var m = ca - cb;
        var c = m.LengthSquared() - r * r;
        if (c <= 0f)
        {
            point = cb + (m.LengthSquared() > 1e-12f ? Vector3.Normalize(m) * rb : Vector3.Zero);
            return SweepOutcome.StartOverlap;
        }

        point = cb;
        var bq = Vector3.Dot(m, dir);
        if (bq > 0f)
        {
            return SweepOutcome.Miss;
        }

        var disc = bq * bq - c;
        if (disc < 0f)
        {
            return SweepOutcome.Miss;
        }

        t = -bq - MathF.Sqrt(disc);
        if (t > max)
        {
            return SweepOutcome.Miss;
        }

        normal = Vector3.Normalize(ca + dir * t - cb);
        point = cb + normal * rb;
        return SweepOutcome.Hit;
    }

    private static Vector3 ClosestOnBox(Vector3 p, Vector3 cb, Matrix4x4 mb, Vector3 hb)
    {
        var d = p - cb;
        var ax = new Vector3(mb.M11, mb.M12, mb.M13);
        var ay = new Vector3(mb.M21, mb.M22, mb.M23);
        var az = new Vector3(mb.M31, mb.M32, mb.M33);
        return cb
            + ax * Math.Clamp(Vector3.Dot(d, ax), -hb.X, hb.X)
            + ay * Math.Clamp(Vector3.Dot(d, ay), -hb.Y, hb.Y)
            + az * Math.Clamp(Vector3.Dot(d, az), -hb.Z, hb.Z);
    }
}
