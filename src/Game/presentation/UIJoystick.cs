using System.Numerics;
using BrelGameEngine.Drawing;
using KnightLane.Engine;
using KnightLane.Engine.UI;

/// <summary>
/// The on-screen joystick: the player drags the knob and the knob's offset from its rest position becomes one of
/// the eight directions, or <see cref="Directions.DR_ERROR"/> while the knob is not dragged. The camera's drag pan
/// is frozen while the joystick is touched.
/// </summary>
public class UIJoystick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>The interface rectangle in whose plane the pointer is projected.</summary>
    public RectTransform? m_DraggingPlane;

    /// <summary>Not used.</summary>
    public RectTransform? _orgTransform;

    /// <summary>Not used.</summary>
    public bool _fir = true;

    /// <summary>The knob.</summary>
    public SceneObject? _draggingIcon;

    private Directions _roleDir = Directions.DR_UP;
    private Directions _dir = Directions.DR_ERROR;
    private Vector3 _postions;
    private bool restTaken;

    /// <summary>The live joystick.</summary>
    public static UIJoystick? Instance => KnightLane.Engine.Scene.Current?.Services.Instance<UIJoystick>();

    /// <summary>The drag direction; <see cref="Directions.DR_ERROR"/> when the knob is not dragged.</summary>
    public Directions dir => _dir == Directions.DR_ERROR ? Directions.DR_ERROR : (Directions)(((int)_dir + (int)_roleDir) % 8);

    /// <summary>Offset added to the direction; setting it always stores <see cref="Directions.DR_UP"/>.</summary>
    public Directions roleDir
    {
        get => _roleDir;
        set => _roleDir = Directions.DR_UP;
    }

    /// <summary>
    /// The direction of a knob offset (x right, y up): the angle clockwise from up of the offset scaled by 1000 and
    /// truncated to whole numbers, in 45-degree sectors centred on the eight directions.
    /// </summary>
    public static Directions DirectionOf(float ox, float oy)
    {
        double a = Math.Atan2((int)(ox * 1000f), (int)(oy * 1000f)) * 180.0 / 3.141592653589793;
        double m = Math.Abs(a);
        return m switch
        {
            < 22.5 => Directions.DR_UP,
            < 67.5 => a > 0 ? Directions.DR_UPRIGHT : Directions.DR_UPLEFT,
            < 112.5 => a > 0 ? Directions.DR_RIGHT : Directions.DR_LEFT,
            < 157.5 => a > 0 ? Directions.DR_DOWNRIGHT : Directions.DR_DOWNLEFT,
            _ => Directions.DR_DOWN,
        };
    }

    public void OnPointerDown(PointerEvent e) => Freeze(true);

    public void OnPointerUp(PointerEvent e) => Freeze(false);

    public void OnBeginDrag(PointerEvent e)
    {
        m_DraggingPlane = SceneObject.RectTransform;
        SetDraggedPosition(e);
    }

    public void OnDrag(PointerEvent e) => SetDraggedPosition(e);

    public void OnEndDrag(PointerEvent e)
    {
        if (_draggingIcon is { } knob)
        {
            SetLocalPosition(knob, _postions);
        }

        _dir = Directions.DR_ERROR;
    }

    /// <summary>Puts the knob under the pointer and takes the direction of its offset from rest.</summary>
    public void SetDraggedPosition(PointerEvent data)
    {
        if (data.Current?.RectTransform is { } over)
        {
            m_DraggingPlane = over;
        }

        if (_draggingIcon?.RectTransform is not { } knob || m_DraggingPlane is not { } plane)
        {
            return;
        }

        if (!plane.ScreenPointToWorldPoint(data.Position, data.PressCamera, out Vector3 world))
        {
            return;
        }

        // Interface elements are laid out on the screen: the knob's pivot goes where the projected point shows.
        Vector3 shown = data.PressCamera is { } camera ? camera.WorldToScreenPoint(world) : world;
        knob.ScreenPosition = new Vector2(shown.X, shown.Y);
        Vector3 local = LocalPosition(knob.SceneObject);
        float ox = local.X - _postions.X, oy = local.Y - _postions.Y;
        if (ox == 0 && oy == 0)
        {
            return;
        }

        _dir = DirectionOf(ox, oy);
    }

    protected override void Awake() => Scene.Services.SetInstance(this);

    protected override void OnEnable()
    {
        if (!restTaken && _draggingIcon is { } knob)
        {
            _postions = LocalPosition(knob);
            restTaken = true;
        }
    }

    protected override void OnDestroy()
    {
        Scene.Services.ClearInstance(this);
    }

    private static void Freeze(bool value)
    {
        if (CameraController.Instance is { } controller)
        {
            controller.IsFreeze = value;
        }
    }

    /// <summary>An interface element's local position is its anchored position.</summary>
    private static Vector3 LocalPosition(SceneObject obj) =>
        obj.RectTransform is { } rect ? new Vector3(rect.AnchoredPosition, rect.LocalPosition.Z) : obj.Transform.LocalPosition;

    private static void SetLocalPosition(SceneObject obj, Vector3 value)
    {
        if (obj.RectTransform is { } rect)
        {
            rect.AnchoredPosition = new Vector2(value.X, value.Y);
        }
        else
        {
            obj.Transform.LocalPosition = value;
        }
    }
}
