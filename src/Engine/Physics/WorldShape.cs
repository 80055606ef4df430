/*
 * Holds one collider shape as plain world-space values, with Kind deciding which fields count. Box
 * fills the box fields from a matrix, a local centre and a size, moving scale out of the axes and
 * into Half. Bounds then reads those fields to give the axis-aligned box around the shape.
 */
using System.Numerics;

namespace KnightLane.Engine.Physics;

/// <summary>The kinds of shape the contact tests know.</summary>
internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's shape in world space: a box (centre, three unit axes, half extents), a sphere (centre,
/// radius) or a capsule (segment from <see cref="P0"/> to <see cref="P1"/>, radius).
/// </summary>
internal readonly struct WorldShape
{
    private static readonly Vector3 Up = new(0, 1, 0);

    public ShapeKind Kind { get; init; }

    public Vector3 Center { get; init; }

    public Vector3 AxisX { get; init; }

    public Vector3 AxisY { get; init; }

    public Vector3 AxisZ { get; init; }

    public Vector3 Half { get; init; }

    public Vector3 P0 { get; init; }

    public Vector3 P1 { get; init; }

    public float Radius { get; init; }

    public Bounds Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Box:
                    // Sums each half edge's reach along the world axes. Half (1, 1, 1) turned 45°
                    // about Y reaches 0.707 + 0.707 = 1.414 in X and Z, and 1 in Y.
                    var extent = (Abs(AxisX) * Half.X) + (Abs(AxisY) * Half.Y) + (Abs(AxisZ) * Half.Z);
                    return new Bounds(Center - extent, Center + extent);
                case ShapeKind.Sphere:
                    var r = new Vector3(Radius);
                    return new Bounds(Center - r, Center + r);
                // Capsules land here. Min and Max work per component, so P0 and P1 may come in
                // either order.
                default:
                    var rc = new Vector3(Radius);
                    return new Bounds(Vector3.Min(P0, P1) - rc, Vector3.Max(P0, P1) + rc);
            }
        }
    }

    public static WorldShape Box(Matrix4x4 localToWorld, Vector3 center, Vector3 size)
    {
        // TransformNormal leaves out translation, so each vector's length is the scale along that
        // axis.
        var ax = Vector3.TransformNormal(Vector3.UnitX, localToWorld);
        var ay = Vector3.TransformNormal(Up, localToWorld);
        var az = Vector3.TransformNormal(Vector3.UnitZ, localToWorld);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        // Dividing a zero-length axis would give NaN, so a unit axis replaces it and that half
        // extent is 0.
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = Vector3.Transform(center, localToWorld),
            AxisX = sx > 0 ? ax / sx : Vector3.UnitX,
            AxisY = sy > 0 ? ay / sy : Up,
            AxisZ = sz > 0 ? az / sz : Vector3.UnitZ,
            Half = new Vector3(MathF.Abs(size.X) * sx, MathF.Abs(size.Y) * sy, MathF.Abs(size.Z) * sz) * 0.5f,
        };
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
