using System.Numerics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Physics;

/// <summary>Ray and line casts against the enabled colliders of a scene (brute force; fine for a few hundred).</summary>
public static class Physics
{
    /// <summary>The mask that selects every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The nearest collider of the current scene on <paramref name="ray"/> within <paramref name="maxDistance"/>, on a layer of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(Scene.Current, ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Scene? scene, Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        if (scene is null || ray.Direction == Vector3.Zero)
        {
            return false;
        }

        var unit = new Ray(ray.Origin, Vector3.Normalize(ray.Direction));
        bool found = false;
        float best = maxDistance;
        foreach (SceneObject obj in scene.Objects)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy || (layerMask & (1 << obj.Layer)) == 0)
            {
                continue;
            }

            foreach (Component component in obj.Components)
            {
                if (component is Collider { Enabled: true, IsDestroyed: false } collider
                    && collider.Raycast(unit, out float distance) && distance <= best)
                {
                    best = distance;
                    hit = new RaycastHit(collider, unit.GetPoint(distance), distance);
                    found = true;
                }
            }
        }

        return found;
    }

    /// <summary>The collider nearest to <paramref name="start"/> on the segment to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers)
    {
        Vector3 delta = end - start;
        float length = delta.Length();
        if (length == 0)
        {
            hit = default;
            return false;
        }

        return Raycast(Scene.Current, new Ray(start, delta / length), out hit, length, layerMask);
    }

    /// <summary>A ray cast from <paramref name="camera"/> through a screen point (pixels, bottom-left origin).</summary>
    public static bool RaycastFromScreen(Camera camera, Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Raycast(camera.SceneObject.Scene, camera.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask);
    }
}
