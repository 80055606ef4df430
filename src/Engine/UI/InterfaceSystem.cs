using System.Numerics;

namespace KnightLane.Engine.UI;

/// <summary>
/// Routes the primary pointer to the topmost interface element under it: press, release, click and
/// drag (begin, moves, end) go to the nearest element up the tree with a handler for them. Each event
/// carries the element under the pointer at that moment and the camera of the canvas that took the press.
/// </summary>
public sealed class InterfaceSystem : ISceneSystem
{
    private const float DragThreshold = 5f;
    private SceneObject? pressed;
    private SceneObject? dragging;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private Rendering.Camera? pressCamera;
    private Scene? current;

    public void Update(Scene scene)
    {
        current = scene;
        var input = scene.Input;
        var pos = input.MousePosition;
        if (pressed is not null && !EngineObject.IsAlive(pressed))
        {
            pressed = dragging = null; // the pressed element was destroyed: the press ends without events
        }
        if (input.GetMouseButtonDown(0))
        {
            pressPosition = lastPosition = pos;
            var hit = HitTest(scene, pos);
            pressCamera = hit?.GetComponentInParent<Canvas>()?.Layer.worldCamera;
            pressed = hit is null ? null : Handler<IPointerDownHandler>(hit) ?? Handler<IPointerClickHandler>(hit) ?? Handler<IDragHandler>(hit) ?? Handler<IPointerUpHandler>(hit);
            if (pressed is not null)
            {
                foreach (var h in pressed.GetComponents<IPointerDownHandler>())
                {
                    h.OnPointerDown(Event(pos));
                }
            }
        }
        if (pressed is not null && input.GetMouseButton(0) && pos != lastPosition)
        {
            if (dragging is null && Vector2.Distance(pos, pressPosition) > DragThreshold && Handler<IDragHandler>(pressed) is { } d)
            {
                dragging = d;
                foreach (var h in d.GetComponents<IDragHandler>())
                {
                    h.OnBeginDrag(Event(pos));
                }
            }
            if (dragging is not null)
            {
                foreach (var h in dragging.GetComponents<IDragHandler>())
                {
                    h.OnDrag(Event(pos));
                }
            }
            lastPosition = pos;
        }
        if (input.GetMouseButtonUp(0) && pressed is not null)
        {
            var target = pressed;
            foreach (var h in target.GetComponents<IPointerUpHandler>())
            {
                h.OnPointerUp(Event(pos));
            }
            if (dragging is not null)
            {
                foreach (var h in dragging.GetComponents<IDragHandler>())
                {
                    h.OnEndDrag(Event(pos));
                }
                dragging = null;
            }
            else if (HitTest(scene, pos) is { } over && over.Transform.IsChildOf(target.Transform))
            {
                foreach (var h in target.GetComponents<IPointerClickHandler>())
                {
                    h.OnPointerClick(Event(pos));
                }
            }
            pressed = null;
        }
    }

    /// <summary>The topmost element under the point: the last one drawn there (canvas layers by sorting order, nested layers included).</summary>
    public static SceneObject? HitTest(Scene scene, Vector2 point)
    {
        var drawn = CanvasList.DrawOrder(scene);
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            if (drawn[i].IsRaycastLocationValid(point))
            {
                return drawn[i].SceneObject;
            }
        }
        return null;
    }

    private PointerEvent Event(Vector2 pos) => new()
    {
        Position = pos,
        PressPosition = pressPosition,
        Delta = pos - lastPosition,
        Pressed = pressed,
        Current = current is null ? null : HitTest(current, pos),
        PressCamera = pressCamera,
    };

    private static SceneObject? Handler<T>(SceneObject hit) where T : class
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is not null)
            {
                return t.SceneObject;
            }
        }
        return null;
    }
}
