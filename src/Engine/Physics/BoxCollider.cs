using System.Numerics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Physics;

/// <summary>A box of <see cref="size"/> in the object's local space, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set => size = value; }

    public override bool Raycast(Ray ray, out float distance)
    {
        distance = 0;
        Matrix4x4 toLocal = Transform.WorldToLocal;
        Vector3 origin = Vector3.Transform(ray.Origin, toLocal) - center;
        Vector3 direction = Vector3.TransformNormal(ray.Direction, toLocal);

        // Slab test in local space; the parameter along the local ray equals the world distance,
        // because the local direction is the image of a unit world direction.
        Vector3 half = size / 2;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], h = half[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h)
                {
                    return false;
                }

                continue;
            }

            float t1 = (-h - o) / d, t2 = (h - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far)
            {
                return false;
            }
        }

        if (far < 0)
        {
            return false;
        }

        distance = MathF.Max(near, 0);
        return true;
    }

    internal override WorldShape GetShape() => WorldShape.Box(Transform.LocalToWorld, center, size);
}
