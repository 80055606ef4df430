using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;

namespace KnightLane.Engine.Input;

/// <summary>
/// Routes pointer press and release to world objects: a press that meets no interface element casts a
/// ray from the main camera through the pointer, and the nearest collider's object (or its nearest
/// parent with a handler) gets the press and, later, the release. <see cref="WorldHit"/> is the one
/// route every world click takes, so an interface element over a world object always gets the click.
/// </summary>
public sealed class WorldPointerSystem : ISceneSystem
{
    private SceneObject? pressed;
    private System.Numerics.Vector2 pressPosition;

    /// <summary>Adds the system to <paramref name="scene"/> at the start of its next frame unless it has one by then.</summary>
    /// <remarks>Deferred through the scene's queue: a component may ask while the scene is running its systems.</remarks>
    public static void EnsureIn(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.GetSystem<WorldPointerSystem>() is null)
        {
            scene.Queue.Post(() =>
            {
                if (scene.GetSystem<WorldPointerSystem>() is null)
                {
                    scene.AddSystem(new WorldPointerSystem());
                }
            });
        }
    }

    public void Update(Scene scene)
    {
        var input = scene.Input;
        var pos = input.MousePosition;
        if (input.GetMouseButtonDown(0))
        {
            pressPosition = pos;
            pressed = HandlerAt(scene, pos);
            if (pressed is not null)
            {
                var e = new PointerEvent { Position = pos, PressPosition = pos, Pressed = pressed };
                foreach (var h in pressed.GetComponents<IPointerDownHandler>())
                {
                    h.OnPointerDown(e);
                }
            }
        }
        if (input.GetMouseButtonUp(0) && pressed is { } target)
        {
            pressed = null;
            if (EngineObject.IsAlive(target))
            {
                var e = new PointerEvent { Position = pos, PressPosition = pressPosition, Delta = pos - pressPosition, Pressed = target };
                foreach (var h in target.GetComponents<IPointerUpHandler>())
                {
                    h.OnPointerUp(e);
                }
            }
        }
    }

    /// <summary>
    /// The world object a click at <paramref name="pos"/> reaches: false when an interface element is under the
    /// pointer, the scene has no main camera, or the ray from it meets no collider (objects on the "Ignore Raycast"
    /// layer are passed through).
    /// </summary>
    public static bool WorldHit(Scene scene, System.Numerics.Vector2 pos, out RaycastHit hit)
    {
        ArgumentNullException.ThrowIfNull(scene);
        hit = default;
        return InterfaceSystem.HitTest(scene, pos) is null
            && scene.GetSystem<CameraSet>()?.Main is { } camera
            && Physics.Physics.RaycastFromScreen(camera, pos, out hit, camera.farClipPlane, ~(1 << Layers.IgnoreRaycast));
    }

    private static SceneObject? HandlerAt(Scene scene, System.Numerics.Vector2 pos)
    {
        if (!WorldHit(scene, pos, out var hit))
        {
            return null;
        }
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<IPointerDownHandler>() is not null || o.GetComponent<IPointerUpHandler>() is not null)
            {
                return o;
            }
        }
        return null;
    }
}
