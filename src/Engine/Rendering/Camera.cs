using System.Numerics;

namespace KnightLane.Engine.Rendering;

/// <summary>
/// A camera: what the backend draws the scene from, and world↔screen conversions. Perspective by
/// default; an orthographic camera (an interface camera) shows <see cref="orthographicSize"/> world units
/// from the middle of the screen to its top edge.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public bool orthographic;
    public float orthographicSize = 5f;

    /// <summary>The current scene's main camera: the first enabled camera on an object tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main => Engine.Scene.Current?.GetSystem<CameraSet>()?.Main;

    public float FieldOfView { get => fieldOfView; set => fieldOfView = value; }

    public bool Orthographic { get => orthographic; set => orthographic = value; }

    /// <summary>Half the height of what an orthographic camera shows, in world units.</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }

    /// <summary>
    /// Pixels at the top and the bottom of the screen that the interface keeps to itself: the world is drawn, and
    /// clipped, between them, and the window's own notices stay inside that band too. 0 lets the world fill the screen.
    /// </summary>
    public float InsetTop { get; set; }

    /// <inheritdoc cref="InsetTop"/>
    public float InsetBottom { get; set; }

    /// <summary>
    /// The box objects on the <see cref="Layers.Projectile"/> layer are drawn in, or null (the default) when they are
    /// drawn anywhere: a shot that leaves the board or flies on under its ground is then no longer shown.
    /// </summary>
    public Physics.Bounds? WorldClip { get; private set; }

    /// <summary>Draws objects on the <see cref="Layers.Projectile"/> layer only while they are between the two corners.</summary>
    public void SetWorldClip(Vector3 corner, Vector3 opposite) => WorldClip = new Physics.Bounds(Vector3.Min(corner, opposite), Vector3.Max(corner, opposite));

    /// <summary>Draws objects on the <see cref="Layers.Projectile"/> layer wherever they are again.</summary>
    public void ClearWorldClip() => WorldClip = null;

    /// <summary>Whether an object of <paramref name="layer"/> at <paramref name="position"/> is drawn from this camera.</summary>
    public bool Shows(int layer, Vector3 position) => layer != Layers.Projectile || WorldClip is not { } box || box.Contains(position);

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => ScreenSize.Y > 0 ? ScreenSize.X / ScreenSize.Y : 1;

    protected override void OnEnable() => Scene.GetOrAddSystem<CameraSet>().Join(this);

    protected override void OnDisable() => Scene.GetOrAddSystem<CameraSet>().Leave(this);

    public Vector2 ScreenSize => SceneObject.Scene?.ScreenSize ?? new Vector2(1280, 720);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Right-handed look-at with the camera facing its forward (+z) axis; screen x runs along the camera's right.
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up) * Matrix4x4.CreateScale(-1, 1, 1);
        }
    }

    public Matrix4x4 ProjectionMatrix => orthographic
        ? Matrix4x4.CreateOrthographic(2 * orthographicSize * Aspect, 2 * orthographicSize, nearClipPlane, farClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, Aspect, nearClipPlane, farClipPlane);

    /// <summary>Screen pixels (bottom-left origin, y up) and the distance in front of the camera in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-6f)
        {
            return new Vector3(float.NaN, float.NaN, 0);
        }
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3((ndc.X + 1) * 0.5f * ScreenSize.X, (ndc.Y + 1) * 0.5f * ScreenSize.Y, depth);
    }

    /// <summary><see cref="WorldToScreenPoint"/> in parts, for scripts that place many labels each frame: no vector value is made.</summary>
    public void WorldToScreenXY(float x, float y, float z, out float screenX, out float screenY)
    {
        var p = WorldToScreenPoint(new Vector3(x, y, z));
        (screenX, screenY) = (p.X, p.Y);
    }

    /// <summary>The ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float ndcX = screen.X / ScreenSize.X * 2 - 1;
        float ndcY = screen.Y / ScreenSize.Y * 2 - 1;
        if (orthographic)
        {
            var origin = Transform.Position + Transform.Right * (ndcX * orthographicSize * Aspect) + Transform.Up * (ndcY * orthographicSize);
            return new Ray(origin, Transform.Forward);
        }
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var dir = Transform.Forward + Transform.Right * (ndcX * tan * Aspect) + Transform.Up * (ndcY * tan);
        return new Ray(Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>
    /// The world point under a screen point (pixels, bottom-left origin) at <paramref name="screen"/>.Z world
    /// units in front of the camera: the inverse of <see cref="WorldToScreenPoint"/>.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + ray.Direction * (along > 1e-6f ? screen.Z / along : screen.Z);
    }
}
