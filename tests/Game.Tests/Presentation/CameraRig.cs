using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Game.Tests.Presentation;

/// <summary>
/// A scene with a camera carrying the controller, markers at x = -10 and 10, and a flat ground collider at y 0
/// for the orbit's centre point. The pointer is driven frame by frame.
/// </summary>
public sealed class CameraRig
{
    public CameraRig(Vector3 position, Vector3 euler, bool markers = true)
    {
        Scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(1000, 0.01f, 1000);
        Scene.Attach(ground);

        var cam = new SceneObject("Camera");
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        Camera = cam.AddComponent<Camera>();
        Controller = new CameraController { m_Camera = Camera };
        if (markers)
        {
            Controller.leftBottomObj = Marker("LeftBottom", -10);
            Controller.rightTopObj = Marker("RightTop", 10);
        }

        cam.AddComponent(Controller);
        Scene.Attach(cam);
    }

    public Scene Scene { get; }

    public Camera Camera { get; }

    public CameraController Controller { get; }

    public Vector3 Position => Camera.Transform.Position;

    /// <summary>One frame with the primary button held at the pointer position.</summary>
    public void Hold(float x, float y)
    {
        Scene.Input.MousePosition = new Vector2(x, y);
        Scene.Input.SetMouseButton(0, true);
        Scene.Tick(0.1f);
    }

    public void Release()
    {
        Scene.Input.SetMouseButton(0, false);
        Scene.Tick(0.1f);
    }

    private SceneObject Marker(string name, float x)
    {
        var marker = Scene.CreateObject(name);
        marker.Transform.Position = new Vector3(x, 0, 0);
        return marker;
    }
}
