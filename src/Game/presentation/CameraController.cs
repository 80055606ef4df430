using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;

/// <summary>
/// Drives the battle camera: a drag with the primary button pans it sideways between two markers; it can follow
/// an object, be placed or turned, orbit the point at the centre of the screen within a pitch band, and zoom
/// within a height band.
/// </summary>
public class CameraController : Component
{
    /// <summary>The live controller.</summary>
    public static CameraController? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<CameraController>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    /// <summary>A child of the camera whose yaw follows the camera with pitch 0: the camera's horizontal frame.</summary>
    public SceneObject? m_ChildObj;

    /// <summary>The camera that is moved; without one, the controller moves its own object (a camera rig).</summary>
    public Camera? m_Camera;

    /// <summary>The screen point the orbit turns about.</summary>
    public Vector2 m_ScreenCenterPos;

    /// <summary>Pointer position at the previous frame of a drag; zero when no drag is in progress.</summary>
    public Vector3 mouseFirstPos;

    /// <summary>Pitch margin in degrees, and the limit of one pitch step.</summary>
    public float incRadian = 10f;

    public float camMinHeight = 0.1f;

    public float camMaxHeight = 100f;

    /// <summary>Pan distance in world units per screen pixel of drag.</summary>
    public float moveSpeed = 0.1f;

    /// <summary>The speed scripts pass to <see cref="CameraRotate"/>.</summary>
    public float rotateSpeed = 0.08f;

    /// <summary>The speed scripts pass to <see cref="CameraNear_Far"/>.</summary>
    public float scrollSpeed = 10f;

    /// <summary>Markers whose world x bound the pan.</summary>
    public SceneObject? leftBottomObj;

    public SceneObject? rightTopObj;

    /// <summary>When set, the camera is placed on it every frame.</summary>
    public SceneObject? keepTargetObj;

    /// <summary>When set, the per-frame work is skipped and no drag is in progress.</summary>
    public bool IsFreeze;

    private bool childMade;

    /// <summary>value - 360 above 180, otherwise value.</summary>
    public static float CheckAngle(float value) => value > 180f ? value - 360f : value;

    /// <summary>The camera's world Euler angles; the horizontal frame's become zero.</summary>
    public void SetRotation(float x, float y, float z)
    {
        CameraTransform().EulerAngles = new Vector3(x, y, z);
        if (m_ChildObj is { } child)
        {
            child.Transform.EulerAngles = Vector3.Zero;
        }
    }

    public void SetPos(float x, float y, float z) => CameraTransform().Position = new Vector3(x, y, z);

    /// <summary>
    /// Eases the camera toward world x: one frame's step of five times the distance per second, the distance measured
    /// from this controller's own x (the controller normally sits on the camera).
    /// </summary>
    public void SetPosX(float x)
    {
        float step = (x - Transform.Position.X) * (SceneObject.Scene?.Time.DeltaTime ?? 0f) * 5f;
        CameraTransform().Translate(new Vector3(step, 0, 0));
    }

    /// <summary>Puts the camera on the object's world position.</summary>
    public void MoveToTarget(SceneObject targetObj) => CameraTransform().Position = targetObj.Transform.Position;

    public void SetKeepTargetObj(SceneObject? targetObj) => keepTargetObj = targetObj;

    public void SetLeftBottomObj(SceneObject? leftBottomObj) => this.leftBottomObj = leftBottomObj;

    public void SetRightTopObj(SceneObject? rightTopObj) => this.rightTopObj = rightTopObj;

    /// <summary>The drag pan: the first held frame records the pointer, the next ones pan by the frame-to-frame delta.</summary>
    public void CameraMoveController()
    {
        var input = Scene.Input;
        if (input.GetMouseButton(0))
        {
            var pointer = new Vector3(input.MousePosition, 0);
            if (mouseFirstPos != Vector3.Zero && mouseFirstPos != pointer)
            {
                Vector2 delta = new(pointer.X - mouseFirstPos.X, pointer.Y - mouseFirstPos.Y);
                AlignChild();
                if (input.GetMouseButton(0))
                {
                    CameraMove(delta.X, delta.Y, moveSpeed);
                }
            }

            mouseFirstPos = pointer;
        }

        if (input.GetMouseButtonUp(0) || input.GetMouseButtonUp(1))
        {
            mouseFirstPos = Vector3.Zero;
        }
    }

    /// <summary>
    /// Pans along the camera's horizontal right by -mouseX × speed; a step that would take the camera's x outside
    /// the markers is refused whole. Nothing moves unless both markers are present. <paramref name="mouseY"/> is not used.
    /// </summary>
    public void CameraMove(float mouseX, float mouseY, float speed)
    {
        if (!EngineObject.IsAlive(leftBottomObj) || !EngineObject.IsAlive(rightTopObj))
        {
            return;
        }

        var cam = CameraTransform();
        Vector3 candidate = cam.Position + (Vector3.UnitX * -mouseX * speed);
        if (candidate.X < leftBottomObj!.Transform.Position.X || candidate.X > rightTopObj!.Transform.Position.X)
        {
            return;
        }

        Quaternion frame = m_ChildObj is { } child ? child.Transform.Rotation : Quaternion.Identity;
        cam.Translate(Vector3.Transform(Vector3.UnitX * -mouseX * speed, frame));
    }

    /// <summary>
    /// Orbits the camera about the point at the centre of the screen: mouseX × speed degrees around the vertical,
    /// then, unless mouseY × speed reaches <see cref="incRadian"/> either way, a pitch step that keeps the pitch within
    /// incRadian and 90 - incRadian degrees. The height is held in the band first.
    /// </summary>
    public void CameraRotate(float mouseX, float mouseY, float speed)
    {
        var cam = CameraTransform();
        Vector3 pivot = GetScreenCenterHitPoint();
        cam.RotateAround(pivot, new Vector3(0, 1, 0), mouseX * speed); // about the world vertical

        // One pitch step is held below incRadian both ways: a larger step down from inside the band would carry
        // the camera past the vertical and turn the view upside down.
        if (MathF.Abs(mouseY * speed) >= incRadian)
        {
            return;
        }

        // The horizontal frame follows the camera's yaw so that the angle to it is the camera's pitch.
        AlignChild();
        Vector3 level = m_ChildObj is { } child ? child.Transform.Forward : Flat(cam.Forward);
        float a = AngleBetween(cam.Forward, level);
        Vector3 p = cam.Position;
        if (p.Y < camMinHeight)
        {
            cam.Position = p with { Y = camMinHeight };
        }
        else if (p.Y > camMaxHeight)
        {
            cam.Position = p with { Y = camMaxHeight };
        }

        bool upFromLow = a <= incRadian && mouseY < 0;
        bool downFromHigh = a >= 90f - incRadian && mouseY > 0;
        bool inside = a > incRadian && a < 90f - incRadian;
        if (upFromLow || downFromHigh || inside)
        {
            cam.RotateAround(pivot, cam.Right, -(mouseY * speed));
        }
    }

    /// <summary>Where the ray from the camera through <see cref="m_ScreenCenterPos"/> hits a collider; zero without a hit.</summary>
    public Vector3 GetScreenCenterHitPoint()
    {
        if (m_Camera is { } camera && Physics.Raycast(SceneObject.Scene, camera.ScreenPointToRay(m_ScreenCenterPos), out RaycastHit hit))
        {
            return hit.Point;
        }

        return Vector3.Zero;
    }

    /// <summary>
    /// Zoom: moves the camera along its forward by mouseScrollWheel × speed, only from a height within the band,
    /// and takes the step back when it leaves the band.
    /// </summary>
    public void CameraNear_Far(float mouseScrollWheel, float speed)
    {
        var cam = CameraTransform();
        Vector3 before = cam.Position;
        if (before.Y < camMinHeight || before.Y > camMaxHeight)
        {
            return;
        }

        cam.Translate(cam.Forward * mouseScrollWheel * speed);
        if (cam.Position.Y < camMinHeight || cam.Position.Y > camMaxHeight)
        {
            cam.Position = before;
        }
    }

    protected override void Awake()
    {
        Scene.Services.SetInstance(this);
        m_Camera ??= GetComponent<Camera>();
    }

    protected override void OnEnable()
    {
        if (childMade)
        {
            return;
        }

        childMade = true;
        m_ChildObj = Scene.CreateObject("ChildObj", CameraTransform());
        m_ChildObj.Transform.LocalPosition = Vector3.Zero;
        m_ScreenCenterPos = Scene.ScreenSize * 0.5f;
        m_ChildObj.Transform.EulerAngles = Vector3.Zero;
    }

    protected override void Update()
    {
        if (IsFreeze)
        {
            // A press that froze the camera (on the joystick) is no drag: without this the first held frame
            // after the release would pan by the distance from where that press began.
            mouseFirstPos = Vector3.Zero;
            return;
        }

        CameraMoveController();
        if (EngineObject.IsAlive(keepTargetObj))
        {
            CameraTransform().Position = keepTargetObj!.Transform.Position;
        }
    }

    protected override void OnDestroy()
    {
        Scene.Services.ClearInstance(this);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float lengths = a.Length() * b.Length();
        return lengths < 1e-12f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>The horizontal frame takes the camera's yaw and roll, with pitch 0.</summary>
    private void AlignChild()
    {
        if (m_ChildObj is { } child)
        {
            Vector3 e = CameraTransform().EulerAngles;
            child.Transform.EulerAngles = new Vector3(0, e.Y, e.Z);
        }
    }

    /// <summary>What the controller moves: the referenced camera, else its own object.</summary>
    private Transform CameraTransform() => EngineObject.IsAlive(m_Camera) ? m_Camera!.Transform : Transform;
}
