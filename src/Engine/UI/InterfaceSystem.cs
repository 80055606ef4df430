using System.Numerics;

namespace KnightLane.Engine.UI;

/// <summary>Routes the pointer to the topmost interface element under it: press, release, click and drag.</summary>
public sealed class InterfaceSystem : ISceneSystem
{
    private const float DragThreshold = 5f;
    private SceneObject? pressed;
    private SceneObject? dragging;
    private Vector2 pressPosition;
    private Vector2 lastPosition;

    public void Update(Scene scene)
    {
        var input = scene.Input;
        var pos = input.MousePosition;
        if (input.GetMouseButtonDown(0))
        {
            pressPosition = lastPosition = pos;
            var hit = HitTest(scene, pos);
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
            pressed = null;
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
        }
    }

    /// <summary>The topmost element under the point: the highest canvas order, then the last drawn.</summary>
    public static SceneObject? HitTest(Scene scene, Vector2 point)
    {
        SceneObject? best = null;
        int bestOrder = int.MinValue;
        foreach (var o in scene.Objects)
        {
            if (o.Transform.Parent is not null || o.IsDestroyed || !o.ActiveInHierarchy || o.GetComponent<Canvas>() is not { } canvas)
            {
                continue;
            }
            if (canvas.sortingOrder < bestOrder)
            {
                continue;
            }
            SceneObject? top = null;
            foreach (var g in o.GetComponentsInChildren<Graphic>())
            {
                if (g.Enabled && g.IsRaycastLocationValid(point))
                {
                    top = g.SceneObject;
                }
            }
            if (top is not null)
            {
                best = top;
                bestOrder = canvas.sortingOrder;
            }
        }
        return best;
    }

    private PointerEvent Event(Vector2 pos) => new() { Position = pos, PressPosition = pressPosition, Delta = pos - lastPosition, Pressed = pressed };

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
