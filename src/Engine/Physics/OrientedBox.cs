using System.Numerics;

namespace Dockside.Engine;

/// <summary>
/// A box in world space: a centre, three unit axes and the half size along each. All the
/// geometric tests of the physics layer (box against box, ray against box) live here.
/// </summary>
internal struct OrientedBox
{
    public Vector3 center;
    public Vector3 axisX;
    public Vector3 axisY;
    public Vector3 axisZ;
    public Vector3 half;

    public static OrientedBox FromPose(Vector3 center, Quaternion rotation, Vector3 half)
    {
        // Row-vector convention: the first three rows are the images of X, Y and Z.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new OrientedBox
        {
            center = center,
            axisX = new Vector3(m.M11, m.M12, m.M13),
            axisY = new Vector3(m.M21, m.M22, m.M23),
            axisZ = new Vector3(m.M31, m.M32, m.M33),
            half = half,
        };
    }

    /// <summary>Half the box's reach along the unit direction <paramref name="u"/>.</summary>
    public readonly float Reach(Vector3 u) =>
        half.X * MathF.Abs(Vector3.Dot(u, axisX)) +
        half.Y * MathF.Abs(Vector3.Dot(u, axisY)) +
        half.Z * MathF.Abs(Vector3.Dot(u, axisZ));

    /// <summary>Half size of the world-aligned box that holds this one.</summary>
    public readonly Vector3 AlignedExtents() =>
        Vector3.Abs(axisX) * half.X + Vector3.Abs(axisY) * half.Y + Vector3.Abs(axisZ) * half.Z;

    /// <summary>The point of the box (surface or inside) nearest to <paramref name="p"/>.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        Vector3 d = p - center;
        float x = Math.Clamp(Vector3.Dot(d, axisX), -half.X, half.X);
        float y = Math.Clamp(Vector3.Dot(d, axisY), -half.Y, half.Y);
        float z = Math.Clamp(Vector3.Dot(d, axisZ), -half.Z, half.Z);
        return center + axisX * x + axisY * y + axisZ * z;
    }

    /// <summary>
    /// Separating-axis test of two boxes over the 15 candidate axes (three faces of each box and
    /// the nine edge-pair directions). When no axis separates them by more than
    /// <paramref name="margin"/>, gives the axis of least overlap as <paramref name="normal"/>,
    /// pointing from <paramref name="b"/> toward <paramref name="a"/>, and the overlap along it as
    /// <paramref name="depth"/> (negative for a gap smaller than the margin).
    /// </summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b, float margin, out Vector3 normal, out float depth)
    {
        Vector3 d = a.center - b.center;
        float bestFace = float.PositiveInfinity;
        Vector3 faceAxis = Vector3.UnitY;
        normal = default;
        depth = 0;

        if (!Face(a.axisX, a, b, d, margin, ref bestFace, ref faceAxis)) return false;
        if (!Face(a.axisY, a, b, d, margin, ref bestFace, ref faceAxis)) return false;
        if (!Face(a.axisZ, a, b, d, margin, ref bestFace, ref faceAxis)) return false;
        if (!Face(b.axisX, a, b, d, margin, ref bestFace, ref faceAxis)) return false;
        if (!Face(b.axisY, a, b, d, margin, ref bestFace, ref faceAxis)) return false;
        if (!Face(b.axisZ, a, b, d, margin, ref bestFace, ref faceAxis)) return false;

        float bestEdge = float.PositiveInfinity;
        Vector3 edgeAxis = default;
        if (!Edge(a.axisX, b.axisX, a, b, d, margin, ref bestEdge, ref edgeAxis)) return false;
        if (!Edge(a.axisX, b.axisY, a, b, d, margin, ref bestEdge, ref edgeAxis)) return false;
        if (!Edge(a.axisX, b.axisZ, a, b, d, margin, ref bestEdge, ref edgeAxis)) return false;
        if (!Edge(a.axisY, b.axisX, a, b, d, margin, ref bestEdge, ref edgeAxis)) return false;
        if (!Edge(a.axisY, b.axisY, a, b, d, margin, ref bestEdge, ref edgeAxis)) return false;
        if (!Edge(a.axisY, b.axisZ, a, b, d, margin, ref bestEdge, ref edgeAxis)) return false;
        if (!Edge(a.axisZ, b.axisX, a, b, d, margin, ref bestEdge, ref edgeAxis)) return false;
        if (!Edge(a.axisZ, b.axisY, a, b, d, margin, ref bestEdge, ref edgeAxis)) return false;
        if (!Edge(a.axisZ, b.axisZ, a, b, d, margin, ref bestEdge, ref edgeAxis)) return false;

        // Face axes give steadier contacts; an edge direction wins only when clearly shallower.
        Vector3 axis = faceAxis;
        depth = bestFace;
        if (bestEdge < 0.95f * bestFace - 1e-4f)
        {
            axis = edgeAxis;
            depth = bestEdge;
        }
        normal = Vector3.Dot(axis, d) < 0 ? -axis : axis;
        return true;
    }

    private static bool Face(Vector3 axis, in OrientedBox a, in OrientedBox b, Vector3 d, float margin, ref float best, ref Vector3 bestAxis)
    {
        float overlap = a.Reach(axis) + b.Reach(axis) - MathF.Abs(Vector3.Dot(d, axis));
        if (overlap < -margin) return false;
        if (overlap < best)
        {
            best = overlap;
            bestAxis = axis;
        }
        return true;
    }

    private static bool Edge(Vector3 ea, Vector3 eb, in OrientedBox a, in OrientedBox b, Vector3 d, float margin, ref float best, ref Vector3 bestAxis)
    {
        Vector3 axis = Vector3.Cross(ea, eb);
        float len = axis.Length();
        // Parallel edges give no new direction: the face axes already cover it.
        if (len < 1e-4f) return true;
        axis /= len;
        return Face(axis, a, b, d, margin, ref best, ref bestAxis);
    }

    /// <summary>
    /// Where a ray from <paramref name="origin"/> along the unit <paramref name="dir"/> enters the
    /// box: the distance and the outward normal of the face it crosses. A ray that starts inside
    /// the box does not hit it.
    /// </summary>
    public readonly bool Raycast(Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        Vector3 p = origin - center;
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        Vector3 enterNormal = default;
        distance = 0;
        normal = default;

        if (!Slab(axisX, half.X, p, dir, ref enter, ref exit, ref enterNormal)) return false;
        if (!Slab(axisY, half.Y, p, dir, ref enter, ref exit, ref enterNormal)) return false;
        if (!Slab(axisZ, half.Z, p, dir, ref enter, ref exit, ref enterNormal)) return false;
        if (enter < 0f || enter > exit) return false;
        distance = enter;
        normal = enterNormal;
        return true;
    }

    private static bool Slab(Vector3 axis, float h, Vector3 p, Vector3 dir, ref float enter, ref float exit, ref Vector3 enterNormal)
    {
        float e = Vector3.Dot(axis, p);
        float f = Vector3.Dot(axis, dir);
        if (MathF.Abs(f) < 1e-9f)
            return e >= -h && e <= h;
        float t1 = (-h - e) / f;
        float t2 = (h - e) / f;
        // t1 is where the ray crosses the face on the negative side of the axis.
        Vector3 n1 = -axis;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            n1 = axis;
        }
        if (t1 > enter)
        {
            enter = t1;
            enterNormal = n1;
        }
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }
}
