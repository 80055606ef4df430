using System.Numerics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Physics;

/// <summary>Ray and line casts against the enabled colliders of a scene (its <see cref="PhysicsSystem"/>'s set).</summary>
public static class Physics
{
    /// <summary>The mask that selects every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The nearest collider of the current scene on <paramref name="ray"/> within <paramref name="maxDistance"/>, on a layer of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(Scene.Current, ray, out hit, maxDistance, layerMask);

    /// <summary>The same in <paramref name="scene"/>, over the colliders of its <see cref="PhysicsSystem"/>.</summary>
    public static bool Raycast(Scene? scene, Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        return scene?.GetSystem<PhysicsSystem>() is { } system && system.Raycast(ray, out hit, maxDistance, layerMask);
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
